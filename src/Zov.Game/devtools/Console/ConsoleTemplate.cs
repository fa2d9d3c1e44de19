/*
 * Builds the whole developer console in code as one object tree: an overlay canvas with the log
 * panel, command line and a second panel below it, and another canvas for the peek strip. Build
 * creates the pieces from top to bottom through the private helpers, then hands the finished parts
 * to a Console component on the root and connects the buttons and the input field to it. Box and
 * Label both stand on Node, which places a rectangle by anchors and offsets, and MakeButton joins
 * a Box with a caption. No built object is remembered here, so a second call makes a second tree.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;

namespace ConsoleUtility;

/// <summary>The console's template: a dark log panel over the top of the screen with its command line, and the peek toast.</summary>
public static class ConsoleTemplate
{
    /// <summary>
    /// The peek canvas takes one less, 31999, so an open console draws over the toast.
    /// </summary>
    public const int kSortingOrder = 32000;
    public const int kLogFontSize = 17;
    /// <summary>
    /// Enters the strip's height: 3 lines * (15 + 3) + 8 = 62 units. The text's insets take 8 of
    /// them, which leaves 18 for each line.
    /// </summary>
    public const int kPeekFontSize = 15;
    /// <summary>Lines the peek toast shows at most.</summary>
    public const int kPeekLines = 3;

    private static readonly Color kPanel = new(0.04f, 0.05f, 0.07f, 0.9f);
    private static readonly Color kField = new(0.15f, 0.17f, 0.21f, 1f);
    private static readonly Color kText = new(0.88f, 0.9f, 0.92f, 1f);

    /// <summary>
    /// Returns the root active, with the console canvas, the auto panel and the peek strip switched
    /// off.
    /// </summary>
    public static GameObject Build()
    {
        var root = new GameObject(ConsoleUtility.kPrefabName);
        // The input source and the Console sit on the root, not on the canvas, so hiding the
        // canvas does not deactivate them.
        var input = root.AddComponent<LegacyConsoleInput>();

        var canvas = OverlayCanvas("Canvas", root.transform, kSortingOrder);
        // Hangs from the top edge across the full width, 760 units tall. It is a raycast target,
        // so clicks on it do not fall through to UI beneath.
        var panel = Box("Panel", canvas.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -760f), Vector2.Zero, kPanel, true);
        // Keeps 74 units free below for the command line, which ends at 62, and 40 above for the
        // header, so 760 - 114 = 646 remain for the log. The colour is fully transparent because
        // Box adds an image in every case.
        var logArea = Box("LogArea", panel, Vector2.Zero, Vector2.One, new Vector2(10f, 74f), new Vector2(-10f, -40f), new Color(0f, 0f, 0f, 0f), false);
        logArea.gameObject.AddComponent<RectMask2D>();
        var log = Label("LogText", logArea, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, kLogFontSize, TextAnchor.LowerLeft);
        // The text is anchored at the lower left and may overflow, so a long log grows upwards
        // past its area, where the mask cuts it and the last lines stay in view.
        log.verticalOverflow = VerticalWrapMode.Overflow;
        log.lineSpacing = 1f;
        // Shares its strip with the title below: this text is aligned right and the title left, so
        // long wording in either can make them overlap.
        var scroll = Label("ScrollInfo", panel, new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -36f), new Vector2(-10f, -6f), 16, TextAnchor.MiddleRight);
        Label("Title", panel, new Vector2(0f, 1f), Vector2.One, new Vector2(10f, -36f), new Vector2(-10f, -6f), 16, TextAnchor.MiddleLeft).text =
            "<color=yellow>Developer console</color>  <color=gray>\\ toggle · Tab views · Up/Down history · PgUp/PgDn scroll</color>";

        // Stops 250 units short of the right edge to make room for the two buttons, each 110 wide
        // with gaps of 10.
        var field = Box("InputField", panel, Vector2.Zero, new Vector2(1f, 0f), new Vector2(10f, 12f), new Vector2(-250f, 62f), kField, true);
        var fieldText = Label("Text", field, Vector2.Zero, Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, 0f), 20, TextAnchor.MiddleLeft);
        // Markup typed into a command stays visible as plain characters instead of styling the
        // text.
        fieldText.supportRichText = false;
        var placeholder = Label("Placeholder", field, Vector2.Zero, Vector2.One, new Vector2(10f, 0f), new Vector2(-10f, 0f), 20, TextAnchor.MiddleLeft);
        placeholder.text = "type a command, e.g. help";
        placeholder.color = new Color(0.55f, 0.58f, 0.62f, 1f);
        var inputField = field.gameObject.AddComponent<InputField>();
        inputField.textComponent = fieldText;
        inputField.placeholder = placeholder;
        inputField.caretColor = kText;
        var execute = MakeButton("ExecuteButton", panel, new Vector2(1f, 0f), new Vector2(-240f, 12f), new Vector2(-130f, 62f), "Run", new Color(0.2f, 0.5f, 0.3f, 1f));
        var clear = MakeButton("ClearButton", panel, new Vector2(1f, 0f), new Vector2(-120f, 12f), new Vector2(-10f, 62f), "Clear", new Color(0.45f, 0.22f, 0.2f, 1f));

        // Begins 4 units under the panel (-764 against -760) and is 296 tall. The numbers are
        // separate, so a new panel height must be carried over here.
        var auto = Box("AutoPanel", canvas.transform, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -1060f), new Vector2(0f, -764f), new Color(0.08f, 0.09f, 0.12f, 0.92f), false);
        var autoText = Label("AutoPanelText", auto, Vector2.Zero, Vector2.One, new Vector2(12f, 8f), new Vector2(-12f, -8f), 17, TextAnchor.UpperLeft);
        auto.gameObject.SetActive(false);

        var peekCanvas = OverlayCanvas("PeekCanvas", root.transform, kSortingOrder - 1);
        // A low strip on the screen's bottom edge, below the buttons of the screens and dialogs: its
        // lines are cut at its edges and only the newest that fit are shown.
        var peek = Box("Peek", peekCanvas.transform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(8f, 4f),
            new Vector2(-8f, 4f + kPeekLines * (kPeekFontSize + 3f) + 8f), new Color(0f, 0f, 0f, 0.6f), false);
        peek.gameObject.AddComponent<RectMask2D>();
        var peekText = Label("PeekText", peek, Vector2.Zero, Vector2.One, new Vector2(10f, 4f), new Vector2(-10f, -4f), kPeekFontSize, TextAnchor.LowerLeft);
        // A long line runs on past the edge instead of wrapping, so it uses only one row of the
        // strip.
        peekText.horizontalOverflow = HorizontalWrapMode.Overflow;
        peekText.verticalOverflow = VerticalWrapMode.Truncate;
        peek.gameObject.SetActive(false);

        // The fields below are filled only after AddComponent has returned, so code that Console
        // runs during that call cannot use them.
        var console = root.AddComponent<Console>();
        console.consoleInput = input;
        console.Canvas = canvas;
        console.InputField = inputField;
        console.ExecuteButton = execute;
        console.ClearButton = clear;
        console.LogText = log;
        console.ScrollInfo = scroll;
        console.AutoPanelRoot = auto.gameObject;
        console.AutoPanelText = autoText;
        console.peekRoot = peek.gameObject;
        console.peekText = peekText;
        execute.onClick.AddListener(console.ValidateCommand);
        clear.onClick.AddListener(Console.Clear);
        inputField.onValueChanged.AddListener(console.OnInputChanged);
        canvas.gameObject.SetActive(false);
        return root;
    }

    private static Canvas OverlayCanvas(string name, Transform parent, int order)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Offsets in the layout are units of this design size and scale with the screen.
        scaler.referenceResolution = new Vector2(Graphics.designWidth, Graphics.designHeight);
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    private static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = new GameObject(name, typeof(RectTransform));
        // With false, the child keeps its local values instead of being adjusted to hold its world
        // position.
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.offsetMin = offsetMin;
        rt.offsetMax = offsetMax;
        return rt;
    }

    private static RectTransform Box(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color, bool raycast)
    {
        var rt = Node(name, parent, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = raycast;
        return rt;
    }

    private static Text Label(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, int size, TextAnchor anchor)
    {
        var text = Node(name, parent, anchorMin, anchorMax, offsetMin, offsetMax).gameObject.AddComponent<Text>();
        text.fontSize = size;
        text.color = kText;
        text.alignment = anchor;
        text.supportRichText = true;
        // Labels do not catch clicks, so a press on a caption reaches the button's image behind
        // it.
        text.raycastTarget = false;
        return text;
    }

    private static Button MakeButton(string name, Transform parent, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax, string caption, Color color)
    {
        // Both anchors are one point, so the offsets alone give the size: -240 to -130 by 12 to 62
        // is 110 by 50.
        var rt = Box(name, parent, anchor, anchor, offsetMin, offsetMax, color, true);
        Label("Caption", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, 20, TextAnchor.MiddleCenter).text = caption;
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = rt.GetComponent<Image>();
        return button;
    }
}
