using System.Numerics;
using Zov.Engine;

namespace Zov.Game;

/// <summary>
/// A downloaded restaurant's level laid out from its stage package: the kitchen items spawned at
/// their recorded places, the customers' entry, exit and seat points; and the kitchen components
/// attached to the items the package assembles.
/// </summary>
public static class KitchenStageLayout
{
    /// <summary>Lays the level out from the loaded stage data (step 7 of the level set-up).</summary>
    public static void Apply(GameMechanism mechanism)
    {
        ArgumentNullException.ThrowIfNull(mechanism);
        var data = ResourceManager.Instance?.StageDeserializeObj.stageSceneSeriData;
        if (data == null)
            return;
        // The world-map background images are the menus' WorldMapImageLoader objects; a level
        // scene without them keeps its own backdrop.
        var coreItems = GameObject.Find("Canvas/CoreItems");
        if (coreItems != null)
        {
            coreItems.transform.localPosition = data.coreItemsNodePos;
            coreItems.transform.localScale = data.coreItemsNodeScale;
        }
        var spawned = new List<(GameObject go, int index)>();
        for (var i = 0; i < data.spawnIds.Length; i++)
        {
            if (mechanism.spawnerRoot == null)
                break;
            var source = i < data.spawnSources.Length ? (Spawner.ESpawnSource)data.spawnSources[i] : Spawner.ESpawnSource.MakeTable;
            var go = Utilities.SpawnItem(source, mechanism.spawnerRoot, data.spawnIds[i], false, 0, false, mechanism.gameObject);
            if (go == null)
                continue;
            if (i < data.spawnPoss.Length)
                go.transform.localPosition = data.spawnPoss[i];
            if (i < data.spawnEulers.Length)
                go.transform.localEulerAngles = data.spawnEulers[i];
            if (i < data.spawnScales.Length)
                go.transform.localScale = data.spawnScales[i];
            spawned.Add((go, i));
        }
        // The worktops stand in the room's pixels; the items in the core node's.
        var rows = Respread(data, spawned);
        KitchenArt.BuildStageWorktops(rows.Select(y => data.coreItemsNodePos.Y + y * (data.coreItemsNodeScale.Y == 0 ? 1 : data.coreItemsNodeScale.Y)).ToArray());
        var controller = mechanism.CustomersController;
        if (controller == null)
            return;
        if (controller.leftOriginPoint != null)
            controller.leftOriginPoint.localPosition = data.customerLeftOriginPoint;
        if (controller.rightOriginPoint != null)
            controller.rightOriginPoint.localPosition = data.customerRightOriginPoint;
        for (var i = 0; i < controller.slots.Length; i++)
        {
            var slot = controller.slots[i];
            if (i < data.customerDummyPoints.Length && slot.customerDummyPoint != null)
                slot.customerDummyPoint.localPosition = data.customerDummyPoints[i];
            if (i < data.customerTipsDummyPoints.Length && slot.tipsDummyPoint != null)
                slot.tipsDummyPoint.localPosition = data.customerTipsDummyPoints[i];
        }
    }

    /// <summary>
    /// The record places the whole kitchen. A level that shows only some of its items (the others
    /// unlock later) spreads those over the record's rows again, so no row stands empty or
    /// half-used. Returns the rows' heights in canvas pixels, for the worktops.
    /// </summary>
    internal static float[] Respread(StageSceneSeriData data, List<(GameObject go, int index)> spawned)
    {
        var recordRows = RowHeights(data.spawnPoss);
        if (spawned.Count == data.spawnIds.Length || recordRows.Length == 0)
        {
            var used = new SortedSet<float>(Comparer<float>.Create((a, b) => b.CompareTo(a)));
            foreach (var (_, i) in spawned)
                if (i < data.spawnPoss.Length)
                    used.Add(MathF.Round(data.spawnPoss[i].Y));
            return used.ToArray();
        }
        var pitch = recordRows.Length > 1 ? (recordRows[0] - recordRows[^1]) / (recordRows.Length - 1) : 180f;
        var halfWidth = data.bgSprite0ImageSize.X > 0 ? data.bgSprite0ImageSize.X / 2 : 360f;
        var room = new KitchenRowLayout.Room(recordRows[0] + pitch / 2, recordRows[^1] - pitch / 2, -halfWidth + 5, halfWidth - 5, recordRows.Length, 110f);
        var widths = spawned.Select(s => s.go.GetComponent<KitchenHitArea>()?.size.X ?? 150f).ToArray();
        var plan = KitchenRowLayout.Arrange(widths, room);
        // The full record's rows where as many are used; else rows shared out evenly.
        var rowY = plan.RowY.Length == recordRows.Length ? recordRows : plan.RowY;
        for (var k = 0; k < spawned.Count; k++)
        {
            var p = plan.Places[k];
            spawned[k].go.transform.localPosition = new Vector3(p.X, rowY[plan.RowOf[k]], spawned[k].go.transform.localPosition.Z);
        }
        return rowY;
    }

    // The record's rows: the distinct heights of its places, top first.
    private static float[] RowHeights(Vector3[] places)
    {
        var rows = new List<float>();
        foreach (var p in places)
            if (!rows.Exists(y => MathF.Abs(y - p.Y) < 1f))
                rows.Add(p.Y);
        rows.Sort((a, b) => b.CompareTo(a));
        return rows.ToArray();
    }

    /// <summary>
    /// Completes a package-built item for the kitchen: its tap area from the record's collider
    /// area, and the item with its slots when the builder did not attach one.
    /// </summary>
    public static void Bind(StageKitchenItemParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var root = parts.root;
        var wasActive = root.activeSelf;
        // The item registers itself when it wakes: it must know its make id by then.
        root.SetActive(false);
        if (root.GetComponent<GameplayZovItem>() == null)
            AttachItem(parts);
        var area = root.GetComponent<KitchenHitArea>() ?? root.AddComponent<KitchenHitArea>();
        if (parts.data.colliderAreaSize.Length > 0)
        {
            area.size = parts.data.colliderAreaSize[0];
            area.offset = parts.data.colliderAreaCenter.Length > 0 ? parts.data.colliderAreaCenter[0] : Vector2.Zero;
        }
        root.SetActive(wasActive);
    }

    private static void AttachItem(StageKitchenItemParts parts)
    {
        var item = parts.root.AddComponent<GameplayZovItem>();
        item.makeDataId = parts.data.id;
        var n = parts.slotDummyPoints.Length;
        item.slots = new GameplayZovItem?[n];
        item.slotDummyPoints = new Transform?[n];
        item.progressInfos = new float[n];
        item.slotProgressHuds = new GameplayZovItemProgress?[n];
        for (var i = 0; i < n; i++)
        {
            item.slotDummyPoints[i] = parts.slotDummyPoints[i];
            var hud = i < parts.progressHuds.Length ? parts.progressHuds[i] : null;
            if (hud != null)
                item.slotProgressHuds[i] = hud.GetComponentInChildren<GameplayZovItemProgress>(true) ?? hud.AddComponent<GameplayZovItemProgress>();
        }
        item.processingConfigs = new GameplayZovItem.ProcessingConfig[parts.processingObjects.Length];
        for (var i = 0; i < item.processingConfigs.Length; i++)
        {
            var (running, standBy) = parts.processingObjects[i];
            item.processingConfigs[i] = new GameplayZovItem.ProcessingConfig
            {
                runningGo = running,
                standByGo = standBy,
                processObjectDeactive = i < parts.data.pscDeactiveStates.Length && parts.data.pscDeactiveStates[i],
            };
        }
        item.needProcessConfig = item.processingConfigs.Length > 0;
    }
}
