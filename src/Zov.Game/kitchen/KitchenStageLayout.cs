using System.Numerics;
using Zov.Engine;

namespace Zov.Game.Kitchen;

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
    /// unlock later) keeps each at its recorded place, so a station stands where it stood at the
    /// level before; only items that no longer fit the record's places (upgraded ones are wider)
    /// are spread over the record's rows again, so no two overlap; a row still wider than the room
    /// shrinks its items to fit. Returns the rows' heights in canvas pixels, for the worktops.
    /// </summary>
    internal static float[] Respread(StageSceneSeriData data, List<(GameObject go, int index)> spawned)
    {
        var recordRows = RowHeights(data.spawnPoss);
        var halfWidth = data.bgSprite0ImageSize.X > 0 ? data.bgSprite0ImageSize.X / 2 : 360f;
        var left = -halfWidth + kRoomMargin;
        var right = halfWidth - kRoomMargin;
        var widths = spawned.Select(s => Width(s.go)).ToArray();
        if (recordRows.Length == 0 || FitsAsRecorded(data, spawned, widths, left, right))
        {
            var used = new SortedSet<float>(Comparer<float>.Create((a, b) => b.CompareTo(a)));
            foreach (var (_, i) in spawned)
                if (i < data.spawnPoss.Length)
                    used.Add(MathF.Round(data.spawnPoss[i].Y));
            return used.ToArray();
        }
        var pitch = recordRows.Length > 1 ? (recordRows[0] - recordRows[^1]) / (recordRows.Length - 1) : 180f;
        var room = new KitchenRowLayout.Room(recordRows[0] + pitch / 2, recordRows[^1] - pitch / 2, left, right, recordRows.Length, 110f);
        var plan = KitchenRowLayout.Arrange(widths, room);
        // The full record's rows where as many are used; else rows shared out evenly.
        var rowY = plan.RowY.Length == recordRows.Length ? recordRows : plan.RowY;
        for (var r = 0; r < plan.RowY.Length; r++)
        {
            var row = Enumerable.Range(0, spawned.Count).Where(k => plan.RowOf[k] == r).ToList();
            var total = row.Sum(k => widths[k]);
            var avail = right - left - (row.Count + 1) * kMinGap;
            if (total > avail && total > 0)
            {
                var shrink = avail / total;
                foreach (var k in row)
                {
                    spawned[k].go.transform.localScale *= shrink;
                    widths[k] *= shrink;
                }
                total = avail;
            }
            // Even gaps between the items and at both ends (no wider than the room's), centred.
            var gap = Math.Min(room.MaxGap, (right - left - total) / (row.Count + 1));
            var x = (left + right) / 2 - (total + gap * (row.Count - 1)) / 2;
            foreach (var k in row)
            {
                var go = spawned[k].go;
                go.transform.localPosition = new Vector3(x + widths[k] / 2, rowY[r], go.transform.localPosition.Z);
                x += widths[k] + gap;
            }
        }
        return rowY;
    }

    // Room kept clear at the kitchen's sides, and the least gap between two items of a row.
    private const float kRoomMargin = 5f;
    private const float kMinGap = 8f;

    private static float Width(GameObject go) => (go.GetComponent<KitchenHitArea>()?.size.X ?? 150f) * MathF.Abs(go.transform.localScale.X);

    // Whether the items stand at their recorded places inside the room without touching a neighbour of their row.
    private static bool FitsAsRecorded(StageSceneSeriData data, List<(GameObject go, int index)> spawned, float[] widths, float left, float right)
    {
        if (spawned.Exists(s => s.index >= data.spawnPoss.Length))
            return false;
        var boxes = spawned.Select((s, k) => (y: MathF.Round(data.spawnPoss[s.index].Y), x0: data.spawnPoss[s.index].X - widths[k] / 2, x1: data.spawnPoss[s.index].X + widths[k] / 2)).ToList();
        foreach (var row in boxes.GroupBy(b => b.y))
        {
            var ordered = row.OrderBy(b => b.x0).ToList();
            if (ordered[0].x0 < left || ordered[^1].x1 > right)
                return false;
            for (var i = 1; i < ordered.Count; i++)
                if (ordered[i].x0 < ordered[i - 1].x1)
                    return false;
        }
        return true;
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
