using Vask;
using Zov.Engine;
using Zov.Game.Tests.Ui;

namespace Zov.Game.Tests.Progress;

public sealed class DevToolsDemoTests : UiTestBase
{
    // The scene gives the paging demo its boxes after the demo wakes: they were empty until a click.
    [Fact]
    public void ThePagingDemoShowsItsWindowBeforeTheFirstClick()
    {
        Zov.Game.DevTools.DevToolsFamily.RegisterDeveloperScreens();
        SceneManager.LoadScene(DevToolsDemoScene.kSceneName);
        Host.Step(2);
        var demo = EngineObject.FindObjectOfType<ScrollPageToolDemo>()!;
        Assert.Equal(["*1*", "2", "3", "4"], demo.boxes.Select(b => b!.text));
        Assert.StartsWith("mSpt.CurrentScrollWindowFloatIndex: 0", demo.cursorText!.text, StringComparison.Ordinal);
        demo.OnForward();
        Assert.Equal(["1", "*2*", "3", "4"], demo.boxes.Select(b => b!.text));
    }
}
