using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Content;

public class PopupTests : StageEngineTest
{
    private Utilities.ConfirmDialogRequest? mRequest;

    public PopupTests() => Utilities.ConfirmDialogOpener = r => mRequest = r;

    [Fact]
    public void ContentCheckFailedConfirmDeletesTheCacheAndQuitsCancelDoesNothing()
    {
        Directory.CreateDirectory(Manager.Client.CacheFolder);
        File.WriteAllText(Manager.GetLocalPath(102), "zip");
        Utilities.PopupMd5CheckFailUiPanel();
        Assert.NotNull(mRequest);
        Assert.Equal(2, mRequest!.mode);
        Assert.Null(mRequest.confirmBtnName);

        mRequest.onCancel(() => { });
        Assert.True(Manager.HasStageCache(102));
        Assert.False(Application.isQuitRequested);

        mRequest.onConfirm(() => { });
        Assert.False(Manager.HasStageCache(102));
        Assert.True(Application.isQuitRequested);
    }

    [Fact]
    public void NotEnoughPowerConfirmOpensThePowerScreenAndCloses()
    {
        var opened = 0;
        var closed = 0;
        Utilities.PowerPanelOpener = () => opened++;
        Utilities.PopupLackPhysicalStrengthTip();
        Assert.Equal(1, mRequest!.mode);
        mRequest.onCancel(() => closed++);
        Assert.Equal((0, 1), (opened, closed));
        mRequest.onConfirm(() => closed++);
        Assert.Equal((1, 2), (opened, closed));
    }

    public override void Dispose()
    {
        Utilities.ConfirmDialogOpener = null;
        Utilities.PowerPanelOpener = null;
        base.Dispose();
    }
}
