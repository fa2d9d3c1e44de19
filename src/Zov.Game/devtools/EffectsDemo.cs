/*
 * Lays out a grid of captioned tiles, three columns by five rows, each showing one interface
 * effect, and keeps some of them moving. The static Build creates the camera, the canvas and one
 * EffectsDemo component, then stores in that component's fields the effects that need driving.
 * Update reads those fields each frame and sets their values from sine waves of the game time; the
 * other tiles are only set up here. The paging tile instead changes on button presses, which go
 * through Page to ShowPage. Tile, ShaderTile, Bar and Caption place everything from a column and
 * row through TileCentre.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Vask;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Ui;

namespace Zov.Game.DevTools;

/// <summary>
/// Developer scene "effects": every interface mesh and shader effect at work on one screen; builds
/// the scene and animates the values that templates would animate in the game.
/// </summary>
public sealed class EffectsDemo : MonoBehaviour
{
    public const string kSceneName = "effects";

    public const string kPicture = "UI/Effects/picture";
    /// <summary>
    /// Completed with a number from 1 to 5 when the hover material's textures are loaded, giving
    /// "UI/Effects/hover_1" to "UI/Effects/hover_5".
    /// </summary>
    public const string kHoverPrefix = "UI/Effects/hover_";
    public const string kBarFill = "UI/Effects/bar_fill";
    public const string kBarFillBlue = "UI/Effects/bar_fill_blue";

    private static readonly Color kBackground = new(0.98f, 0.93f, 0.84f, 1f);
    private static readonly Color kInk = new(0.3f, 0.2f, 0.12f, 1f);

    /// <summary>
    /// This field and the ones below are filled in by Build and BuildPaging. Update and ShowPage
    /// test them for null first, so a component added without Build does nothing.
    /// </summary>
    public UiVortexController? vortex;
    public UiFishEyeEffect? fishEye;
    public UiFullscreenHalftoneEffect? halftone;
    public Image? bar;
    public Image? bar2;
    public RectTransform? perspective;
    public Text? pageText;
    public RectTransform? pageCursor;
    /// <summary>
    /// Holds the paging state between button presses; null until BuildPaging runs, and Page and
    /// ShowPage then do nothing.
    /// </summary>
    private ScrollPageTool<int>? mPages;
    // Four numbers in a window of four: the cursor walks to the last one.
    private readonly int[] mPageNumbers = [1, 2, 3, 4];

    public static void Build(Scene scene)
    {
        SceneKit.Camera(kBackground);
        var canvas = SceneKit.Canvas("EffectsCanvas").transform;
        if (UiManager.Instance == null)
            UiTemplates.Register();
        // Created before the tiles so that their effects can be stored in its fields as they are
        // built.
        var demo = new GameObject("[EffectsDemo]").AddComponent<EffectsDemo>();
        SceneKit.Label(canvas, "Title", "Interface effects", new Vector2(0, 590), new Vector2(680, 60), 40, kInk);
        var picture = UiArt.Get(kPicture);

        // Row 1: mask, perspective, skew.
        var mask = Tile<UiMaskImage>(canvas, "UiMaskImage", 0, 0);
        mask.sprite = picture;
        mask.centerSize = 160f;
        mask.centerUv = new Vector4(0.35f, 0.35f, 0.65f, 0.65f);
        var persp = Tile<Image>(canvas, "UiPerspectiveFx", 1, 0);
        persp.sprite = picture;
        var fx = persp.gameObject.AddComponent<UiPerspectiveFx>();
        fx.subdivision = 6;
        fx.perspectiveScale = 0.004f;
        fx.referencePoint = canvas;
        // Update turns this rectangle about its vertical axis, which gives the perspective effect
        // a changing depth to show.
        demo.perspective = persp.rectTransform;
        var skew = Tile<UiSkewImage>(canvas, "UiSkewImage", 2, 0);
        skew.sprite = picture;
        skew.OffsetLeftTop = new Vector3(40f, 0f, 0f);
        skew.OffsetRightTop = new Vector3(40f, 0f, 0f);
        skew.OffsetRightBottom = new Vector3(-10f, 10f, 0f);

        // Row 2: vortex, text gradient, five-texture hover image.
        var vortexImage = Tile<UiVortexImage>(canvas, "UiVortexImage", 0, 1);
        vortexImage.sprite = picture;
        var controller = vortexImage.gameObject.AddComponent<UiVortexController>();
        controller.pivotTransform = vortexImage.rectTransform;
        vortexImage.controller = controller;
        demo.vortex = controller;
        // The label helper creates the Text itself, so this cell cannot go through Tile and has to
        // place itself with TileCentre and add its own caption.
        var gradientText = SceneKit.Label(canvas, "GradientText", "Zov\nKitchen", TileCentre(1, 1), new Vector2(200, 180), 56, Color.white);
        gradientText.fontStyle = FontStyle.Bold;
        var gradient = gradientText.gameObject.AddComponent<TextGradient>();
        gradient.startColor = new Color32(255, 200, 60, 255);
        gradient.endColor = new Color32(220, 60, 40, 255);
        Caption(canvas, "TextGradient", 1, 1);
        var hover = Tile<UiHorizontalHoverImage>(canvas, "UiHorizontalHoverImage", 2, 1);
        // When the shader is not found the tile stays on screen with the material it already has.
        if (Shader.Find("UI/HorizontalHover") is { } hoverShader)
        {
            var material = new Material(hoverShader);
            // The count starts at 1 because the same number ends both the shader property and the
            // resource path; the invariant culture keeps the digits plain in both.
            for (var i = 1; i <= 5; i++)
                material.SetTexture(UiHorizontalHoverImage.kTexturePrefix + i.ToString(CultureInfo.InvariantCulture), Resources.Load<Texture2D>(kHoverPrefix + i.ToString(CultureInfo.InvariantCulture)));
            hover.material = material;
        }

        // Row 3: fish-eye, halftone, light sweep.
        demo.fishEye = ShaderTile<UiFishEyeEffect>(canvas, "UiFishEyeEffect", 0, 2, picture, (fx, i) => fx.image = i);
        demo.halftone = ShaderTile<UiFullscreenHalftoneEffect>(canvas, "UiFullscreenHalftoneEffect", 1, 2, picture, (fx, i) => fx.image = i);
        var clock = new GameObject("SweepClock").AddComponent<UiLightSweepTimeSource>();
        var sweep = ShaderTile<UiLightSweep>(canvas, "UiLightSweep", 2, 2, picture, (fx, i) => fx.image = i);
        sweep.timeSource = clock;

        // Row 4: the two bars and the flicker.
        demo.bar = Bar<ZzzStyleBarShaderPropSync>(canvas, "ZzzStyleBarShaderPropSync", 0, 3, kBarFill, (fx, i) => fx.image = i).image;
        demo.bar2 = Bar<ZzzStyleBar2ShaderPropSync>(canvas, "ZzzStyleBar2ShaderPropSync", 1, 3, kBarFillBlue, (fx, i) => fx.image = i).image;
        var glow = Tile<Image>(canvas, "UiImageFlicker", 2, 3);
        glow.sprite = UiArt.Get(UiArt.kGlow);
        glow.color = new Color(1f, 0.75f, 0.2f, 1f);
        glow.gameObject.AddComponent<UiImageFlicker>().image = glow;

        // Row 5: external mesh, spin and car, paging.
        var star = Tile<UiExternalMeshInputImage>(canvas, "UiExternalMeshInputImage", 0, 4);
        star.sourceMesh = StarMesh();
        star.force2D = true;
        // The spinning star sits 40 above the cell's centre and the car's path 40 below it, so the
        // two share one cell and one caption.
        var spin = SceneKit.Rect("Spin", canvas, TileCentre(1, 4) + new Vector2(0, 40), new Vector2(90, 90));
        var spinImage = spin.gameObject.AddComponent<Image>();
        spinImage.sprite = UiArt.Get(UiKit.kIconStar);
        spin.gameObject.AddComponent<InfinityRotate>().speed = new Vector3(0f, 0f, 90f);
        var car = SceneKit.Rect("Car", canvas, TileCentre(1, 4), new Vector2(60, 36));
        var carImage = car.gameObject.AddComponent<Image>();
        carImage.sprite = UiArt.Get(UiKit.kButtonRed);
        var move = car.gameObject.AddComponent<MainMenuCarMove>();
        // The end points are 1 by 1 rectangles with no graphic, so they mark positions 160 apart
        // without being drawn.
        move.p0 = SceneKit.Rect("CarFrom", canvas, TileCentre(1, 4) + new Vector2(-80, -40), Vector2.One);
        move.p1 = SceneKit.Rect("CarTo", canvas, TileCentre(1, 4) + new Vector2(80, -40), Vector2.One);
        move.target = carImage;
        move.timeScale = 0.4f;
        Caption(canvas, "InfinityRotate, MainMenuCarMove", 1, 4);
        demo.BuildPaging(canvas);
    }

    /// <summary>
    /// Runs on the instance because the buttons' callbacks must reach its mPages. The text and
    /// cursor must exist before the closing ShowPage call, which returns early if either is null.
    /// </summary>
    private void BuildPaging(Transform canvas)
    {
        var centre = TileCentre(2, 4);
        mPages = new ScrollPageTool<int>(4);
        mPages.Initialize(mPageNumbers);
        pageText = SceneKit.Label(canvas, "PageWindow", "", centre + new Vector2(0, 30), new Vector2(210, 50), 32, kInk);
        pageCursor = SceneKit.Rect("PageCursor", canvas, centre + new Vector2(0, 0), new Vector2(36, 6));
        pageCursor.gameObject.AddComponent<Image>().color = new Color(0.9f, 0.4f, 0.2f, 1f);
        SceneKit.Button(canvas, "PageBack", "<", centre + new Vector2(-60, -45), new Vector2(70, 50), new Color(0.18f, 0.58f, 0.62f, 1f), () => Page(false));
        SceneKit.Button(canvas, "PageForward", ">", centre + new Vector2(60, -45), new Vector2(70, 50), new Color(0.18f, 0.58f, 0.62f, 1f), () => Page(true));
        Caption(canvas, "ScrollPageTool", 2, 4);
        ShowPage();
    }

    /// <summary>
    /// Moves the paging state first and redraws after, since ShowPage reads only the current state.
    /// </summary>
    private void Page(bool forward)
    {
        mPages?.ScrollWindow(forward);
        ShowPage();
    }

    private void ShowPage()
    {
        if (mPages == null || pageText == null || pageCursor == null)
            return;
        pageText.text = string.Join(" ", mPages.CurrentScrollWindowList);
        var centre = TileCentre(2, 4);
        // The four numbers are treated as 44 apart and centred on the cell: index 0 gives -66,
        // index 3 gives -66 + 132 = 66. The index is a float, so the cursor can also stand between
        // two numbers. A different window size or font size needs new constants.
        pageCursor.anchoredPosition = centre + new Vector2(-66f + 44f * mPages.CurrentScrollWindowRelativeFloatIndex, 2f);
    }

    protected override void Update()
    {
        var t = Time.time;
        if (vortex != null)
            vortex.rotValue = 0.012f * MathF.Sin(t * 1.3f);
        if (fishEye != null)
            fishEye.fisheyeStrength = 0.9f + 0.5f * MathF.Sin(t * 1.7f);
        if (halftone != null)
            halftone.hoverValue = 22f + 10f * MathF.Sin(t * 0.9f);
        // Half plus half a sine keeps the fill within 0 to 1, from empty to full.
        if (bar != null)
            bar.fillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.8f);
        // The same speed as the first bar but 1.5 radians ahead, so the two do not fill in step.
        if (bar2 != null)
            bar2.fillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.8f + 1.5f);
        // The yaw swings between 0.4 and 0.8 radians and never reaches 0, so the picture is never
        // seen face on.
        if (perspective != null)
            perspective.localRotation = Quaternion.CreateFromYawPitchRoll(0.6f + 0.2f * MathF.Sin(t), 0f, 0f);
    }

    /// <summary>
    /// Columns 0 to 2 give x = -230, 0, 230; rows 0 to 4 give y = 430, 190, -50, -290, -530. Cell
    /// (2, 4) is therefore at (230, -530).
    /// </summary>
    private static Vector2 TileCentre(int column, int row) => new(-230f + 230f * column, 430f - 240f * row);

    /// <summary>
    /// The attribute on T tells the trimmer to keep its constructors, which creating a component by
    /// type needs. The graphic is raised 14 to leave room for the caption below.
    /// </summary>
    private static T Tile<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>(Transform canvas, string caption, int column, int row) where T : Graphic
    {
        var rt = SceneKit.Rect(caption, canvas, TileCentre(column, row) + new Vector2(0f, 14f), new Vector2(190f, 180f));
        var g = rt.gameObject.AddComponent<T>();
        Caption(canvas, caption, column, row);
        return g;
    }

    /// <summary>
    /// The object is switched off while the effect is added and given its image, then on again, so
    /// the effect first becomes active with its image already set. Keep setImage between the two
    /// SetActive calls.
    /// </summary>
    private static T ShaderTile<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>(Transform canvas, string caption, int column, int row, Sprite picture, Action<T, Image> setImage) where T : MonoBehaviour
    {
        var image = Tile<Image>(canvas, caption, column, row);
        image.sprite = picture;
        image.gameObject.SetActive(false);
        var fx = image.gameObject.AddComponent<T>();
        setImage(fx, image);
        image.gameObject.SetActive(true);
        return fx;
    }

    /// <summary>
    /// Builds a sliced frame with a smaller filled image inside it. Type and fill method must be
    /// set for fillAmount to clip the picture horizontally. Only the inner object is switched off
    /// while the sync component gets its image, for the same reason as in ShaderTile.
    /// </summary>
    private static T Bar<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>(Transform canvas, string caption, int column, int row, string fill, Action<T, Image> setImage) where T : MonoBehaviour
    {
        var frame = SceneKit.Rect(caption + "Frame", canvas, TileCentre(column, row) + new Vector2(0f, 14f), new Vector2(200f, 44f));
        var frameImage = frame.gameObject.AddComponent<Image>();
        frameImage.sprite = UiArt.Get(UiKit.kBarFrame);
        frameImage.type = Image.Type.Sliced;
        var inner = SceneKit.Rect(caption, frame, Vector2.Zero, new Vector2(188f, 32f));
        var image = inner.gameObject.AddComponent<Image>();
        image.sprite = UiArt.Get(fill);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 1f;
        Caption(canvas, caption, column, row);
        inner.gameObject.SetActive(false);
        var sync = inner.gameObject.AddComponent<T>();
        setImage(sync, image);
        inner.gameObject.SetActive(true);
        return sync;
    }

    private static void Caption(Transform canvas, string text, int column, int row)
    {
        // Centred 100 below the cell's centre, just clear of a tile's lower edge at 14 - 90 = -76.
        // Long names shrink from size 17 down to 10 to fit the width.
        var label = SceneKit.Label(canvas, text + "Caption", text, TileCentre(column, row) + new Vector2(0f, -100f), new Vector2(224f, 30f), 17, kInk);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 10;
        label.resizeTextMaxSize = 17;
    }

    /// <summary>A five-pointed star lying in the x-z plane, coloured from gold in the middle to orange at the tips.</summary>
    private static UiMeshData StarMesh()
    {
        // Vertex 0 is the centre, shared by all the triangles; the rim follows as vertices 1 to
        // 10, with colors kept in the same order.
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color32> { new(255, 236, 120, 255) };
        for (var i = 0; i < 10; i++)
        {
            // Starts at 90 degrees, so the first tip points along +z, and goes round in steps of
            // 36 degrees.
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            // Even steps are the tips at radius 85, odd steps the notches between them at 36.
            var r = i % 2 == 0 ? 85f : 36f;
            vertices.Add(new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r));
            colors.Add(i % 2 == 0 ? new Color32(240, 120, 30, 255) : new Color32(255, 190, 60, 255));
        }

        var triangles = new List<int>();
        // A fan of ten triangles around the centre. The remainder closes the ring: i = 0 gives 0,
        // 1, 2 and i = 9 gives 0, 10, 1.
        for (var i = 0; i < 10; i++)
            triangles.AddRange([0, 1 + i, 1 + (i + 1) % 10]);
        return new UiMeshData { vertices = vertices.ToArray(), colors = colors.ToArray(), triangles = triangles.ToArray() };
    }
}
