/*
 * Checks that recorded stage data ends up as placed objects in a kitchen level, and that
 * package-built parts become working kitchen items. The layout tests fill the shared stage record
 * first, then initialize the table set, call KitchenStageLayout.Apply and step the host once
 * before reading positions. The other two skip the record: one hands its parts to
 * KitchenStageLayout.Bind, the other instantiates the progress template directly.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Kitchen;

public class StageLayoutTests : GameTest
{
    [Fact]
    public void TheStageDataPlacesItemsAndSeats()
    {
        using var level = new KitchenLevel(101, 1f / 30f, notify: false);
        // This is the record held by the ResourceManager singleton, not a copy made for the test,
        // so each value must be written before Apply runs.
        var stage = ResourceManager.Instance!.StageDeserializeObj.stageSceneSeriData;
        stage.coreItemsNodePos = new Vector3(10, 20, 0);
        stage.coreItemsNodeScale = Vector3.One;
        // The spawn arrays are parallel: index 1 in each of them describes item 1006, placed at
        // (100, -200). They must keep the same length.
        stage.spawnSources = [0, 0];
        stage.spawnIds = [1001, 1006];
        stage.spawnPoss = [new Vector3(-100, -200, 0), new Vector3(100, -200, 0)];
        stage.spawnEulers = [Vector3.Zero, Vector3.Zero];
        stage.spawnScales = [Vector3.One, Vector3.One];
        stage.customerLeftOriginPoint = new Vector3(-470, 230, 0);
        stage.customerRightOriginPoint = new Vector3(470, 230, 0);
        stage.customerDummyPoints = [new Vector3(-255, 230, 0)];
        stage.customerTipsDummyPoints = [new Vector3(-255, 120, 0)];
        level.Mechanism.OptimizedTableSet = new CookingOptimizedTableSet();
        level.Mechanism.OptimizedTableSet.Initialize();
        KitchenStageLayout.Apply(level.Mechanism);
        level.Host.Step();

        // Every item of the record is shown: each stands where the record puts it.
        Assert.Equal(new Vector3(-100, -200, 0), level.Item(1001).transform.localPosition);
        Assert.Equal(new Vector3(100, -200, 0), level.Item(1006).transform.localPosition);
        Assert.Equal(new Vector3(10, 20, 0), GameObject.Find("Canvas/CoreItems")!.transform.localPosition);
        // Seats are found by the name of their dummy point; the first entry of customerDummyPoints
        // is expected under "Seat0".
        var seat = level.Controller.slots.First(s => s.customerDummyPoint!.name == "Seat0");
        Assert.Equal(new Vector3(-255, 230, 0), seat.customerDummyPoint!.localPosition);
        Assert.Equal(new Vector3(470, 230, 0), level.Controller.rightOriginPoint!.localPosition);
    }

    [Fact]
    public void ItemsOfALaterLevelKeepTheirRecordedPlaces()
    {
        using var level = new KitchenLevel(101, 1f / 30f, notify: false);
        var stage = ResourceManager.Instance!.StageDeserializeObj.stageSceneSeriData;
        // Three rows; the cheese (1003) and the lettuce (1002) come at later levels.
        stage.spawnIds = [4002, 1003, 1001, 1002, 1006, 4001];
        // Sources, angles and scales are derived from spawnIds, so their lengths follow when an id
        // is added; spawnPoss is written by hand and must be extended with it.
        stage.spawnSources = stage.spawnIds.Select(_ => 0).ToArray();
        stage.spawnPoss = [new(-150, -200, 0), new(150, -200, 0), new(-150, -380, 0), new(150, -380, 0), new(-150, -560, 0), new(150, -560, 0)];
        stage.spawnEulers = stage.spawnIds.Select(_ => Vector3.Zero).ToArray();
        stage.spawnScales = stage.spawnIds.Select(_ => Vector3.One).ToArray();
        stage.bgSprite0ImageSize = new Vector2(720, 1280);
        level.Mechanism.OptimizedTableSet = new CookingOptimizedTableSet();
        level.Mechanism.OptimizedTableSet.Initialize();
        KitchenStageLayout.Apply(level.Mechanism);
        level.Host.Step();

        // The absent cheese sits at index 1, ahead of 1001. If shown items were packed together,
        // 1001 would move up from (-150, -380) to (150, -200), which the positions below would
        // catch.
        Assert.Null(level.Logic.Find(1003));
        // The items shown stand where the whole kitchen has them: a later level only adds to it.
        foreach (var (id, at) in new[] { (4002, new Vector3(-150, -200, 0)), (1001, new Vector3(-150, -380, 0)), (1006, new Vector3(-150, -560, 0)), (4001, new Vector3(150, -560, 0)) })
            Assert.Equal(at, level.Item(id).transform.localPosition);
    }

    [Fact]
    public void APackageBuiltItemBecomesAKitchenItemWithItsSlots()
    {
        using var level = new KitchenLevel(101, 1f / 30f);
        var root = new GameObject("grill_pkg");
        var points = new[] { new GameObject("DummyPoint00").transform, new GameObject("DummyPoint01").transform };
        foreach (var p in points)
            p.SetParent(root.transform, false);
        // The root carries no kitchen components yet; Bind has to add the item and its hit area.
        // Two dummy points must give two slots, and the hit area takes its size from the single
        // collider entry.
        var parts = new StageKitchenItemParts
        {
            root = root,
            data = new PrefabSeriData { key = "grill_pkg", id = 4002, colliderAreaCenter = [new Vector2(0, 10)], colliderAreaSize = [new Vector2(300, 120)] },
            slotDummyPoints = points,
        };
        KitchenStageLayout.Bind(parts);
        level.Host.Step();
        var item = root.GetComponent<GameplayZovItem>()!;
        Assert.Equal(2, item.slots.Length);
        // Last is used because the level may already hold an item with id 4002; the newly bound
        // one is expected at the end of the list.
        Assert.Same(item, level.Logic.zovItemList.Last(i => i.makeDataId == 4002));
        Assert.Equal(new Vector2(300, 120), root.GetComponent<KitchenHitArea>()!.size);
    }

    [Fact]
    public void PackageItemsFindTheirProgressDisplayTemplate()
    {
        using var level = new KitchenLevel(101, 1f / 30f);
        var template = Resources.Load<GameObject>(ResourceManager.kProgressHudTemplate);
        Assert.NotNull(template);
        var hud = EngineObject.Instantiate(template!);
        var progress = hud.GetComponentInChildren<GameplayZovItemProgress>(true)!;
        // The value goes in through the progress component and is read back from the view's fill
        // image after a step, so the link between the two inside the template is what is tested.
        progress.Tick(0.5f, false);
        level.Host.Step();
        Assert.Equal(0.5f, hud.GetComponent<KitchenUiProgressView>()!.fill!.fillAmount, 3);
    }
}
