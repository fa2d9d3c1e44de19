using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game;

/// <summary>The parts of a kitchen item assembled from a stage package, handed to the kitchen's binder.</summary>
public sealed class StageKitchenItemParts
{
    public required GameObject root;
    public required PrefabSeriData data;
    /// <summary>The "img_{0}" children, in record order.</summary>
    public List<Image> images = new();
    /// <summary>The "DummyPoint{0:00}" children: one per slot.</summary>
    public Transform[] slotDummyPoints = Array.Empty<Transform>();
    /// <summary>The progress displays: one per entry of progressHudDummyPoints (none when the template is missing).</summary>
    public GameObject?[] progressHuds = Array.Empty<GameObject?>();
    /// <summary>Per processing configuration: the running and the stand-by image (none when its index is below 0).</summary>
    public (GameObject? runningGo, GameObject? standByGo)[] processingObjects = Array.Empty<(GameObject?, GameObject?)>();
    /// <summary>The "sfx_{0}" children with their key and stop-on-disable setting.</summary>
    public List<(GameObject go, string sfxKey, bool onDisableCloseSfx)> sounds = new();
}

/// <summary>
/// Builds a kitchen item from a <see cref="PrefabSeriData"/> record: the root with its
/// <see cref="GameplayZovItem"/>, images, slot points, progress displays, tap areas, effects and
/// sounds, all on layer 6. The root is assembled inactive and woken once complete, so the
/// item's components see their fields filled.
/// </summary>
public static class StageKitchenItemBuilder
{
    /// <summary>Optional extra step on the assembled parts, run before the item wakes.</summary>
    public static Action<StageKitchenItemParts>? Binder { get; set; }

    public static GameObject Build(ResourceManager resources, PrefabSeriData data)
    {
        var root = NewRectObject(data.key, null);
        root.SetActive(false);
        var parts = new StageKitchenItemParts { root = root, data = data };

        for (var i = 0; i < data.imagePaths.Length; i++)
        {
            var go = NewRectObject(string.Format("img_{0}", i), root.transform);
            var image = go.AddComponent<Image>();
            image.raycastTarget = false;
            image.sprite = resources.GetSprite(0, data.imagePaths[i]);
            var rt = (RectTransform)go.transform;
            rt.localPosition = new Vector3(data.imagePoss[i], 0);
            rt.localEulerAngles = data.imageEulers[i];
            // A flat z scale would make the image's matrix singular; keep z at 1.
            rt.localScale = new Vector3(data.imageScale[i], 1);
            rt.sizeDelta = data.imageSizes[i];
            go.SetActive(data.imageActiveStates[i]);
            parts.images.Add(image);
        }

        var configs = data.pscDeactiveStates.Length;
        parts.processingObjects = new (GameObject?, GameObject?)[configs];
        for (var i = 0; i < configs; i++)
        {
            parts.processingObjects[i] = (ImageAt(parts.images, data.pscRunningGoIndices[i]), ImageAt(parts.images, data.pscStandByGoIndices[i]));
        }

        parts.slotDummyPoints = new Transform[data.dummyPoints.Length];
        for (var i = 0; i < data.dummyPoints.Length; i++)
        {
            var go = NewRectObject(string.Format("DummyPoint{0:00}", i), root.transform);
            go.transform.localPosition = data.dummyPoints[i];
            go.transform.localEulerAngles = data.dummyPointEulers[i];
            go.transform.localScale = data.dummyPointScales[i];
            parts.slotDummyPoints[i] = go.transform;
        }

        parts.progressHuds = new GameObject?[data.progressHudDummyPoints.Length];
        var hudTemplate = data.progressHudDummyPoints.Length > 0 ? Resources.Load<GameObject>(ResourceManager.kProgressHudTemplate) : null;
        for (var i = 0; i < data.progressHudDummyPoints.Length; i++)
        {
            if (hudTemplate == null)
            {
                ContentLog.Error("Resource Path is Null: " + ResourceManager.kProgressHudTemplate);
                break;
            }
            var hud = EngineObject.Instantiate(hudTemplate, root.transform);
            hud.transform.localPosition = data.progressHudDummyPoints[i];
            SetLayer(hud);
            parts.progressHuds[i] = hud;
        }

        for (var i = 0; i < data.colliderAreaCenter.Length; i++)
        {
            var go = NewRectObject(string.Format("ColliderArea_{0}", i), root.transform);
            var area = go.AddComponent<Image>();
            area.color = new Color(1, 1, 1, 0);
            area.raycastTarget = true;
            var rt = (RectTransform)go.transform;
            rt.localPosition = new Vector3(data.colliderAreaCenter[i], 0);
            rt.sizeDelta = data.colliderAreaSize[i];
            rt.localScale = data.colliderScales[i];
        }

        for (var j = 0; j < data.fxResourcesPaths.Length; j++)
        {
            var template = Resources.Load<GameObject>(data.fxResourcesPaths[j]);
            if (template == null)
            {
                ContentLog.Error("Resource Path is Null: " + data.fxResourcesPaths[j]);
                continue;
            }
            var fx = EngineObject.Instantiate(template, root.transform);
            fx.layer = ResourceManager.kKitchenItemLayer;
            fx.transform.localPosition = data.fxPoss[j];
            fx.transform.localEulerAngles = data.fxEulers[j];
            fx.transform.localScale = data.fxScales[j];
        }

        for (var j = 0; j < data.sfxKeys.Length; j++)
        {
            var go = NewRectObject(string.Format("sfx_{0}", j), root.transform);
            var sound = go.AddComponent<OnEnablePlaySFX>();
            sound.sfxKey = data.sfxKeys[j] ?? "";
            sound.onDisableCloseSfx = data.onDisableCloseSfxSettings[j];
            parts.sounds.Add((go, sound.sfxKey, sound.onDisableCloseSfx));
        }

        var item = root.AddComponent<GameplayZovItem>();
        item.makeDataId = data.id;
        item.slots = new GameplayZovItem?[data.dummyPoints.Length];
        item.slotDummyPoints = parts.slotDummyPoints;
        item.slotProgressHuds = parts.progressHuds.Select(h => h != null ? h.GetComponentInChildren<GameplayZovItemProgress>(true) : null).ToArray();
        item.processingConfigs = new GameplayZovItem.ProcessingConfig[configs];
        for (var i = 0; i < configs; i++)
        {
            item.processingConfigs[i] = new GameplayZovItem.ProcessingConfig
            {
                runningGo = parts.processingObjects[i].runningGo,
                standByGo = parts.processingObjects[i].standByGo,
                onRunningSfx = data.pscOnRunningSfxKeys[i] ?? "",
                onCompleteSfx = data.pscOnCompleteSfxKeys[i] ?? "",
                onOvercookSfx = data.pscOnOvercookSfxKeys[i] ?? "",
                processObjectDeactive = data.pscDeactiveStates[i],
            };
        }
        item.needProcessConfig = configs > 0;

        Binder?.Invoke(parts);
        // Waking the item plays its sounds once, as a fresh template instance would.
        root.SetActive(true);
        return root;
    }

    private static GameObject? ImageAt(List<Image> images, int index) => index >= 0 && index < images.Count ? images[index].gameObject : null;

    private static GameObject NewRectObject(string name, Transform? parent)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = ResourceManager.kKitchenItemLayer };
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    private static void SetLayer(GameObject go)
    {
        go.layer = ResourceManager.kKitchenItemLayer;
        foreach (Transform child in go.transform) SetLayer(child.gameObject);
    }
}
