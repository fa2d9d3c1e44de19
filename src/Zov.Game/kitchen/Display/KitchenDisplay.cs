/*
 * Registers the pause and intro panel templates and points the kitchen's hooks at them, so it has
 * to run before a level opens either screen.
 */
using Zov.Engine;
using Zov.Game.Ui;

namespace Zov.Game.Kitchen;

/// <summary>Installs the level's screens: the panel templates and the level's hooks for opening them.</summary>
public static class KitchenDisplay
{
    public static void Register()
    {
        UiTemplates.AddPanel(nameof(PausePanel), PausePanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(GameStateFirstShowPanel), GameStateFirstShowPanel.BuildTemplate);
        // Registers the general templates just when they are missing, so an existing set is kept.
        if (!Resources.HasTemplate(UiManager.kTemplatePath))
            UiTemplates.Register();
        KitchenHooks.PausePanelOpener = PausePanel.Open;
        KitchenHooks.FirstShowRoutine = FirstShow;
    }

    private static IEnumerator<object?>? FirstShow(int levelNum, int goal)
    {
        var panel = GameStateFirstShowPanel.Instance;
        // A null routine tells the level that there is no intro to wait for, and play begins at
        // once.
        return panel == null ? null : panel.DoFirstShow(levelNum, goal);
    }
}
