using System.Collections;
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

public static partial class Utilities
{
    /// <summary>Instantiates the template at resource <paramref name="path"/> under <paramref name="parent"/>; null when there is none.</summary>
    public static GameObject? ResourceInstantiate(string path, Transform? parent, bool worldPositionStays)
    {
        var template = Resources.Load<GameObject>(path);
        if (template == null)
        {
            ZovLog.VerboseLog("[Info]", "[Resource]", string.Format("Not found Resource Path: {0}, please check!", path));
            return null;
        }
        return EngineObject.Instantiate(template, parent, worldPositionStays);
    }

    public const string kUiGrayMaterialPath = "Misc/UI-GrayElement";
    public const string kUiSilhouetteMaterialPath = "Misc/UI-Silhouette";

    /// <summary>The grey interface material (loaded on every call); the engine's grey UI material when no asset overrides it.</summary>
    public static Material GetUiGrayMaterial() => Resources.Load<Material>(kUiGrayMaterialPath) ?? Material.greyUiMaterial;

    /// <summary>The silhouette interface material, or null when the content has none.</summary>
    public static Material? GetUiSilhouetteMaterial() => Resources.Load<Material>(kUiSilhouetteMaterialPath);

    /// <summary>A camera object "Default Main Camera" tagged "MainCamera" at (0, 1, -10) that clears to black and renders <paramref name="cullingMask"/>.</summary>
    public static Camera CreateDefaultCamera(int cullingMask)
    {
        var go = new GameObject("Default Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 1, -10);
        go.transform.rotation = Quaternion.Identity;
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);
        camera.cullingMask = cullingMask;
        return camera;
    }

    /// <summary>
    /// Pops an object in over 1 s of the game clock: hidden and at scale zero first, shown after
    /// the first frame (or as <paramref name="getActiveState"/> says), with an elastic overshoot.
    /// </summary>
    public static IEnumerator ElasticFxCoroutine(Transform transform, Func<GameObject, bool>? getActiveState)
    {
        if (!transform.IsAlive()) yield break;
        transform.localScale = Vector3.Zero;
        var go = transform.gameObject;
        var activeState = go.activeSelf;
        go.SetActive(false);
        var interpolator = Interpolator.Create(1f, EZovTimeType.P0Game);
        while (transform.IsAlive() && interpolator.IsContinue)
        {
            var t = interpolator.T;
            if (t > 0.0001f)
            {
                activeState = getActiveState != null ? getActiveState(go) : activeState;
                if (!go.activeSelf && go.activeSelf != activeState) go.SetActive(activeState);
            }
            transform.localScale = Vector3.One * ElasticScale(t);
            yield return null;
        }
    }

    /// <summary>The pop-in's scale at progress <paramref name="t"/>: 1 + 0.4 × clamp01(2^(-10t) × sin(t × 2π / 0.3)).</summary>
    public static float ElasticScale(float t)
    {
        var p = t == 0f || MathF.Abs(t - 1f) < 0.0001f ? 0f : MathF.Pow(2f, -10f * t) * MathF.Sin(t * MathF.Tau / 0.3f);
        return 1f + 0.4f * Math.Clamp(p, 0f, 1f);
    }

    /// <summary>Pre-order walk of a tree; stops at the first false.</summary>
    public static void ForEachTransformAndChildren(Transform root, Func<Transform, bool> onBody) =>
        TransformWalk.PreOrder(root, onBody);

    /// <summary>Copies a folder's files (and with <paramref name="recursive"/> its subfolders). Edit-time helper.</summary>
    public static void CopyDirectory(string sourceDir, string destinationDir, bool recursive)
    {
        var dir = new DirectoryInfo(sourceDir);
        if (!dir.Exists) throw new DirectoryNotFoundException("Source directory not found: " + dir.FullName);
        Directory.CreateDirectory(destinationDir);
        foreach (var file in dir.GetFiles()) file.CopyTo(Path.Combine(destinationDir, file.Name), true);
        if (!recursive) return;
        foreach (var sub in dir.GetDirectories()) CopyDirectory(sub.FullName, Path.Combine(destinationDir, sub.Name), true);
    }

    /// <summary>The mouse position mapped to the 1920 × 1080 reference, x corrected by the screen's aspect over 16:9. Edit-time helper.</summary>
    public static Vector2 GetFitScreenScaledMousePosition()
    {
        var mouse = Input.mousePosition;
        var w = Math.Max(1, Screen.width);
        var h = Math.Max(1, Screen.height);
        var aspectFix = ((float)w / h) / (16f / 9f);
        return new Vector2(mouse.X / w * 1920f * aspectFix, mouse.Y / h * 1080f);
    }
}
