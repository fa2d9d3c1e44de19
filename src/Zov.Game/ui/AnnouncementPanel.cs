/*
 * Builds a news card with one confirm button and closes the card when that button is clicked.
 * BuildTemplate assembles the frame, header, text and button and stores the button in confirmBtn;
 * Awake hooks it to the inherited FadeAndDestroy, and OnDestroy unhooks it.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace Zov.Game.Ui;

/// <summary>The news popup; its confirm button closes it.</summary>
[UiGroup(5)]
public class AnnouncementPanel : ZovPanelBase
{
    public Button? confirmBtn;

    protected override void Awake()
    {
        base.Awake();
        confirmBtn?.onClick.AddListener(FadeAndDestroy);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Clears the listeners other code added to this button as well, not just FadeAndDestroy.
        confirmBtn?.onClick.RemoveAllListeners();
    }

    internal static GameObject BuildTemplate()
    {
        var root = UiBuilder.Root(nameof(AnnouncementPanel));
        var (backdrop, body, group) = KitBuilder.Frame(root);
        var card = UiBuilder.Card("Card", body, Vector2.Zero, new Vector2(600f, 540f), UiBuilder.kPaper);
        // Measured from the card's centre, a 120-high header at 210 spans 150 to 270, which meets
        // the top edge of the 540-high card.
        var header = UiBuilder.Node("Header", card, new Vector2(0f, 210f), new Vector2(600f, 120f));
        UiBuilder.Image(header, UiArt.Panel, UiBuilder.kAccent);
        UiBuilder.Label("Title", header, Vector2.Zero, new Vector2(560f, 100f), "_(\"func_news\")", 46, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Content", card, new Vector2(0f, 10f), new Vector2(520f, 240f), "_(\"news_content\")", 32, UiBuilder.kInk, TextAnchor.UpperLeft);
        var confirm = UiBuilder.Button("ConfirmBtn", card, new Vector2(0f, -190f), new Vector2(300f, 96f), UiBuilder.kGreen, "_(\"OK\")", out _, 38);
        var panel = root.AddComponent<AnnouncementPanel>();
        KitBuilder.Pop(panel, backdrop, group);
        panel.confirmBtn = confirm;
        return root;
    }
}
