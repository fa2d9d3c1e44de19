/*
 * Checks that the menus and the level screen show no English in Chinese or Russian, that captions
 * keep inside their buttons, and that a long hint wraps. The base constructor has already booted
 * the game into its main menu. The theories switch language through the director, wait until i18N
 * reports the new code, then open one panel at a time, let it settle, scan its live Text
 * components and destroy it. The English scan covers the whole scene, so a panel left open would
 * be blamed on the next one. The language is shared static state, which is why each test puts
 * en_US back in a finally block.
 */
using System.Text.RegularExpressions;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>The menus in Chinese and Russian show no English left over.</summary>
public sealed partial class MenuLanguageTests : LevelRoadTest
{
    // Amounts, prices, versions and "x5" counts are not words.
    [GeneratedRegex(@"[A-Za-z]{2,}")]
    private static partial Regex Word();

    // The pause button's bars are a mark, not a word.
    private static readonly HashSet<string> sMarks = ["II"];

    /// <summary>
    /// Looks at active, enabled texts in the whole scene, and returns "object: text" so that a
    /// failure names the culprit. One Latin letter passes and two in a row fail; a mark is let
    /// through only when it is the entire text, so "II" passes and "II x" does not reach the
    /// exemption by containing it.
    /// </summary>
    private List<string> EnglishTexts() =>
        EngineObject.FindObjectsOfType<Text>()
            .Where(t => t.gameObject.activeInHierarchy && t.enabled && Word().IsMatch(t.text) && !sMarks.Contains(t.text))
            .Select(t => t.gameObject.name + ": " + t.text).ToList();

    /// <summary>Button captions of a panel whose drawn glyphs come within 14 units of their button's ends, past its rounded face.</summary>
    private static List<string> CaptionsAtTheirButtonsEdges(PanelBase panel)
    {
        var faults = new List<string>();
        foreach (var text in panel.GetComponentsInChildren<Text>())
        {
            if (!text.gameObject.activeInHierarchy || string.IsNullOrWhiteSpace(text.text))
                continue;
            // The caption's button is its nearest ancestor with one, a node or two up.
            var offset = 0f;
            // Climbs at most three ancestors and sums the local X of the text and of each node
            // below the button, which turns a glyph's X into the button's own space. A text at 5
            // inside a holder at -20 gives an offset of -15. The button's own position stays out,
            // because the loop ends once it is found.
            Transform? node = text.transform;
            RectTransform? button = null;
            for (var depth = 0; depth < 3 && node != null && button == null; depth++)
            {
                offset += node.localPosition.X;
                node = node.parent;
                if (node is RectTransform rt && rt.GetComponent<Button>() != null)
                    button = rt;
            }

            // A text with no button among those three ancestors is a plain label and has no edge
            // to keep clear of.
            if (button == null)
                continue;
            var mesh = new VertexHelper();
            text.GetMesh(mesh);
            var stream = new List<UIVertex>();
            mesh.GetUIVertexStream(stream);
            // Distances are taken from the button's origin as its middle: a button 200 wide leaves
            // 86 to either side, so a vertex at X 80 with an offset of 10 is a fault.
            var half = button.rect.width / 2f - 14f;
            if (stream.Any(v => Math.Abs(v.position.X + offset) > half))
                faults.Add(button.gameObject.name + ": " + text.text);
        }

        return faults;
    }

    [Theory]
    [InlineData("en_US")]
    [InlineData("zh_CN")]
    [InlineData("ru")]
    public void ButtonCaptionsKeepClearOfTheirButtonsEnds(string code)
    {
        try
        {
            Director.SwitchLanguage(code);
            // The switch is not finished when the call returns, so the test steps the host until
            // the new code is in force; panels opened earlier could still be built with the old
            // texts.
            Assert.True(Host.RunUntil(() => i18N.CurrentLanguage == code, 5f));
            Step(0.5f);
            // These are functions and not ready panels, so each panel is created only in its turn,
            // in the chosen language and after the one before it has been destroyed.
            var opens = new Func<PanelBase?>[]
            {
                () =>
                {
                    // The settings panel needs Initialize after it is created. The
                    // null-conditional call lets a failed creation reach the NotNull assertion
                    // below instead of throwing here.
                    var settings = UiManager.Instance!.InstantiatePanel<SettingPanel>();
                    settings?.Initialize();
                    return settings;
                },
                () => Zov.Game.Menus.Shop.OpenMall(0),
                () => Zov.Game.Menus.Shop.OpenMall(1),
                () => Zov.Game.Menus.Shop.OpenPowerPanel(),
            };
            foreach (var open in opens)
            {
                var panel = open();
                Assert.NotNull(panel);
                Step(1.5f);
                var faults = CaptionsAtTheirButtonsEdges(panel!);
                // Stops at the first panel with a fault but reports all the faults found on it.
                Assert.True(faults.Count == 0, panel!.GetType().Name + ": " + string.Join(" | ", faults));
                EngineObject.Destroy(panel.gameObject);
                Step(0.2f);
            }
        }
        finally
        {
            Director.SwitchLanguage("en_US");
            // The result is not asserted, since an exception thrown in a finally block would
            // replace the failure that led here.
            Host.RunUntil(() => i18N.CurrentLanguage == "en_US", 5f);
        }
    }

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
            // The bare main menu is scanned first; once it is known to hold no English, what a
            // later scan finds comes from the panel just opened.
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
                () => UiManager.Instance!.InstantiatePanel<AchievementPanel>(),
                () => UiManager.Instance!.InstantiatePanel<DailyQuestPanel>(),
                () => Zov.Game.Menus.Shop.OpenMall(),
                () => Zov.Game.Menus.Shop.OpenPowerPanel(),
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
                // The step after Destroy lets the panel go before the next one opens, otherwise
                // its texts would be counted again.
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

    private void AssertNoEnglish(string where)
    {
        var english = EnglishTexts();
        Assert.True(english.Count == 0, where + " shows " + string.Join(" | ", english));
    }

    [Theory]
    [InlineData("zh_CN")]
    [InlineData("ru")]
    public void TheLevelScreenSpeaksTheChosenLanguage(string code)
    {
        try
        {
            Director.SwitchLanguage(code);
            Assert.True(Host.RunUntil(() => i18N.CurrentLanguage == code, 5f));
            // The kitchen is registered and each tutorial row marked before the director is asked
            // for the level, so both are in place when the level starts.
            new KitchenFamily().Register();
            foreach (var row in TutorialTable.Source.Values)
                Director.MarkGuide(row.ID);
            Director.ToGameState(101, 104, false);
            // Waits for the scene switch and the level's start together; the property pattern is
            // also false while there is no GameMechanism instance yet.
            RunUntilReal(() => !SceneSwitchManager.Instance!.IsSwitching && GameMechanism.Instance is { GameIsStart: true });
            Step(3f);
            AssertNoEnglish("the running level");

            // The intro has passed during the switch: play it again over the level.
            CoroutineHelper.StartCoroutine(GameStateFirstShowPanel.Instance!.DoFirstShow(4, 30));
            Step(1.2f);
            // Guards the scan after it: with the intro hidden, there would be no intro text to
            // find and the check would pass without testing anything.
            Assert.False(GameStateFirstShowPanel.Instance.PanelIsHidden);
            AssertNoEnglish("the level intro");
            Step(3f);

            GameMechanism.Instance!.PausePanel!.Show(false);
            Step(1.5f);
            AssertNoEnglish("the pause panel");
            ((PausePanel)GameMechanism.Instance!.PausePanel!).Fade();
            Step(1.5f);

            var result = UiManager.Instance!.InstantiatePanel<LevelFinishPanel>()!;
            result.Initialize(true, 2, 60, 7);
            Step(3.5f);
            AssertNoEnglish("the result screen");
            EngineObject.Destroy(result.gameObject);
            Step(0.2f);
            // Victory and defeat are opened one after the other, with the first destroyed, so each
            // scan sees the texts of one outcome.
            var failure = UiManager.Instance!.InstantiatePanel<LevelFinishPanel>()!;
            failure.Initialize(false, 0, 10, 1);
            Step(3.5f);
            AssertNoEnglish("the failure screen");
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
        // Loads the dictionary directly, without the director's switch; that is enough here
        // because the panel is created afterwards.
        i18N.LoadLanguage("ru");
        try
        {
            var piggy = UiManager.Instance!.InstantiatePanel<PiggyBankPanel>()!;
            Step(0.5f);
            var hint = piggy.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Hint");
            // One line needs about the font size in height, so 1.8 times that means at least two
            // lines: at size 20 the text must want more than 36. The next check caps it at 1.6
            // times the box, so a box 50 high accepts up to 80.
            Assert.True(hint.preferredHeight > hint.fontSize * 1.8f, $"the hint stays on one line ({hint.preferredHeight})");
            Assert.True(hint.preferredHeight <= hint.rectTransform.rect.height * 1.6f, "the hint's box is far too small for it");
        }
        finally
        {
            i18N.LoadLanguage("en_US");
        }
    }
}
