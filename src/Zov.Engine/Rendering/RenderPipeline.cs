namespace Zov.Engine;

/// <summary>
/// What the host draws each frame: the frame is cleared to black; then for each enabled camera by
/// ascending depth: clear (per its flags), its renderers in sorting order, the camera hook, its image
/// effects; then the overlay hook (screen-space interface) into the frame; then the device is flushed.
/// </summary>
public static class RenderPipeline
{
    static readonly List<Camera> s_cameras = new();
    static readonly List<Renderer> s_renderers = new();
    static readonly Comparison<Camera> s_byDepth = (a, b) =>
        a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.m_sequence.CompareTo(b.m_sequence);
    static readonly Comparison<Renderer> s_bySorting = (a, b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.m_sequence.CompareTo(b.m_sequence);

    /// <summary>Called after a camera's renderers, into its target (before its image effects).</summary>
    public static Action<Camera>? cameraHook;

    /// <summary>Called after every camera, into the frame: the screen-space interface draws here.</summary>
    public static Action? overlayHook;

    /// <summary>Cameras drawn by the last <see cref="Render"/>.</summary>
    public static int lastCameraCount { get; private set; }

    public static void Render()
    {
        Graphics.SetRenderTarget(null);
        Graphics.Clear(Color.black);

        s_cameras.Clear();
        foreach (var c in Camera.s_enabled)
            if (c.isActiveAndEnabled) s_cameras.Add(c);
        s_cameras.Sort(s_byDepth);
        s_renderers.Clear();
        foreach (var r in Renderer.s_enabled)
            if (r.isActiveAndEnabled) s_renderers.Add(r);
        s_renderers.Sort(s_bySorting);

        for (int i = 0; i < s_cameras.Count; i++) RenderCamera(s_cameras[i]);
        lastCameraCount = s_cameras.Count;

        Graphics.SetRenderTarget(null);
        Call(overlayHook);
        Graphics.device.Flush();
    }

    static readonly List<IImageEffect> s_effects = new();

    static void RenderCamera(Camera cam)
    {
        var destination = cam.targetTexture;
        // Passes that would only copy their image are left out: a camera with none left draws
        // straight into its target, without a full-size copy.
        var effects = s_effects;
        effects.Clear();
        var all = cam.imageEffects;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].isPassThrough) effects.Add(all[i]);
        RenderTexture? source = null;
        bool sent = true;
        if (effects.Count > 0)
        {
            // The image is kept back until its first pass says whether it needs it.
            source = RenderTexture.GetTemporary(cam.pixelWidth, cam.pixelHeight);
            Graphics.BeginDeferred();
            try
            {
                Graphics.SetRenderTarget(source);
                if (cam.clearFlags != CameraClearFlags.SolidColor) Graphics.Clear(Color.clear);
                DrawCamera(cam);
            }
            finally
            {
                sent = !SafeReuses(effects[0], source.contentHash, cam);
                Graphics.EndDeferred(sent);
            }
        }
        else
        {
            Graphics.SetRenderTarget(destination);
            DrawCamera(cam);
            return;
        }

        var current = source;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            var next = last ? destination : RenderTexture.GetTemporary(cam.pixelWidth, cam.pixelHeight);
            try { effects[i].OnRenderImage(current, next); }
            catch (Exception e)
            {
                Debug.LogException(e, cam);
                Graphics.Blit(current, next);
            }
            RenderTexture.ReleaseTemporary(current);
            if (next != null) current = next;
        }
        // An image that was not drawn holds something unknown.
        if (!sent) source.contentHash = Texture.NextContentStamp();
    }

    static void DrawCamera(Camera cam)
    {
        if (cam.clearFlags == CameraClearFlags.SolidColor) Graphics.Clear(cam.backgroundColor);
        foreach (var r in s_renderers)
        {
            if (!cam.SeesLayer(r.gameObject.layer)) continue;
            try { r.Render(cam); }
            catch (Exception e) { Debug.LogException(e, r); }
        }
        if (cameraHook != null)
        {
            try { cameraHook(cam); }
            catch (Exception e) { Debug.LogException(e, cam); }
        }
    }

    static bool SafeReuses(IImageEffect effect, ulong contentHash, Camera cam)
    {
        try { return effect.ReusesImage(contentHash); }
        catch (Exception e)
        {
            Debug.LogException(e, cam);
            return false;
        }
    }

    static void Call(Action? hook)
    {
        if (hook == null) return;
        try { hook(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void ResetAll()
    {
        cameraHook = null;
        overlayHook = null;
        s_cameras.Clear();
        s_renderers.Clear();
        s_effects.Clear();
        lastCameraCount = 0;
    }
}
