using Mavo;
using Mavo.UI;
using Zov.Engine;
using Zov.Game.Ui;

namespace Zov.Game.Sdk;

/// <summary>
/// The service layer plugged into the game, its screens (ad and banner stand-ins, rating, debugger)
/// and the presenters the mediation stand-in uses.
/// </summary>
public sealed class SdkFamily : IGameFamily
{
    public void Register()
    {
        MavoServiceLayer.Install();
        UiTemplates.AddPanel(nameof(SimulatedAdPanel), SimulatedAdPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(SimulatedBannerPanel), SimulatedBannerPanel.BuildTemplate);
        Resources.RegisterTemplate(MavoRatingController.kTemplatePath, RatingTemplate.Build);
        UiTemplates.AddPanel(nameof(SdkDebuggerPanel), SdkDebuggerPanel.BuildTemplate);
        MavoDebugger.ViewRefresh = SdkDebuggerPanel.Refresh;
        SimulatedMediationClient.Presenter = SimulatedAdPanel.Present;
        SimulatedMediationClient.BannerPresenter = SimulatedBannerPanel.Show;
    }
}
