/*
 * Sets up the interface for an engine: registers the root and panel templates, then gives the
 * renderer its letterbox texture.
 */
using Zov.Engine;
using Zov.Engine.Rendering;

namespace Zov.Game.Ui;

/// <summary>The interface's root, its shared panels and the letterbox pattern.</summary>
public sealed class UiFamily : IGameFamily
{
    public void Register()
    {
        // Also re-registers panels left in the list by an earlier call; each AddPanel below
        // replaces the entry with its path, so repeated calls leave no duplicates.
        UiTemplates.Register();
        UiTemplates.AddPanel(nameof(Ferry2Panel), Ferry2Panel.BuildTemplate);
        UiTemplates.AddPanel(nameof(ColorFieldPanel), ColorFieldPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(LOGOPanel), LOGOPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(AnnouncementPanel), AnnouncementPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(AdPanel), AdPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(ModalPanel), ModalPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(RewardPanel), RewardPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(OpenGiftBoxPanel), OpenGiftBoxPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(TipsPanel), TipsPanel.BuildTemplate);
        // Loaded directly, so a missing picture is not replaced by the white square of UiArt.Get.
        Graphics.letterboxPattern = Resources.Load<Texture2D>(UiArt.kLetterbox);
    }
}
