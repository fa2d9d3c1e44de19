using System.Text.RegularExpressions;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>The menus in Chinese and Russian show no English left over.</summary>
public sealed partial class MenuLanguageTests : LevelRoadTest
{
    // Amounts, prices, versions and "x5" counts are not words.
    [GeneratedRegex(@"[A-Za-z]{2,}")]
    private static partial Regex Word();

    private List<string> EnglishTexts() =>
        EngineObject.FindObjectsOfType<Text>()
            .Where(t => t.gameObject.activeInHierarchy && t.enabled && Word().IsMatch(t.text))
            .Select(t => t.gameObject.name + ": " + t.text).ToList();

    [Theory]
    [InlineData("zh_CN")]
    [InlineData("ru")]
    public void TheMenuPanelsSpeakTheChosenLanguage(string code)
    {
        try
        {
            Director.SwitchLanguage(code);
            Assert.True(Host.RunUntil(() => i18N.CurrentLanguage == code, 5f));
            Step(0.5f);
            Assert.Empty(EnglishTexts());

            var opens = new Func<PanelBase?>[]
            {
                () => UiManager.Instance!.InstantiatePanel<WheelPanel>(),
                () => UiManager.Instance!.InstantiatePanel<Day7CheckInPanel>(),
                () => UiManager.Instance!.InstantiatePanel<PiggyBankPanel>(),
                () =>
                {
                    var settings = UiManager.Instance!.InstantiatePanel<SettingPanel>();
                    settings?.Initialize();
                    return settings;
                },
                () => ProgressScreens.OpenByName(nameof(AchievementPanel)),
                () => ProgressScreens.OpenByName(nameof(DailyQuestPanel)),
                () => Zov.Game.Shop.OpenMall(),
                () => Zov.Game.Shop.OpenPowerPanel(),
                () => UiManager.Instance!.InstantiatePanel<WorldMapHoverPanel>(),
                () => UiManager.Instance!.InstantiatePanel<AnnouncementPanel>(),
                () =>
                {
                    var reward = UiManager.Instance!.InstantiatePanel<RewardPanel2>();
                    reward?.Initialize(true, 100, 5);
                    return reward;
                },
            };
            foreach (var open in opens)
            {
                var panel = open();
                Assert.NotNull(panel);
                Step(1.5f);
                var english = EnglishTexts();
                Assert.True(english.Count == 0, panel!.GetType().Name + " shows " + string.Join(" | ", english));
                EngineObject.Destroy(panel.gameObject);
                Step(0.2f);
            }
        }
        finally
        {
            Director.SwitchLanguage("en_US");
            Host.RunUntil(() => i18N.CurrentLanguage == "en_US", 5f);
        }
    }

    [Fact]
    public void ALongHintWrapsOntoMoreLinesRatherThanShrinkingToOne()
    {
        i18N.LoadLanguage("ru");
        try
        {
            var piggy = UiManager.Instance!.InstantiatePanel<PiggyBankPanel>()!;
            Step(0.5f);
            var hint = piggy.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Hint");
            Assert.True(hint.preferredHeight > hint.fontSize * 1.8f, $"the hint stays on one line ({hint.preferredHeight})");
            Assert.True(hint.preferredHeight <= hint.rectTransform.rect.height * 1.6f, "the hint's box is far too small for it");
        }
        finally
        {
            i18N.LoadLanguage("en_US");
        }
    }
}
