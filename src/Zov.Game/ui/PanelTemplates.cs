/*
 * Fills the UiTemplates registry with a builder for each panel listed, keyed by the panel's type
 * name. The builders are passed as delegates, so registering builds no panel. The progress and SDK
 * screens add themselves through their own Register methods, called last.
 */
using Zov.Game.Menus;
using Zov.Game.Sdk;

namespace Zov.Game.Ui;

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
        UiTemplates.AddPanel(nameof(ModalPanel), ModalPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(RewardPanel2), RewardPanel2.BuildTemplate);
        UiTemplates.AddPanel(nameof(RewardPanel), RewardPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(OpenGiftBoxPanel), OpenGiftBoxPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(TipsPanel), TipsPanel.BuildTemplate);
        // This builder sits in a class of its own, while the key is still the panel's type name.
        UiTemplates.AddPanel(nameof(UpgradePanel), UpgradePanelTemplate.Build);
        ProgressScreens.Register();
        SdkScreens.Register();
    }
}
