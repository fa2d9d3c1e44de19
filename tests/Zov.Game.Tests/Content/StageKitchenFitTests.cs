using System.Numerics;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Content;

/// <summary>The second restaurant's kitchen records: slot bars and slot contents stay on their own machine.</summary>
public class StageKitchenFitTests : GameTest
{
    // The progress bar's back picture.
    private static readonly Vector2 kBar = new(74, 16);

    private static string Source => Path.Combine(StageTestKit.RepoRoot, "content", "StageSources", "102");

    private static PrefabSeriObj Prefabs => StageJson.Parse<PrefabSeriObj>(File.ReadAllText(Path.Combine(Source, "prefab_data.json")));

    private static StageSceneSeriData Scene => StageJson.Parse<StageSceneSeriData>(File.ReadAllText(Path.Combine(Source, "stage_scene_data.json")));

    /// <summary>The box of a picture's drawn pixels (alpha at least half), from the picture's middle, y up.</summary>
    private static (Vector2 Min, Vector2 Max) DrawnBox(string imageKey)
    {
        var image = StageJson.Parse<ImageSeriObj>(File.ReadAllText(Path.Combine(Source, "image_data.json"))).seriDataList.Single(i => i.key == imageKey);
        var px = ImageCodec.Decode(File.ReadAllBytes(Path.Combine(Source, "atlas", image.textureName + ".png")), out var w, out _);
        int x0 = (int)image.rect.x, y0 = (int)image.rect.y, x1 = x0 + (int)image.rect.width, y1 = y0 + (int)image.rect.height;
        int minX = x1, minY = y1, maxX = x0, maxY = y0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (px[y * w + x].a >= 128)
                {
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x + 1);
                    maxY = Math.Max(maxY, y + 1);
                }
        var half = new Vector2(image.rect.width, image.rect.height) / 2;
        return (new Vector2(minX - x0, minY - y0) - half, new Vector2(maxX - x0, maxY - y0) - half);
    }

    private static bool Overlap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;

    [Fact]
    public void EverySlotBarStaysOnItsMachineAndClearOfOtherItems()
    {
        var prefabs = Prefabs.seriDataList;
        var scene = Scene;
        var placed = scene.spawnIds.Select((id, i) => (id, at: new Vector2(scene.spawnPoss[i].X, scene.spawnPoss[i].Y))).ToList();
        // Every upgrade level of every placed item against every level of the items in the other
        // rows (a row's own items are kept apart by the layout; the bar stays within its machine).
        var bodies = placed.SelectMany(p => prefabs.Where(r => r.id == p.id).Select(r =>
            (p.id, row: p.at.Y, min: p.at + r.colliderAreaCenter[0] - r.colliderAreaSize[0] / 2, max: p.at + r.colliderAreaCenter[0] + r.colliderAreaSize[0] / 2))).ToList();
        var bars = 0;
        foreach (var (id, at) in placed)
            foreach (var machine in prefabs.Where(r => r.id == id && r.progressHudDummyPoints.Length > 0))
            {
                // On the machine as drawn, not on its picture's clear margin.
                var drawn = DrawnBox(machine.imagePaths[0]);
                var ownMin = at + drawn.Min;
                var ownMax = at + drawn.Max;
                foreach (var point in machine.progressHudDummyPoints)
                {
                    var min = at + new Vector2(point.X, point.Y) - kBar / 2;
                    var max = at + new Vector2(point.X, point.Y) + kBar / 2;
                    Assert.True(min.X >= ownMin.X && min.Y >= ownMin.Y && max.X <= ownMax.X && max.Y <= ownMax.Y, machine.key + " bar leaves its machine");
                    Assert.DoesNotContain(bodies, b => MathF.Abs(b.row - at.Y) > 1 && Overlap(min, max, b.min, b.max));
                    bars++;
                }
                // A machine's bars stand side by side.
                var xs = machine.progressHudDummyPoints.Select(p => p.X).Order().ToList();
                for (var k = 1; k < xs.Count; k++)
                    Assert.True(xs[k] - xs[k - 1] >= kBar.X, machine.key + " bars overlap");
            }
        Assert.True(bars > 0);
    }

    [Fact]
    public void WhatAPotHoldsStaysInsideThePot()
    {
        var prefabs = Prefabs.seriDataList;
        var held = prefabs.Where(r => r.key.Contains("noodles", StringComparison.Ordinal)).Max(r => r.colliderAreaSize[0].X);
        var pots = prefabs.Where(r => r.key.Contains("_pot_", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(pots);
        foreach (var pot in pots)
        {
            // The pot's steel body spans 0.4 of the picture's width either side of its middle.
            var rim = pot.colliderAreaSize[0].X * 0.4f;
            Assert.All(pot.dummyPoints, p => Assert.InRange(MathF.Abs(p.X) + held / 2, 0, rim));
        }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void AtEveryUpgradeLevelEachRowKeepsItsMachinesApartAndOnScreen(int upgrade, bool respread)
    {
        using var level = new Zov.Game.Tests.Kitchen.KitchenLevel(101, notify: false);
        var prefabs = Prefabs.seriDataList;
        var scene = Scene;
        // Every placed item with the tap area of its upgrade's picture.
        var spawned = scene.spawnIds.Select((id, i) =>
        {
            var go = new GameObject("item" + id);
            go.transform.localPosition = scene.spawnPoss[i];
            var record = prefabs.Where(r => r.id == id).OrderBy(r => r.key, StringComparer.Ordinal).ToList();
            go.AddComponent<KitchenHitArea>().size = record[Math.Min(upgrade, record.Count) - 1].colliderAreaSize[0];
            return (go, index: i);
        }).ToList();

        KitchenStageLayout.Respread(scene, spawned);

        var boxes = spawned.Select(s => (s.go.name, y: MathF.Round(s.go.transform.localPosition.Y),
            half: s.go.GetComponent<KitchenHitArea>()!.size.X * s.go.transform.localScale.X / 2, x: s.go.transform.localPosition.X)).ToList();
        foreach (var b in boxes)
        {
            Assert.InRange(b.x - b.half, -360f, 360f);
            Assert.InRange(b.x + b.half, -360f, 360f);
            Assert.DoesNotContain(boxes, o => o.name != b.name && o.y == b.y && MathF.Abs(o.x - b.x) < o.half + b.half);
        }
        // The authored places stand while they fit; a kitchen shrinks only when a row cannot hold its items.
        Assert.Equal(respread, spawned.Any(s => s.go.transform.localPosition != scene.spawnPoss[s.index]));
        Assert.All(spawned, s => Assert.InRange(s.go.transform.localScale.X, 0.6f, 1f));
    }
}
