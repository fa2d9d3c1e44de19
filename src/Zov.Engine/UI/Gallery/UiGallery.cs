/*
 * Builds a demo scene entirely from code and registers it by name, so the scene manager can call
 * the builder when that scene is wanted. The build sets up a camera and a scaled canvas, then
 * makes six titled cards, each handed to its own builder to fill. The builders share a few helpers
 * that create an object, place it under its parent and add one component. Two procedural sprites,
 * made on first use and kept in static fields, shape nearly every image, with colour coming from
 * the image's tint. Listeners and animation callbacks capture the objects they change in closures,
 * so those objects must be created before the callbacks that use them.
 */
using System.Numerics;
using Zov.Engine.Tweening;

[assembly: Zov.Engine.GameEntry(typeof(Zov.Engine.UI.Gallery.UiGallery))]

namespace Zov.Engine.UI.Gallery;

/// <summary>
/// The scene "gallery" (program option --scene gallery): every interface element and control on one
/// screen, with a tween, an animator and a skeleton running, so one screenshot shows them all.
/// </summary>
public sealed class UiGallery : IGameEntry
{
    public const string SceneName = "gallery";

    /// <summary>
    /// Passes the builder as a delegate, so registering creates no objects; they appear only when
    /// Build is invoked.
    /// </summary>
    public void Register() => SceneManager.RegisterScene(SceneName, Build);

    static readonly Color Ink = new(0.22f, 0.16f, 0.12f);
    static readonly Color Panel = new(1f, 0.97f, 0.9f);
    static readonly Color Accent = new(0.93f, 0.45f, 0.2f);
    static readonly Color Teal = new(0.16f, 0.6f, 0.62f);

    static Sprite? sRound, sCircle;

    /// <summary>
    /// The border of 16 is wider than the corner radius of 14, so the curves lie wholly in the
    /// unstretched corners when an image is sliced. The middle 48 - 2 * 16 = 16 pixels take the
    /// stretching.
    /// </summary>
    static Sprite RoundSprite => sRound ??= GallerySprites.RoundedRectangle(48, 48, 14, border: 16);
    static Sprite CircleSprite => sCircle ??= GallerySprites.Circle(96);

    /// <summary>Builds the gallery into the current scene.</summary>
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 6.4f;
        cam.backgroundColor = new Color(0.96f, 0.89f, 0.76f);

        // All positions below are offsets from the parent's centre in the 720 by 1280 reference
        // units, so the top edge is at 640. The title at 600 with height 50 ends at 625.
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(720, 1280);
        var root = canvasGo.transform;

        Label(root, "Title", "Interface gallery", new Vector2(0, 600), new Vector2(680, 50), 38, TextAnchor.MiddleCenter, Ink);

        // The cards stack downwards with small gaps: Images covers 375 to 565 and Texts 135 to
        // 365, which leaves 10 units between them. Layouts and Scroll share one row, centred at
        // -172 and 172 with width 345, so together they span the same width as the 690 cards. When
        // a card changes height, its neighbours' centres have to move too.
        BuildImages(Card(root, "Images", new Vector2(0, 470), new Vector2(690, 190)));
        BuildTexts(Card(root, "Texts", new Vector2(0, 250), new Vector2(690, 230)));
        BuildControls(Card(root, "Controls", new Vector2(0, 20), new Vector2(690, 210)));
        BuildLayouts(Card(root, "Layouts", new Vector2(-172, -235), new Vector2(345, 280)));
        BuildScrollView(Card(root, "Scroll", new Vector2(172, -235), new Vector2(345, 280)));
        BuildMotion(Card(root, "Motion", new Vector2(0, -500), new Vector2(690, 220)));
    }

    /// <summary>
    /// Returns the background's rectangle as the parent for the card's content. The title is
    /// centred 18 units below the top edge: in a card 190 high that is y = 95 - 18 = 77, and its 28
    /// units of height leave 4 free above it. The background is no raycast target, so it adds no
    /// hits behind the controls.
    /// </summary>
    static RectTransform Card(Transform parent, string title, Vector2 center, Vector2 size)
    {
        var img = Add<Image>(parent, title, center, size);
        img.sprite = RoundSprite;
        img.type = Image.Type.Sliced;
        img.color = Panel;
        img.raycastTarget = false;
        Label(img.transform, title + " title", title, new Vector2(0, size.Y / 2 - 18), new Vector2(size.X - 24, 28), 20, TextAnchor.MiddleLeft, Accent);
        return img.rectTransform;
    }

    /// <summary>
    /// The object is created with a RectTransform because the cast below needs one, and a graphic
    /// hooks itself to that transform when it is enabled. The component is added last, when parent,
    /// size and position are already set. The attribute on T keeps its constructors from being
    /// trimmed, since components are created from the type.
    /// </summary>
    static T Add<[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(ComponentTypes.Constructors)] T>(Transform parent, string name, Vector2 center, Vector2 size) where T : Component
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = center;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// Raycasting is turned off because labels lie on top of buttons, toggles and fields; the
    /// graphic raycast then skips the text and finds the control's own image.
    /// </summary>
    static Text Label(Transform parent, string name, string text, Vector2 center, Vector2 size, int fontSize, TextAnchor align, Color color)
    {
        var t = Add<Text>(parent, name, center, size);
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = align;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>
    /// Makes a square and leaves raycastTarget at its default of true, unlike Label. Callers that
    /// need another shape overwrite sizeDelta afterwards.
    /// </summary>
    static Image Tile(Transform parent, string name, Vector2 center, Color color, Sprite? sprite = null, float size = 90)
    {
        var img = Add<Image>(parent, name, center, new Vector2(size, size));
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    static void BuildImages(RectTransform card)
    {
        float y = -12;
        Tile(card, "Simple", new Vector2(-280, y), Teal);
        var sliced = Tile(card, "Sliced", new Vector2(-170, y), Accent, RoundSprite);
        sliced.type = Image.Type.Sliced;
        // Replaces the square with 110 by 70, so the slicing shows: the sides stretch by different
        // amounts while the corners keep their shape.
        sliced.rectTransform.sizeDelta = new Vector2(110, 70);
        var h = Tile(card, "Filled horizontal", new Vector2(-55, y), Teal, RoundSprite);
        h.type = Image.Type.Filled; h.fillMethod = Image.FillMethod.Horizontal; h.fillAmount = 0.65f;
        var v = Tile(card, "Filled vertical", new Vector2(50, y), Accent, RoundSprite);
        v.type = Image.Type.Filled; v.fillMethod = Image.FillMethod.Vertical; v.fillAmount = 0.4f;
        var r90 = Tile(card, "Radial 90", new Vector2(145, y), Teal, CircleSprite, 80);
        r90.type = Image.Type.Filled; r90.fillMethod = Image.FillMethod.Radial90; r90.fillAmount = 0.6f;
        var ring = Tile(card, "Radial 360", new Vector2(250, y), Accent, CircleSprite);
        // The origin is a plain int whose meaning depends on the fill method, hence the cast from
        // the enum that belongs to Radial360.
        ring.type = Image.Type.Filled; ring.fillMethod = Image.FillMethod.Radial360; ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0.7f;
        // The loop starts from 0.15, not from the 0.7 set above. It fills to 1 in 3 seconds and
        // returns in another 3, without end.
        ring.DOFillAmount(1f, 3f).From(0.15f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        Label(card, "Images caption", "simple · sliced · horizontal · vertical · radial 90 · radial 360",
            new Vector2(0, -80), new Vector2(660, 24), 15, TextAnchor.MiddleCenter, Ink);
    }

    static void BuildTexts(RectTransform card)
    {
        Label(card, "English", "The cook <color=#E0602A>serves</color> soup, salad and pie before the guests lose patience.",
            new Vector2(-165, 30), new Vector2(320, 100), 20, TextAnchor.UpperLeft, Ink);
        Label(card, "Russian", "Повар подаёт суп, салат и пирог, пока гости не потеряли терпение.",
            new Vector2(170, 30), new Vector2(320, 100), 20, TextAnchor.UpperLeft, Ink);
        // Chinese has no spaces to break at, so this sample exercises wrapping between characters.
        // Its 30 characters at size 22 need roughly 660 units, about three lines in a box 320
        // wide.
        Label(card, "Chinese", "厨师在客人失去耐心之前，端上汤、沙拉和馅饼。今天的厨房很忙！",
            new Vector2(-165, -65), new Vector2(320, 80), 22, TextAnchor.UpperLeft, Ink);
        // The box is 40 high, room for just one line at size 30, and the 41 characters are too
        // wide for it at that size. The fitted size may fall anywhere from 30 down to 10.
        var fit = Label(card, "Fitted", "Best fit shrinks long labels to their box", new Vector2(170, -65), new Vector2(320, 40), 30, TextAnchor.MiddleCenter, Teal);
        fit.resizeTextForBestFit = true;
        fit.resizeTextMinSize = 10;
        fit.resizeTextMaxSize = 30;
    }

    /// <summary>
    /// The image goes on first and the button joins it on the same object, so the image is the area
    /// that takes presses. The caption is a child, so it moves and scales with the button.
    /// </summary>
    static Button MakeButton(Transform parent, string name, string caption, Vector2 center, Vector2 size, Color color)
    {
        var img = Add<Image>(parent, name, center, size);
        img.sprite = RoundSprite;
        img.type = Image.Type.Sliced;
        img.color = color;
        var b = img.gameObject.AddComponent<Button>();
        b.pressedScale = 0.94f;
        Label(img.transform, name + " label", caption, Vector2.Zero, size, 20, TextAnchor.MiddleCenter, Color.white);
        return b;
    }

    static void BuildControls(RectTransform card)
    {
        var counter = Label(card, "Counter", "Clicks: 0", new Vector2(270, 50), new Vector2(110, 30), 20, TextAnchor.MiddleLeft, Ink);
        // The count lives in the closure of the listener, so each build of the scene starts again
        // at zero. It is raised before it is shown: the first click writes "Clicks: 1".
        int clicks = 0;
        var play = MakeButton(card, "Play", "Play", new Vector2(-250, 50), new Vector2(140, 52), Accent);
        play.onClick.AddListener(() => counter.text = "Clicks: " + (++clicks));
        var locked = MakeButton(card, "Locked", "Locked", new Vector2(-95, 50), new Vector2(140, 52), Teal);
        locked.interactable = false;

        var group = Add<ToggleGroup>(card, "Toggles", new Vector2(100, 50), new Vector2(180, 52));
        string[] names = ["A", "B", "C"];
        for (int i = 0; i < 3; i++)
        {
            // Boxes sit at -60, 0 and 60 within the group, 14 units apart at a width of 46.
            var box = Add<Image>(group.transform, "Toggle " + names[i], new Vector2(-60 + i * 60, 0), new Vector2(46, 46));
            box.sprite = RoundSprite; box.type = Image.Type.Sliced; box.color = new Color(0.85f, 0.8f, 0.72f);
            var check = Add<Image>(box.transform, "Check", Vector2.Zero, new Vector2(26, 26));
            check.sprite = CircleSprite; check.color = Accent; check.raycastTarget = false;
            var t = box.gameObject.AddComponent<Toggle>();
            t.graphic = check;
            t.group = group;
            // Set after the check mark and the group, so both are in place when the state changes.
            // Only the middle toggle, B, starts on.
            t.isOn = i == 1;
        }

        var track = Add<Image>(card, "Slider", new Vector2(-130, -25), new Vector2(380, 14));
        track.sprite = RoundSprite; track.type = Image.Type.Sliced; track.color = new Color(0.85f, 0.8f, 0.72f);
        var slider = track.gameObject.AddComponent<Slider>();
        var fillArea = Add<Image>(track.transform, "Fill", Vector2.Zero, Vector2.Zero);
        fillArea.sprite = RoundSprite; fillArea.type = Image.Type.Sliced; fillArea.color = Teal; fillArea.raycastTarget = false;
        // An empty rectangle stretched over the whole track, which gives the handle a parent of
        // exactly the track's size to be positioned in.
        var handleArea = new GameObject("Handle Area", typeof(RectTransform));
        var ha = (RectTransform)handleArea.transform;
        ha.SetParent(track.transform, false);
        ha.anchorMin = Vector2.Zero; ha.anchorMax = Vector2.One; ha.sizeDelta = Vector2.Zero;
        var handle = Add<Image>(ha, "Handle", Vector2.Zero, new Vector2(30, 30));
        handle.sprite = CircleSprite; handle.color = Accent;
        slider.fillRect = fillArea.rectTransform;
        slider.handleRect = handle.rectTransform;
        // The label starts empty and is written only by the listener below, so the listener has to
        // be added before the value is set for 0.62 to show at the start.
        var sliderValue = Label(card, "Slider value", "", new Vector2(150, -25), new Vector2(120, 30), 20, TextAnchor.MiddleLeft, Ink);
        slider.onValueChanged.AddListener(v => sliderValue.text = $"{v:0.00}");
        slider.value = 0.62f;
        // Sizes are set after the slider has received its rectangles. On stretched anchors
        // sizeDelta is added to the anchored span, so zero makes the fill cover precisely that
        // span.
        fillArea.rectTransform.sizeDelta = Vector2.Zero;
        handle.rectTransform.sizeDelta = new Vector2(30, 16); // stretched over the track's height: 14 + 16

        var fieldBg = Add<Image>(card, "Input", new Vector2(-80, -80), new Vector2(480, 46));
        fieldBg.sprite = RoundSprite; fieldBg.type = Image.Type.Sliced; fieldBg.color = Color.white;
        var field = fieldBg.gameObject.AddComponent<InputField>();
        var text = Label(fieldBg.transform, "Text", "", Vector2.Zero, new Vector2(450, 40), 20, TextAnchor.MiddleLeft, Ink);
        var placeholder = Label(fieldBg.transform, "Placeholder", "Type a name and press Return", Vector2.Zero, new Vector2(450, 40), 20, TextAnchor.MiddleLeft, new Color(0.6f, 0.55f, 0.5f));
        // Both labels are connected before the text is assigned, so the field has somewhere to
        // show it. The placeholder is meant for an empty field and so gives way to "Chef Anna".
        // Activation comes last, once the submit listener is attached.
        field.textComponent = text;
        field.placeholder = placeholder;
        field.text = "Chef Anna";
        var echo = Label(card, "Submitted", "", new Vector2(250, -80), new Vector2(170, 30), 18, TextAnchor.MiddleLeft, Teal);
        field.onSubmit.AddListener(s => echo.text = "Hi, " + s);
        field.ActivateInputField();
    }

    static void BuildLayouts(RectTransform card)
    {
        var row = new GameObject("Row", typeof(RectTransform));
        var rrt = (RectTransform)row.transform;
        rrt.SetParent(card, false);
        rrt.sizeDelta = new Vector2(320, 50);
        rrt.anchoredPosition = new Vector2(0, 75);
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.spacing = 8;
        h.childForceExpandHeight = true;
        string[] chips = ["Soup", "Pie", "Salad", "Tea"];
        for (int i = 0; i < chips.Length; i++)
        {
            var chip = Add<Image>(rrt, chips[i], Vector2.Zero, new Vector2(10, 10));
            chip.sprite = RoundSprite; chip.type = Image.Type.Sliced; chip.color = i % 2 == 0 ? Teal : Accent;
            // Wider words ask for wider chips: "Soup" prefers 50 + 4 * 8 = 82 and "Salad" 90. The
            // 10 by 10 given at creation is only a starting size for the layout to replace.
            chip.gameObject.AddComponent<LayoutElement>().preferredWidth = 50 + chips[i].Length * 8;
            var chipLabel = Label(chip.transform, chips[i] + " label", chips[i], Vector2.Zero, Vector2.Zero, 17, TextAnchor.MiddleCenter, Color.white);
            // Anchored to opposite corners with a zero size, the label follows whatever width the
            // layout gives the chip.
            chipLabel.rectTransform.anchorMin = Vector2.Zero;
            chipLabel.rectTransform.anchorMax = Vector2.One;
        }

        var grid = new GameObject("Grid", typeof(RectTransform));
        var grt = (RectTransform)grid.transform;
        grt.SetParent(card, false);
        grt.sizeDelta = new Vector2(320, 170);
        grt.anchoredPosition = new Vector2(0, -45);
        // Four columns take 4 * 68 + 3 * 12 = 308 of the 320 width, and the eight cells fill two
        // rows, 148 of the 170 height. A larger cell or gap soon overflows the grid.
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(68, 68);
        g.spacing = new Vector2(12, 12);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 4;
        g.childAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 8; i++)
        {
            var cell = Add<Image>(grt, "Cell " + i, Vector2.Zero, Vector2.One);
            cell.sprite = RoundSprite; cell.type = Image.Type.Sliced;
            // Blends from Teal at cell 0 to Accent at cell 7. The divisor is the last index, so it
            // must follow the loop's count, and it must stay a float: integer division would give
            // 0 for every cell but the last.
            cell.color = Color.Lerp(Teal, Accent, i / 7f);
            Label(cell.transform, "n", (i + 1).ToString(), Vector2.Zero, new Vector2(60, 60), 22, TextAnchor.MiddleCenter, Color.white);
        }
    }

    static void BuildScrollView(RectTransform card)
    {
        // The viewport keeps its raycast target, so a drag that begins in a gap between rows still
        // lands on the object that carries the ScrollRect.
        var view = Add<Image>(card, "Viewport", new Vector2(0, -15), new Vector2(310, 225));
        view.color = new Color(0.93f, 0.88f, 0.8f);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new GameObject("Content", typeof(RectTransform));
        var crt = (RectTransform)content.transform;
        crt.SetParent(view.transform, false);
        // Anchors and pivot lie on the viewport's top edge, so as the fitter raises the height the
        // content grows downwards and the first row stays at the top. The zero sizeDelta makes it
        // as wide as the viewport.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.Zero;
        crt.anchoredPosition = Vector2.Zero;
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.spacing = 6;
        v.padding = new RectOffset(8, 8, 8, 8);
        // Rows keep their preferred 40 instead of sharing spare height. Twenty rows, 19 gaps of 6
        // and 16 of padding make 930 units, far more than the 225 of the viewport, so there is
        // something to scroll.
        v.childForceExpandHeight = false;
        var fit = content.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
        {
            var rowImg = Add<Image>(crt, "Row " + i, Vector2.Zero, new Vector2(10, 10));
            rowImg.sprite = RoundSprite; rowImg.type = Image.Type.Sliced;
            rowImg.color = i % 2 == 0 ? Color.white : new Color(1f, 0.93f, 0.85f);
            rowImg.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
            Label(rowImg.transform, "t", $"Order {i + 1:00}  ·  {(i % 3 == 0 ? "Soup" : i % 3 == 1 ? "Pie" : "Tea")}", Vector2.Zero, new Vector2(270, 36), 18, TextAnchor.MiddleLeft, Ink);
        }
        scroll.content = crt;
        scroll.viewport = view.rectTransform;
    }

    static void BuildMotion(RectTransform card)
    {
        // Tween: a tile sliding back and forth with an easing.
        var slider = Tile(card, "Tween", new Vector2(-250, 0), Teal, RoundSprite, 60);
        slider.type = Image.Type.Sliced;
        // Moves 150 units from x = -250 to -100 and back, 1.2 seconds each way; the caption below
        // is centred on the midpoint, -175.
        slider.rectTransform.DOAnchorPos(new Vector2(-100, 0), 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        Label(card, "Tween caption", "tween", new Vector2(-175, -70), new Vector2(200, 24), 16, TextAnchor.MiddleCenter, Ink);

        // Animator: a star that pops and spins in a loop.
        var star = Tile(card, "Animator", new Vector2(60, 0), Accent, CircleSprite, 80);
        // The name matters: the clip's alpha curve addresses this child by the path "Glow", so
        // renaming one side alone breaks the link. The CanvasGroup gives that curve an alpha to
        // drive.
        var glow = Tile(star.transform, "Glow", Vector2.Zero, new Color(1f, 0.9f, 0.4f), CircleSprite, 40);
        glow.raycastTarget = false;
        glow.gameObject.AddComponent<CanvasGroup>();
        // The empty path means the animator's own object. Each curve ends at 1.2, the clip's
        // length, with the value it had at 0, so the loop has no visible jump. Change the length
        // and the last keys together.
        var pulse = new AnimationClip("Pulse", 1.2f, loop: true)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0, 0.8f), new Keyframe(0.6f, 1.15f), new Keyframe(1.2f, 0.8f)))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0, 0.8f), new Keyframe(0.6f, 1.15f), new Keyframe(1.2f, 0.8f)))
            .SetCurve("Glow", AnimatedProperty.Alpha, new AnimationCurve(new Keyframe(0, 0.2f), new Keyframe(0.6f, 1f), new Keyframe(1.2f, 0.2f)));
        var controller = new AnimatorController();
        controller.AddState("Pulse", pulse, tag: "Loop");
        var anim = star.gameObject.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.runtimeAnimatorController = controller;
        Label(card, "Animator caption", "animator", new Vector2(60, -70), new Vector2(160, 24), 16, TextAnchor.MiddleCenter, Ink);

        // Skeleton stand-in: a procedural walk cycle.
        var body = Tile(card, "Skeleton", new Vector2(240, 0), Teal, RoundSprite, 50);
        body.type = Image.Type.Sliced;
        body.rectTransform.sizeDelta = new Vector2(50, 80);
        // Created before the clip because the pose function captures it and moves it directly.
        var head = Tile(body.transform, "Head", new Vector2(0, 60), Accent, CircleSprite, 44);
        var data = new SkeletonData("cook").Add(SkeletonClip.Procedural("walk", 0.8f, (s, t) =>
        {
            // One clip length is one full turn, so the 0.8 here must equal the clip's duration for
            // a smooth loop. At t = 0.2 the body leans 8 degrees and the head is at 68; at 0.6 the
            // lean is -8 but the head is at 68 again, as the absolute value makes it bob twice per
            // cycle.
            float phase = t / 0.8f * MathF.Tau;
            s.transform.localEulerAngles = new Vector3(0, 0, MathF.Sin(phase) * 8);
            head.rectTransform.anchoredPosition = new Vector2(0, 60 + MathF.Abs(MathF.Sin(phase)) * 8);
        }));
        var skeleton = body.gameObject.AddComponent<SkeletonAnimation>();
        skeleton.unscaledTime = true;
        // The data must be set before SetAnimation, which looks up "walk" by name among its clips.
        skeleton.skeletonData = data;
        skeleton.AnimationState.SetAnimation(0, "walk", true);
        Label(card, "Skeleton caption", "skeleton", new Vector2(240, -70), new Vector2(160, 24), 16, TextAnchor.MiddleCenter, Ink);
    }
}

/// <summary>White shapes with soft edges for the gallery, tinted by their image colour.</summary>
internal static class GallerySprites
{
    /// <summary>
    /// The distance is measured from an inner core, the rectangle shrunk by the radius, and is
    /// negative inside the shape. For 48 by 48 with radius 14 the core reaches 10 from the centre:
    /// the corner pixel at (0.5, 0.5) gives sqrt(13.5² + 13.5²) - 14, about 5.1, so it is
    /// transparent. The radius must not exceed half of either side, or the core's half-size turns
    /// negative.
    /// </summary>
    public static Sprite RoundedRectangle(int width, int height, float radius, float border) =>
        Make($"Gallery round {width}x{height}", width, height, new Vector4(border, border, border, border), (x, y) =>
        {
            float hx = width / 2f - radius, hy = height / 2f - radius;
            float dx = MathF.Max(MathF.Abs(x - width / 2f) - hx, 0), dy = MathF.Max(MathF.Abs(y - height / 2f) - hy, 0);
            return MathF.Sqrt(dx * dx + dy * dy) - radius;
        });

    /// <summary>
    /// Distance to the centre minus the radius, so the rim is zero. It has no border, as a circle
    /// is not meant for slicing.
    /// </summary>
    public static Sprite Circle(int diameter) =>
        Make($"Gallery circle {diameter}", diameter, diameter, Vector4.Zero, (x, y) =>
            Vector2.Distance(new Vector2(x, y), new Vector2(diameter / 2f)) - diameter / 2f);

    /// <summary>
    /// Samples the distance function at pixel centres, hence the + 0.5, and turns it into alpha
    /// over a ramp one pixel wide: -0.5 or less gives 255, 0 gives 127, and 0.5 or more gives 0.
    /// The clamp keeps the byte cast in range. Colour stays white even where alpha is 0, so tinting
    /// yields the pure image colour and soft edges gain no dark fringe. Pixels are stored row by
    /// row.
    /// </summary>
    static Sprite Make(string name, int w, int h, Vector4 border, Func<float, float, float> distance)
    {
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = distance(x + 0.5f, y + 0.5f);
                px[y * w + x] = new Color32(255, 255, 255, (byte)(Math.Clamp(0.5f - d, 0f, 1f) * 255f));
            }
        var tex = new Texture2D(w, h, px) { name = name };
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border);
    }
}
