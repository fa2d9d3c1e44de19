/*
 * Drives the pop-up dialogs through their buttons and checks what each choice does to the game:
 * cache files, the quit flag, the power screen and the tips. Each test opens a dialog through
 * Utilities, steps the headless host so the panel can animate, invokes a button's onClick and
 * steps again before it looks at the result. Utilities.PowerPanelOpener is static, so it outlives
 * a test and is cleared in Dispose.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Content;

public class PopupTests : StageEngineTest
{
    public PopupTests()
    {
        // xUnit creates a new instance for each test, so the clock, time agents and panels are
        // registered again on that test's own engine.
        SmoothTime.Instance!.SingletonInitialize();
        GameDirector.Instance!.RegisterTimeAgents();
        new UiFamily().Register();
    }

    [Fact]
    public void ContentCheckFailedConfirmDeletesTheCacheAndQuitsCancelDoesNothing()
    {
        Directory.CreateDirectory(Manager.Client.CacheFolder);
        // Three letters are enough here, because HasStageCache accepts the file without its being
        // a real zip.
        File.WriteAllText(Manager.GetLocalPath(102), "zip");
        var dialog = Utilities.PopupMd5CheckFailUiPanel();
        Assert.NotNull(dialog);
        Host.StepSeconds(0.3f);

        dialog!.cancelBtn!.onClick.Invoke();
        Host.StepSeconds(0.3f);
        Assert.True(dialog.IsAlive());
        Assert.True(Manager.HasStageCache(102));
        Assert.False(Application.isQuitRequested);

        dialog.confirmBtn!.onClick.Invoke();
        Assert.False(Manager.HasStageCache(102));
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void NotEnoughPowerConfirmOpensThePowerScreenAndCloses()
    {
        var opened = 0;
        Utilities.PowerPanelOpener = () => opened++;
        var dialog = Utilities.PopupLackPhysicalStrengthTip();
        Host.StepSeconds(0.3f);
        dialog!.confirmBtn!.onClick.Invoke();
        Host.StepSeconds(0.3f);
        Assert.Equal(1, opened);
        Assert.False(dialog.IsAlive());

        var second = Utilities.PopupLackPhysicalStrengthTip();
        Host.StepSeconds(0.3f);
        second!.cancelBtn!.onClick.Invoke();
        Host.StepSeconds(0.3f);
        Assert.Equal(1, opened);
        Assert.False(second.IsAlive());
    }

    [Fact]
    public void BuyPowerWithoutThePowerScreenSaysWhyNothingOpened()
    {
        // With no opener set, confirming still closes the dialog, but leaves one warning and one
        // tip instead of a screen.
        Utilities.PowerPanelOpener = null;
        var tips = TipsPanel.Instance;
        Assert.NotNull(tips);
        var dialog = Utilities.PopupLackPhysicalStrengthTip();
        Host.StepSeconds(0.3f);
        dialog!.confirmBtn!.onClick.Invoke();
        Host.StepSeconds(0.3f);
        Assert.False(dialog.IsAlive());
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("GetPowerPanel", StringComparison.Ordinal));
        Assert.Equal(1, tips!.ContentCount);
        Assert.DoesNotContain(Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        Utilities.PowerPanelOpener = null;
        base.Dispose();
    }
}
