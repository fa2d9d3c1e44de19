/*
 * Opens two panels in English, replaces the dictionary, sends the language message and compares
 * the captions with the new language's file. The dictionary is shared static state, so the test
 * saves it first and restores it in a finally block, even after a failed assertion.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

/// <summary>A language switch re-translates panels that are already open.</summary>
public class LanguageSwitchTests : UiTestBase
{
    static Dictionary<string, string> Language(string code) =>
        I18nFile.Read(File.ReadAllBytes(LanguageSources.FilePath(ContentCheckTests.RepoContent(), code)));

    [Theory]
    [InlineData("ru")]
    [InlineData("zh_CN")]
    public void OpenPanelsFollowALanguageSwitchAtOnce(string code)
    {
        var before = i18N.GetDictionary();
        try
        {
            var english = Language("en_US");
            i18N.Initialize(english);
            var buttons = Ui.InstantiatePanel<MenuStateFuncButtonsPanel>()!;
            var news = Ui.InstantiatePanel<AnnouncementPanel>()!;
            Host.Step(2);
            // Searches inactive children too; First throws when the button has no text node named
            // Caption.
            Text Caption(Component c) => c.GetComponentsInChildren<Text>(true).First(t => t.name == "Caption");
            Assert.Equal(english["func_shop"], Caption(buttons.mallEntryBtn!).text);

            var other = Language(code);
            i18N.Initialize(other);
            // Replacing the dictionary comes first, because listeners read it while handling this
            // message. No frame is stepped before the checks, so the captions must change during
            // the dispatch itself.
            MessageManager.Instance!.Dispatch(MessageConstant.kLanguageChange);

            Assert.Equal(other["func_shop"], Caption(buttons.mallEntryBtn!).text);
            Assert.Equal(other["func_achievements"], Caption(buttons.achieveEntryBtn!).text);
            Assert.Equal(other["func_wheel"], Caption(buttons.wheelEntryBtn!).text);
            Assert.Equal(other["OK"], news.confirmBtn!.GetComponentInChildren<Text>()!.text);
        }
        finally
        {
            i18N.Initialize(before);
        }
    }
}
