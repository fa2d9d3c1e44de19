using System.Numerics;

namespace Zov.Engine.UI;

/// <summary>Clips everything below it to its rectangle (drawn as a scissor) and to its raycasts.</summary>
public class RectMask2D : UIBehaviour
{
    protected override void OnEnable()
    {
        base.OnEnable();
        if (transform is RectTransform rt) rt.uiRectMask = this;
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt.uiRectMask == this) rt.uiRectMask = null;
        base.OnDisable();
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}

/// <summary>
/// Clips the children to the rectangle of the graphic on the same object. The clip is the
/// rectangle's screen bounds (a scissor); <see cref="showMaskGraphic"/> decides whether the
/// masking graphic itself is drawn.
/// </summary>
public class Mask : UIBehaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public Graphic? graphic => GetComponent<Graphic>();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (transform is RectTransform rt) rt.uiMask = this;
    }

    protected override void OnDisable()
    {
        if (transform is RectTransform rt && rt.uiMask == this) rt.uiMask = null;
        base.OnDisable();
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);
}
