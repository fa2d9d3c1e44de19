/*
 * Builds and runs a popup that lists the places of WorldMapScene.Places and reports which one was
 * tapped. BuildTemplate creates one row per place and stores the place's position in the list as
 * the row's index. Awake then hands each row a callback, and a tapped row passes its index back
 * through it to the panel, which calls OnChangeWorldMap and destroys itself. The opener is
 * expected to set OnChangeWorldMap and call Initialize to mark the current place.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The restaurant picker of the go-next button: one entry per place on the map, the current one highlighted.</summary>
[UiGroup(0)]
public sealed class WorldMapHoverPanel : ZovPanelBase
{
    public Button? exitBtn;
    public WorldMapHoverPanelItem?[] items = [];

    /// <summary>Runs with the chosen place (set by the opener).</summary>
    public Func<int, bool>? OnChangeWorldMap;

    /// <summary>
    /// Set by the first choice or exit; later clicks are ignored, so one panel reports at most one
    /// place.
    /// </summary>
    private bool mClosed;

    protected override void Awake()
    {
        base.Awake();
        foreach (var item in items)
            item?.Initialize(OnWorldMapHoverPanelItemClicked);
        exitBtn?.onClick.AddListener(OnExitBtnClicked);
    }

    protected override void OnDestroy()
    {
        exitBtn?.onClick.RemoveListener(OnExitBtnClicked);
        base.OnDestroy();
    }

    /// <summary>Highlights the entry of the current place.</summary>
    public void Initialize(int currentIndex)
    {
        // Sets each highlight both ways, so calling this again with another index also clears the
        // old one. An index that matches no row leaves them all off.
        foreach (var item in items)
            item?.hightlightImage?.gameObject.SetActive(item.worldMapIndex == currentIndex);
    }

    public void OnWorldMapHoverPanelItemClicked(int index)
    {
        if (mClosed)
            return;
        // Set before the callback runs, so a click arriving during it cannot start a second
        // change.
        mClosed = true;
        OnChangeWorldMap?.Invoke(index);
        Destroy(gameObject);
    }

    public void OnExitBtnClicked()
    {
        if (mClosed)
            return;
        mClosed = true;
        Destroy(gameObject);
    }

    internal static GameObject BuildTemplate()
    {
        var places = WorldMapScene.Places;
        var rowHeight = 190f;
        // The height grows with the list: three places give 150 + 3 * 190 = 720.
        var popup = new WorldMapPopup(nameof(WorldMapHoverPanel), new Vector2(620f, 150f + places.Count * rowHeight), Vector2.Zero);
        var card = popup.Card;
        var size = popup.Size;
        popup.Header("_(\"Choose a restaurant\")", 40);

        var items = new WorldMapHoverPanelItem[places.Count];
        for (var i = 0; i < places.Count; i++)
        {
            var place = places[i];
            // Rows are placed from the card's centre downwards. On a card 720 high the first sits
            // at 360 - 200 = 160, the next at -30 and the third at -220.
            var y = size.Y / 2f - 200f - i * rowHeight;
            var highlight = UiBuilder.Image(UiBuilder.Node("Highlight" + i, card, new Vector2(0f, y), new Vector2(580f, 190f)), UiArt.Panel, UiBuilder.kAccent);
            var row = UiBuilder.Node("Item" + i, card, new Vector2(0f, y), new Vector2(560f, 170f));
            var bg = UiBuilder.Image(row, UiArt.Panel, new Color(0.96f, 0.9f, 0.8f, 1f), raycast: true);
            var thumb = UiBuilder.Image(UiBuilder.Node("Thumbnail", row, new Vector2(-185f, 0f), new Vector2(160f, 140f)),
                UiArt.Get(place.Picture), Color.white);
            thumb.preserveAspect = true;
            var text = UiBuilder.Label("Content", row, new Vector2(80f, 0f), new Vector2(340f, 70f), place.NameMarkup, 36, UiBuilder.kInk,
                TextAnchor.MiddleLeft, FontStyle.Bold);
            var button = row.gameObject.AddComponent<Button>();
            button.targetGraphic = bg;
            UiButtonScaleAnimation.AddTo(button, 0.96f);
            var item = row.gameObject.AddComponent<WorldMapHoverPanelItem>();
            item.hightlightImage = highlight;
            item.thumbnailsImage = thumb;
            item.contentText = text;
            item.triggerBtn = button;
            // The list position is the value that OnChangeWorldMap receives and Initialize
            // compares, so both must count places in the order of WorldMapScene.Places.
            item.worldMapIndex = i;
            items[i] = item;
        }

        var panel = popup.Panel<WorldMapHoverPanel>();
        panel.exitBtn = popup.CloseButton();
        panel.items = items;
        return popup.Root;
    }
}

/// <summary>One entry of the restaurant picker.</summary>
public sealed class WorldMapHoverPanelItem : MonoBehaviour
{
    public Image? hightlightImage;
    public Image? thumbnailsImage;
    public Text? contentText;
    public Button? triggerBtn;
    public int worldMapIndex;

    private Action<int>? mOnCallback;

    public void Initialize(Action<int> onCallback)
    {
        mOnCallback = onCallback;
        // Removing first keeps a single listener when Initialize runs twice; otherwise one tap
        // would invoke the callback twice.
        triggerBtn?.onClick.RemoveListener(OnTriggerBtnClicked);
        triggerBtn?.onClick.AddListener(OnTriggerBtnClicked);
    }

    public void OnTriggerBtnClicked() => mOnCallback?.Invoke(worldMapIndex);

    protected override void OnDestroy() => triggerBtn?.onClick.RemoveListener(OnTriggerBtnClicked);
}
