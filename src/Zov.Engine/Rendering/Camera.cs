using System.Numerics;

namespace Zov.Engine;

public enum CameraClearFlags
{
    /// <summary>Clear the target to <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep what is in the target (draw over it).</summary>
    Nothing,
}

/// <summary>
/// A pass over a camera's finished image (the camera renders into a temporary target, then each pass
/// in turn writes the next image; the last one writes the camera's real target). A pass must write
/// <c>destination</c> (null is the frame), for example with <see cref="Graphics.Blit"/>.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);

    /// <summary>
    /// True when, this frame, the pass would hand its source on unchanged and needs nothing from it.
    /// Such a pass is skipped; when every pass of a camera is, the camera draws straight into its target.
    /// </summary>
    bool isPassThrough => false;

    /// <summary>
    /// Asked of a camera's first pass before its image is drawn, with the content hash the image will
    /// have: true when the pass would not read an image of that content (it still has what it made of it).
    /// The camera's draws are then not sent at all, and the source's pixels are left as they were.
    /// </summary>
    bool ReusesImage(ulong contentHash) => false;
}

/// <summary>
/// An orthographic camera: it looks down +z from its transform's position (rotation about z turns the
/// view), sees <see cref="orthographicSize"/> world units above and below its centre, and draws the
/// renderers of the layers in <see cref="cullingMask"/> into <see cref="targetTexture"/> or the frame.
/// Cameras draw in ascending <see cref="depth"/>.
/// </summary>
public sealed class Camera : MonoBehaviour
{
    internal static readonly List<Camera> s_enabled = new();
    List<IImageEffect> effects = new();
    internal int m_sequence;
    static int s_sequence;

    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.192f, 0.302f, 0.475f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public float depth;
    /// <summary>Bit n set: renderers on layer n are drawn.</summary>
    public int cullingMask = -1;
    /// <summary>Where the camera draws; null is the frame.</summary>
    public RenderTexture? targetTexture;

    /// <summary>Always true: only orthographic projection is drawn.</summary>
    public bool orthographic => true;

    public int pixelWidth => targetTexture?.width ?? Screen.width;
    public int pixelHeight => targetTexture?.height ?? Screen.height;
    public float aspect => pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;

    /// <summary>The enabled camera tagged "MainCamera" (the first one enabled); null when there is none.</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in s_enabled)
                if (c.CompareTag("MainCamera")) return c;
            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static Camera[] allCameras => s_enabled.ToArray();
    public static int allCamerasCount => s_enabled.Count;

    /// <summary>Copies the enabled cameras into <paramref name="cameras"/>; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        int n = Math.Min(cameras.Length, s_enabled.Count);
        for (int i = 0; i < n; i++) cameras[i] = s_enabled[i];
        return n;
    }

    public IReadOnlyList<IImageEffect> imageEffects => effects;

    /// <summary>Adds a pass over this camera's image (passes run in the order added). Adding one twice does nothing.</summary>
    public void AddImageEffect(IImageEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        if (!effects.Contains(effect)) effects.Add(effect);
    }

    public void RemoveImageEffect(IImageEffect effect) => effects.Remove(effect);

    protected override void OnEnable()
    {
        m_sequence = ++s_sequence;
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override Component CreateCopy()
    {
        var copy = (Camera)base.CreateCopy();
        // A copy starts with no passes: they belong to components of the original's object.
        copy.effects = new List<IImageEffect>();
        return copy;
    }

    /// <summary>World point seen at the camera's centre, rotation removed: x right, y up, z forward.</summary>
    Vector3 ToView(Vector3 world) => Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    /// <summary>World position to target pixels (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = ToView(world);
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        return new Vector3(
            (v.X / halfW * 0.5f + 0.5f) * pixelWidth,
            (v.Y / halfH * 0.5f + 0.5f) * pixelHeight,
            v.Z);
    }

    /// <summary>Target pixels to a world position; the point's z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float halfH = orthographicSize, halfW = orthographicSize * aspect;
        var v = new Vector3(
            (screen.X / Math.Max(1, pixelWidth) - 0.5f) * 2f * halfW,
            (screen.Y / Math.Max(1, pixelHeight) - 0.5f) * 2f * halfH,
            screen.Z);
        return transform.position + Vector3.Transform(v, transform.rotation);
    }

    /// <summary>World position to viewport coordinates (0..1 across the target).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, pixelWidth), s.Y / Math.Max(1, pixelHeight), s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z));

    /// <summary>World to target pixels as one matrix (for renderers): Vector3.Transform(world, m).</summary>
    public Matrix4x4 worldToTargetMatrix
    {
        get
        {
            float halfH = orthographicSize, halfW = orthographicSize * aspect;
            var view = Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation));
            var toPixels = Matrix4x4.CreateScale(pixelWidth * 0.5f / halfW, pixelHeight * 0.5f / halfH, 1f)
                * Matrix4x4.CreateTranslation(pixelWidth * 0.5f, pixelHeight * 0.5f, 0f);
            return view * toPixels;
        }
    }

    /// <summary>True when this camera draws objects on the layer.</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32 && (cullingMask & (1 << layer)) != 0;

    internal static void ResetAll()
    {
        s_enabled.Clear();
        s_sequence = 0;
    }
}
