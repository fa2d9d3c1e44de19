using Zov.Engine;

namespace Zov.Game;

/// <summary>Installs the level's screens: the panel templates and the level's hooks for opening them.</summary>
public static class KitchenDisplay
{
    public static void Register()
    {
        UiTemplates.AddPanel(nameof(PausePanel), PausePanel.BuildTemplate);
        if (!Resources.HasTemplate(UiManager.kTemplatePath))
            UiTemplates.Register();
        KitchenHooks.PausePanelOpener = PausePanel.Open;
    }
}
