/*
 * Builds the object tree of the rating dialog in code and returns its root, wired but without any
 * behaviour of its own. Build lays a backdrop and a resizable frame with a card, then stacks three
 * pages on that frame: star rating, low-star feedback and thanks. Page, Stars and Input make the
 * repeated pieces. References to the pages, buttons, texts and star rows end up in the fields of a
 * UIRatingView on the root, which is the only link between this layout and the code that drives
 * it.
 */
using System.Numerics;
using Mavo.UI;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.Sdk;

/// <summary>Builds the rating dialog's template "ui/mavo_rating": a rating page, a feedback page and a thanks page.</summary>
public static class RatingTemplate
{
    /// <summary>
    /// Each page has its own size. The frame starts at the rating size, and the view receives the
    /// frame together with the pages.
    /// </summary>
    private static readonly Vector2 kRatingSize = new(620f, 440f);
    private static readonly Vector2 kFeedbackSize = new(620f, 760f);
    private static readonly Vector2 kThanksSize = new(620f, 420f);

    /// <summary>
    /// Creates children first and the view last, because the view's fields need finished objects.
    /// No page is hidden here: all three leave this method active on top of each other, so choosing
    /// the visible one is left to the user of the template.
    /// </summary>
    public static GameObject Build()
    {
        var go = new GameObject("mavo_rating", typeof(RectTransform));
        var rootRt = UiBuilder.Stretch((RectTransform)go.transform);
        UiBuilder.Image(rootRt, null, UiBuilder.kBackdrop, raycast: true);
        var frame = UiBuilder.Node("Root", rootRt, Vector2.Zero, kRatingSize);
        // The card is stretched over the frame instead of given a size, so it follows when the
        // frame takes the height of another page.
        var card = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Card", frame)), UiArt.Get(UiKit.kPanel), Color.white);
        card.type = Image.Type.Sliced;

        var rating = Page("NodeRating", frame, kRatingSize);
        UiBuilder.Label("Title", rating.transform, new Vector2(0f, 130f), new Vector2(540f, 70f), "_(\"Enjoying the game?\")", 42, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        UiBuilder.Label("Hint", rating.transform, new Vector2(0f, 60f), new Vector2(540f, 50f), "_(\"Tap a star to rate us\")", 30, UiBuilder.kGrey);
        var stars1 = Stars("Stars1", rating.transform, new Vector2(0f, -60f));

        var feedback = Page("NodeLowStar", frame, kFeedbackSize);
        // Title and info stay empty here; their texts are written through the view's fields.
        var lowTitle = UiBuilder.Label("Title", feedback.transform, new Vector2(0f, 300f), new Vector2(560f, 70f), "", 36, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var lowInfo = UiBuilder.Label("Info", feedback.transform, new Vector2(0f, 225f), new Vector2(560f, 80f), "", 28, UiBuilder.kGrey);
        var stars2 = Stars("Stars2", feedback.transform, new Vector2(0f, 120f));
        var input = Input("InputMsg", feedback.transform, new Vector2(0f, -90f), TextAnchor.UpperLeft);
        // Shares position and size with InputMsg and differs only in its alignment, upper right
        // instead of upper left. Moving one field means moving the other.
        var rtlInput = Input("TmpInput", feedback.transform, new Vector2(0f, -90f), TextAnchor.UpperRight);
        var submit = UiBuilder.Button("BtnSubmit", feedback.transform, new Vector2(0f, -300f), new Vector2(300f, 92f), UiBuilder.kGreen, "_(\"Submit\")", out _);

        var thanks = Page("NodeThanks", frame, kThanksSize);
        var icon = UiBuilder.Node("Heart", thanks.transform, new Vector2(0f, 110f), new Vector2(110f, 110f));
        UiBuilder.Image(icon, UiArt.Get(UiKit.kIconStar), Color.white);
        UiBuilder.Label("Title", thanks.transform, new Vector2(0f, 20f), new Vector2(540f, 70f), "_(\"Thank you!\")", 44, UiBuilder.kInk,
            TextAnchor.MiddleCenter, FontStyle.Bold);
        var note = UiBuilder.Label("Note", thanks.transform, new Vector2(0f, -45f), new Vector2(540f, 50f), "", 26, new Color(0.8f, 0.28f, 0.24f, 1f));
        var ok = UiBuilder.Button("BtnOk", thanks.transform, new Vector2(0f, -130f), new Vector2(260f, 92f), UiBuilder.kAccent, "_(\"OK\")", out _);

        var close = UiBuilder.CloseButton("BtnClose", frame, new Vector2(kRatingSize.X / 2f - 30f, kRatingSize.Y / 2f - 30f), 72f);
        var closeRt = (RectTransform)close.transform;
        // The button is first placed from the frame's centre at (280, 190), then tied to the top
        // right corner with an inset of 30. At 620 x 440 both give the same spot; at 620 x 760 the
        // corner anchor moves it up to (280, 350).
        closeRt.anchorMin = closeRt.anchorMax = new Vector2(1f, 1f);
        closeRt.anchoredPosition = new Vector2(-30f, -30f);

        var view = go.AddComponent<UIRatingView>();
        view.root = frame;
        view.btnClose = close;
        view.nodeRating = rating;
        view.nodeLowStar = feedback;
        view.nodeThanks = thanks;
        view.uiStars1 = stars1;
        view.uiStars2 = stars2;
        view.btnOk = ok;
        view.txtLowstarTitle = lowTitle;
        view.txtLowstarInfo = lowInfo;
        view.btnSubmit = submit;
        view.inputMsg = input;
        view.tmpInput = rtlInput;
        view.txtThanksNote = note;
        return go;
    }

    private static CanvasGroup Page(string name, RectTransform frame, Vector2 size)
    {
        var page = UiBuilder.Node(name, frame, Vector2.Zero, size);
        return UiBuilder.Group(page);
    }

    /// <summary>
    /// Makes a row of five stars. A cell holds both the lit and the unlit picture, and its item
    /// gets references to the two so that it can switch between them.
    /// </summary>
    private static UIRatingStars Stars(string name, Transform parent, Vector2 position)
    {
        var row = UiBuilder.Node(name, parent, position, new Vector2(520f, 110f));
        var stars = row.gameObject.AddComponent<UIRatingStars>();
        for (int i = 1; i <= 5; i++)
        {
            // Offsets are counted from the middle star: i = 1 gives -208, i = 3 gives 0 and i = 5
            // gives 208. Cells 96 wide at steps of 104 leave gaps of 8, and the whole 512 fits the
            // row's 520.
            var cell = UiBuilder.Node("Star" + i, row, new Vector2((i - 3) * 104f, 0f), new Vector2(96f, 96f));
            var off = UiBuilder.Node("Off", cell, Vector2.Zero, new Vector2(96f, 96f));
            UiBuilder.Image(off, UiArt.Get(UiKit.kIconStarOff), Color.white);
            var on = UiBuilder.Node("On", cell, Vector2.Zero, new Vector2(96f, 96f));
            UiBuilder.Image(on, UiArt.Get(UiKit.kIconStar), Color.white);
            // The trigger is stretched over the cell and takes the raycasts, so a tap counts
            // anywhere in the cell and not just on the star's shape.
            var hit = UiBuilder.Image(UiBuilder.Stretch(UiBuilder.Node("Trigger", cell)), null, Color.white, raycast: true);
            var button = hit.gameObject.AddComponent<Button>();
            button.targetGraphic = hit;
            var item = cell.gameObject.AddComponent<UIRatingStarItem>();
            item._btnTrigger = button;
            item._objectOn = on.gameObject;
            item._objectOff = off.gameObject;
            // Ids run from 1 to 5, left to right, so an id equals the number of stars up to and
            // including that one.
            item.Id = i;
        }
        return stars;
    }

    private static InputField Input(string name, Transform parent, Vector2 position, TextAnchor alignment)
    {
        var box = UiBuilder.Node(name, parent, position, new Vector2(540f, 300f));
        var bg = UiBuilder.Image(box, UiArt.Get(UiKit.kPanelDark), new Color(1f, 1f, 1f, 0.25f), raycast: true);
        bg.type = Image.Type.Sliced;
        // Text and placeholder use the same rectangle and alignment, so typing starts exactly
        // where the hint stood. 500 x 260 inside the 540 x 300 box leaves a margin of 20 on every
        // side.
        var text = UiBuilder.Label("Text", box, Vector2.Zero, new Vector2(500f, 260f), "", 28, UiBuilder.kInk, alignment);
        var hint = UiBuilder.Label("Placeholder", box, Vector2.Zero, new Vector2(500f, 260f), "_(\"Tell us what we can do better\")", 28,
            new Color(0.45f, 0.4f, 0.36f, 0.7f), alignment);
        var field = box.gameObject.AddComponent<InputField>();
        field.targetGraphic = bg;
        field.textComponent = text;
        field.placeholder = hint;
        field.characterLimit = 500;
        return field;
    }
}
