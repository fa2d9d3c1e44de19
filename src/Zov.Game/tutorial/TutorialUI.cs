using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>
/// The overlay of a tutorial template: the darkening with its spotlight holes, the input mask and
/// the skip button. While the template lives it is the current one; the steps and their actions
/// reach the mask and the holes only through it.
/// </summary>
public class TutorialUI : MonoBehaviour
{
    public const string kHoleShader = "UI/TutorialHollowOut";
    public static readonly Color kDarkening = new(0.02f, 0.01f, 0.05f, 0.66f);

    public static TutorialUI? CurrentTutorialUI { get; private set; }

    public UITutorialInputMask? _inputMask;
    public UIHollowOut? _uiHollowOut;
    public Button? _skipButton;
    public Text? _skipText;

    private Canvas? _rootCanvas;
    private RectTransform? mRectTransform;
    private readonly List<UITutorialObject> mPlacedHints = new();

    /// <summary>The hints (fingers) placed over targets while this overlay runs; they stand on the root canvas.</summary>
    public IReadOnlyList<UITutorialObject> PlacedHints => mPlacedHints;

    internal void AddPlacedHint(UITutorialObject hint)
    {
        if (!mPlacedHints.Contains(hint))
            mPlacedHints.Add(hint);
    }

    /// <summary>A step has ended: the hints it placed go with it.</summary>
    public void HidePlacedHints()
    {
        foreach (var hint in mPlacedHints)
            if (hint.IsAlive())
                hint.gameObject.SetActive(false);
    }

    public Canvas? RootCanvas => _rootCanvas != null ? _rootCanvas : _rootCanvas = GetComponentInParent<Canvas>();

    public RectTransform? rectTransform => mRectTransform ??= transform as RectTransform;

    public bool EnableInput => _inputMask != null && _inputMask.InputEnable;

    public static readonly Vector2 kSkipSize = new(150f, 60f);

    /// <summary>The skip button's centre from the top left corner of the screen.</summary>
    public static readonly Vector2 kSkipAnchoredPosition = new(105f, -158f);

    /// <summary>
    /// Gives a template root its overlay: the darkening, the full-screen mask (with the child
    /// rectangle of the area input) and the skip button, in that order from the back.
    /// </summary>
    public static TutorialUI AddTo(GameObject root)
    {
        if (root.GetComponent<TutorialUI>() is { } existing)
            return existing;
        var rt = root.transform as RectTransform ?? root.AddComponent<RectTransform>();
        var darken = UiBuilder.Stretch(UiBuilder.Node("Darkening", rt));
        var image = UiBuilder.Image(darken, null, kDarkening);
        if (Shader.Find(kHoleShader) is { } shader)
            image.material = new Material(shader);
        var hollow = darken.gameObject.AddComponent<UIHollowOut>();

        var maskRt = UiBuilder.Stretch(UiBuilder.Node("InputMask", rt));
        UiBuilder.Image(maskRt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        var mask = maskRt.gameObject.AddComponent<UITutorialInputMask>();
        var area = UiBuilder.Node("InputArea", maskRt, Vector2.Zero, Vector2.Zero);
        mask._inputArea = area;

        var skip = UiBuilder.Button("Skip", rt, Vector2.Zero, kSkipSize, UiBuilder.kGrey, "", out var skipText, 28);
        var skipRt = (RectTransform)skip.transform;
        // A longer caption ("Пропустить") shrinks to stay inside the button's rounded ends.
        skipText.rectTransform.sizeDelta = kSkipSize - new Vector2(28f, 8f);
        skipText.resizeTextMinSize = 14;
        skipText.resizeTextMaxSize = 28;
        skipText.resizeTextForBestFit = true;
        if (skipRt.parent != null && skipRt.parent.Find("Shadow") is RectTransform shadow)
            shadow.name = "SkipShadow";
        // Top left, over the shelf between a level's top bar and its customers' orders; a template over another
        // screen puts it elsewhere (PlaceSkip).
        PlaceSkip(skipRt, new Vector2(0f, 1f), kSkipAnchoredPosition);

        var ui = root.AddComponent<TutorialUI>();
        ui._inputMask = mask;
        ui._uiHollowOut = hollow;
        ui._skipButton = skip;
        ui._skipText = skipText;
        // Its parts were set after it woke.
        ui.Init();
        return ui;
    }

    private bool mInitialised;

    protected override void Awake()
    {
        CurrentTutorialUI = this;
        Init();
    }

    private void Init()
    {
        if (mInitialised || _inputMask == null)
            return;
        mInitialised = true;
        if (rectTransform != null)
        {
            rectTransform.anchorMin = Vector2.Zero;
            rectTransform.anchorMax = Vector2.One;
            rectTransform.offsetMin = Vector2.Zero;
            rectTransform.offsetMax = Vector2.Zero;
            rectTransform.localScale = Vector3.One;
        }
        _inputMask?.InitInputModule(RootCanvas);
        if (_skipButton != null)
            _skipButton.onClick.AddListener(OnSkipBtnClicked);
        if (_skipText != null)
            _skipText.text = PoEditSyncer.ToTrans("_(\"Skip\")");
    }

    /// <summary>Moves the skip button (with its shadow) to a point given from the screen's centre.</summary>
    public void PlaceSkip(Vector2 position)
    {
        if (_skipButton != null && _skipButton.transform is RectTransform rt)
            PlaceSkip(rt, new Vector2(0.5f, 0.5f), position);
    }

    private static void PlaceSkip(RectTransform skip, Vector2 anchor, Vector2 position)
    {
        skip.anchorMin = skip.anchorMax = anchor;
        skip.anchoredPosition = position;
        if (skip.parent?.Find("SkipShadow") is RectTransform shadow)
        {
            shadow.anchorMin = shadow.anchorMax = anchor;
            shadow.anchoredPosition = position + new Vector2(0f, -10f);
        }
    }

    /// <summary>Puts the skip button (with its shadow) in front of the template's own objects.</summary>
    internal void BringSkipToFront()
    {
        if (_skipButton == null)
            return;
        transform.Find("SkipShadow")?.SetAsLastSibling();
        _skipButton.transform.SetAsLastSibling();
    }

    public void SetInputEnable(bool enable)
    {
        if (_inputMask != null)
            _inputMask.InputEnable = enable;
    }

    public void SetInputType(TutorialInputTypeFlag kinds) => _inputMask?.SetInputType(kinds);

    public void SetInputTarget(GameObject? target, TutorialInputTypeFlag kinds) => _inputMask?.SetInputTarget(target, kinds);

    public void SetInputArea(RectTransform? area, Vector2 position, TutorialInputTypeFlag kinds) => _inputMask?.SetInputArea(area, position, kinds);

    public void SetInputBubble(Transform? container) => _inputMask?.SetInputBubble(container);

    /// <summary>Nothing passes until an action chooses a new target.</summary>
    public void ClearInput() => _inputMask?.ClearInputModule();

    public void SendFakeClick(PointerEventData eventData) => _inputMask?.SendFakeClick(eventData);

    public void SendUnblockFakeClick(GameObject target, PointerEventData eventData) => _inputMask?.SendUnblockFakeClick(target, eventData);

    /// <summary>Shows or hides the darkening (its holes stay).</summary>
    public void SetMaskVisible(bool visible)
    {
        if (_uiHollowOut != null)
            _uiHollowOut.gameObject.SetActive(visible);
    }

    public void AddUnMaskArea(Transform? area, RectTransform? canvasRectTransform, float radius) =>
        _uiHollowOut?.AddUnmaskArea(area, canvasRectTransform, radius);

    public void ClearUnmaskArea() => _uiHollowOut?.ClearUnmaskArea();

    /// <summary>
    /// Whether an input may reach a scene object that the level hits itself (a kitchen item): true
    /// without a tutorial overlay, else as the overlay's mask decides.
    /// </summary>
    public static bool AllowsSceneInput(GameObject hit, Vector2 screenPosition, TutorialInputTypeFlag kind)
    {
        var ui = CurrentTutorialUI;
        if (ui == null || !ui.IsAlive() || ui._inputMask == null || !ui._inputMask.isActiveAndEnabled)
            return true;
        return ui._inputMask.AllowsSceneInput(hit, screenPosition, kind);
    }

    /// <summary>A scene object handled an input that passed the overlay.</summary>
    public static void SceneInputDelivered(TutorialInputTypeFlag kind)
    {
        if (CurrentTutorialUI != null)
            WaitInputCallEnd.OnReceiveInput.Raise(kind);
    }

    public void OnSkipBtnClicked()
    {
        if (TutorialPanel.Available)
            TutorialPanel.Instance?.SkipTutorial();
    }

    protected override void OnDestroy()
    {
        if (CurrentTutorialUI == this)
            CurrentTutorialUI = null;
        // Placed hints left the overlay for the root canvas: they end with it, whatever ended it.
        foreach (var hint in mPlacedHints)
            if (hint.IsAlive() && !hint.transform.IsChildOf(transform))
                EngineObject.Destroy(hint.gameObject);
        mPlacedHints.Clear();
    }
}

/// <summary>
/// The darkening image with up to three round holes over targets. Each frame every hole's object is
/// projected into the canvas and written to the material as "_Sphere" + index: (x, y) relative to the
/// canvas pivot over its size, the radius, and w.
/// </summary>
public class UIHollowOut : MonoBehaviour
{
    public Canvas? _canvas;
    public float _z = 0.07f;
    public float _w = 90f;

    private List<Transform?>? _transforms;
    private List<float>? _radius;
    private List<Camera?>? mCameras;
    private Image? _image;
    private Material? _material;
    private Camera? _targetCamera;

    public Material? Material => _image != null ? _image.material : null;

    public int HoleCount => _transforms?.Count ?? 0;

    /// <summary>The objects the holes stand over, in hole order.</summary>
    public IReadOnlyList<Transform?> HoleTargets => _transforms ?? (IReadOnlyList<Transform?>)Array.Empty<Transform?>();

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        if (_image != null)
        {
            _material = _image.material;
            if (_material != null && !ReferenceEquals(_material, Graphic.defaultGraphicMaterial))
            {
                _image.material = new Material(_material);
                // Unset values are not sent to the shader, which would keep the last overlay's holes.
                for (var i = 0; i < 3; i++)
                    _image.material.SetVector("_Sphere" + i, Vector4.Zero);
            }
        }
        _targetCamera ??= Camera.main;
    }

    public void SetTargetCamera(Camera? camera) => _targetCamera = camera;

    /// <summary>Adds a hole over an object; its camera is the world camera of the canvas on canvasRectTransform, else the main one.</summary>
    public void AddUnmaskArea(Transform? area, RectTransform? canvasRectTransform, float radius)
    {
        _transforms ??= new List<Transform?>();
        _radius ??= new List<float>();
        mCameras ??= new List<Camera?>();
        _transforms.Add(area);
        _radius.Add(radius);
        var canvas = canvasRectTransform != null ? canvasRectTransform.GetComponent<Canvas>() : null;
        // Each hole keeps the camera that sees its own object; a world canvas without one is seen by the main camera.
        _targetCamera = canvas == null ? Camera.main
            : canvas.worldCamera != null ? canvas.worldCamera
            : canvas.renderMode == RenderMode.WorldSpace ? Camera.main : null;
        mCameras.Add(_targetCamera);
    }

    public void ClearUnmaskArea()
    {
        if (_transforms == null)
        {
            _radius = null;
            return;
        }
        _transforms.Clear();
        _radius?.Clear();
        mCameras?.Clear();
        var material = Material;
        if (material == null)
            return;
        for (var i = 0; i < 3; i++)
            material.SetVector("_Sphere" + i, Vector4.Zero);
    }

    protected override void LateUpdate() => Apply();

    /// <summary>Writes the hole vectors for the objects' current places.</summary>
    public void Apply()
    {
        var material = Material;
        if (_transforms == null || material == null)
            return;
        var canvasRect = (_canvas != null ? _canvas.transform : GetComponentInParent<Canvas>()?.transform) as RectTransform;
        if (canvasRect == null)
            return;
        var size = canvasRect.rect.size;
        if (size.X <= 0 || size.Y <= 0)
            return;
        material.SetFloat("_Aspect", size.Y / size.X);
        var uiCamera = UiManager.Available ? UiManager.Instance?.uiCamera : null;
        for (var i = 0; i < _transforms.Count; i++)
        {
            var target = _transforms[i];
            if (target == null || !target.IsAlive())
                continue;
            var camera = mCameras != null && i < mCameras.Count ? mCameras[i] : _targetCamera;
            var screen = RectTransformUtility.WorldToScreenPoint(camera, target.position);
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, screen, uiCamera, out var local))
                continue;
            var r = _radius != null && i < _radius.Count && _radius[i] > 0 ? _radius[i] : _z;
            material.SetVector("_Sphere" + i, new Vector4(local.X / size.X, local.Y / size.Y, r, _w));
        }
    }
}

/// <summary>A hint object of a template (a finger, an arrow) placed over a target.</summary>
public class UITutorialObject : MonoBehaviour
{
    public Canvas? _rootCanvas;
    private RectTransform? _rectTransform;

    public RectTransform? rectTransform => _rectTransform ??= transform as RectTransform;

    /// <summary>Moves the hint under its canvas at the target's screen point plus offset, turns and scales it, and shows it.</summary>
    public void PlaceOnTarget(TutorialUIElementProvider? targetElement, int renderMode, Vector2 offset, Vector3 rotation, float scale)
    {
        if (_rootCanvas == null)
            _rootCanvas = TutorialUI.CurrentTutorialUI?.GetComponentInParent<Canvas>();
        TutorialUI.CurrentTutorialUI?.AddPlacedHint(this);
        var target = targetElement?.TargetObject;
        if (renderMode is >= 0 and <= 2 && target != null && _rootCanvas != null && _rootCanvas.transform is RectTransform canvasRect)
        {
            Camera? camera = null;
            if (renderMode != 0)
            {
                var canvas = targetElement!.CanvasRectTransform != null ? targetElement.CanvasRectTransform.GetComponent<Canvas>() : null;
                camera = canvas != null && canvas.worldCamera != null ? canvas.worldCamera : Camera.main;
            }
            transform.SetParent(canvasRect, false);
            var screen = renderMode == 0
                ? new Vector2(target.transform.position.X, target.transform.position.Y)
                : RectTransformUtility.WorldToScreenPoint(camera, target.transform.position);
            var uiCamera = UiManager.Available ? UiManager.Instance?.uiCamera : null;
            RectTransformUtility.ScreenPointToLocalPointInRectangle(canvasRect, screen, uiCamera, out var local);
            transform.localPosition = new Vector3(local.X + offset.X, local.Y + offset.Y, 0f);
            transform.eulerAngles = rotation;
            transform.localScale = new Vector3(scale, scale, scale);
            KeepOnScreen(canvasRect);
        }
        gameObject.SetActive(true);
    }

    // A target by the screen's side would put the hint's offset past it: the hint moves in just enough.
    private void KeepOnScreen(RectTransform canvasRect)
    {
        if (rectTransform == null || Screen.width <= 0)
            return;
        var box = RectTransformUtility.ScreenRect(rectTransform, null);
        var dx = box.min.X < 0 ? -box.min.X : box.max.X > Screen.width ? Screen.width - box.max.X : 0f;
        if (dx != 0)
            transform.localPosition += new Vector3(dx * canvasRect.rect.width / Screen.width, 0f, 0f);
    }
}

/// <summary>A hole that a template could cut with a stencil; the game has no kind of it.</summary>
public abstract class IUnmaskArea : MonoBehaviour
{
    public abstract void Init();

    public abstract void SetTargetRectTransform(RectTransform rectTransform);

    public abstract void Clear();
}

/// <summary>A stencil hole over a rectangle; nothing in the game calls it.</summary>
public class UITutorialUnmaskArea : MonoBehaviour
{
    private RectTransform? _rectTransform;

    public void Init(int stencilId)
    {
        var image = GetComponent<Image>();
        if (image?.material != null)
        {
            var material = new Material(image.material);
            material.SetFloat("_Stencil", stencilId);
            material.SetFloat("_StencilOp", stencilId);
            material.SetFloat("_ColorMask", 0);
            image.material = material;
        }
        _rectTransform = transform as RectTransform;
    }

    public void SetRectInfo(Rect bounds)
    {
        gameObject.SetActive(true);
        if (_rectTransform == null)
            return;
        _rectTransform.sizeDelta = new Vector2(bounds.width, bounds.height) * 1.5f;
        _rectTransform.anchoredPosition = bounds.center;
    }

    public void Clear()
    {
        gameObject.SetActive(false);
        if (_rectTransform != null)
            _rectTransform.sizeDelta = Vector2.Zero;
    }
}
