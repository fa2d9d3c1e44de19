using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The frame the world map's popups share: a dimming backdrop that catches taps, a card, an optional title bar and a close button.</summary>
internal sealed class WorldMapPopup
{
    public readonly GameObject Root;
    public readonly RectTransform Card;
    public readonly Vector2 Size;
    private readonly Image mBackdrop;
    private readonly CanvasGroup mGroup;

    public WorldMapPopup(string name, Vector2 size, Vector2 position)
    {
        Root = UiBuilder.Root(name);
        mBackdrop = UiBuilder.Backdrop(Root.transform, UiBuilder.kBackdrop);
        var body = UiBuilder.Stretch(UiBuilder.Node("Body", Root.transform));
        mGroup = UiBuilder.Group(body);
        Size = size;
        Card = UiBuilder.Card("Card", body, position, size, UiBuilder.kPaper);
    }

    /// <summary>The orange bar across the card's top with its title.</summary>
    public Text Header(string text, int fontSize)
    {
        var header = UiBuilder.Node("Header", Card, new Vector2(0f, Size.Y / 2f - 56f), new Vector2(Size.X - 40f, 96f));
        UiBuilder.Image(header, UiArt.Panel, UiBuilder.kAccent);
        return ProgressScreens.Fit(UiBuilder.Label("Title", header, Vector2.Zero, new Vector2(500f, 80f), text, fontSize, Color.white,
            TextAnchor.MiddleCenter, FontStyle.Bold));
    }

    public Button CloseButton() => UiBuilder.CloseButton("ExitBtn", Card, new Vector2(Size.X / 2f - 20f, Size.Y / 2f - 20f));

    /// <summary>Adds the panel to the frame: it pops in and out and dims the backdrop as it does.</summary>
    public T Panel<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>() where T : ZovPanelBase
    {
        var panel = Root.AddComponent<T>();
        panel.rootCanvasGroup = mGroup;
        panel.commonAnimSettings.colliderBgImage = mBackdrop;
        panel.commonAnimSettings.mode = 1;
        KitBuilder.OpenSound(Root);
        return panel;
    }
}
