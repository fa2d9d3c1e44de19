namespace Zov.Game;

/// <summary>The builders of the game's panel templates.</summary>
public static partial class PanelTemplates
{
    public static void RegisterAll()
    {
        UiTemplates.AddPanel(nameof(Ferry2Panel), Ferry2Panel.BuildTemplate);
        UiTemplates.AddPanel(nameof(ColorFieldPanel), ColorFieldPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(LoadingPanel), LoadingPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(LOGOPanel), LOGOPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(AnnouncementPanel), AnnouncementPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(AdPanel), AdPanel.BuildTemplate);
    }
}
