/*
 * Checks that a text already on screen changes when another language is loaded. The logo scene is
 * built once, its subtitle is kept, and after every language load one frame runs before the text
 * is read.
 */
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Director;

/// <summary>The logo scene is built before any language is loaded and follows the one that comes.</summary>
public sealed class LogoSceneTests : GameTest
{
    private readonly HeadlessHost mHost = new();

    public override void Dispose()
    {
        mHost.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheSubtitleFollowsTheLoadedLanguage()
    {
        i18N.LoadLanguage("en_US");
        RegisterGame();
        SceneManager.LoadScene(GameDirector.kMiddleSceneName);
        mHost.Step(2);
        var subtitle = GameObject.Find("LogoCanvas/Subtitle")!.GetComponent<Text>()!;
        Assert.Equal("a cooking game", subtitle.text);
        // The list ends with en_US, the starting language, so the way back is covered too.
        foreach (var (code, caption) in new[] { ("zh_CN", "烹饪游戏"), ("ru", "кулинарная игра"), ("en_US", "a cooking game") })
        {
            i18N.LoadLanguage(code);
            mHost.Step();
            Assert.Equal(caption, subtitle.text);
        }
    }
}
