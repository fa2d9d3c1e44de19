using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game;
using Zov.Game.Tests.LevelRoad;
using Zov.Game.Menus;
using Zov.Game.Ui;

namespace Zov.Game.Tests.Ui;

/// <summary>
/// Every button takes a tap where it is drawn: a tap at its face's centre, or just inside any of its
/// face's edges, reaches that button and not a picture, card or other button drawn over it.
/// </summary>
/// <summary>What a tap on each drawn button would reach.</summary>
internal static class ButtonHits
{
    // The centre and a point just inside each edge's middle, as fractions of the face.
    private static readonly (float X, float Y)[] sProbes = [(0.5f, 0.5f), (0.06f, 0.5f), (0.94f, 0.5f), (0.5f, 0.06f), (0.5f, 0.94f)];

    private static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;

    internal static Rect ScreenBox(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        var s = c.Select(p => RectTransformUtility.WorldToScreenPoint(null, p)).ToArray();
        return Rect.MinMaxRect(s.Min(p => p.X), s.Min(p => p.Y), s.Max(p => p.X), s.Max(p => p.Y));
    }

    // Outside a masking parent (a scrolled list's viewport) the button is not drawn there.
    private static bool Clipped(Transform t, Vector2 p)
    {
        for (var a = t.parent; a != null; a = a.parent)
        {
            var masked = a.GetComponent<RectMask2D>() is { isActiveAndEnabled: true } || a.GetComponent<Mask>() is { isActiveAndEnabled: true };
            if (masked && !ScreenBox((RectTransform)a).Contains(p))
                return true;
        }
        return false;
    }

    /// <summary>The object a tap at the screen point would reach, as the event system finds it.</summary>
    internal static GameObject? TapTarget(Vector2 screen)
    {
        var es = EventSystem.current!;
        var hits = new List<RaycastResult>();
        es.RaycastAll(new PointerEventData(es) { position = screen }, hits);
        var top = hits.FirstOrDefault(h => h.gameObject != null).gameObject;
        return top == null ? null : ExecuteEvents.GetEventHandler<IPointerClickHandler>(top);
    }

    /// <summary>Taps on the buttons drawn now (under <paramref name="under"/>) that would miss them, one line each.</summary>
    internal static List<string> Misses(Transform? under, out int checkedButtons)
    {
        var misses = new List<string>();
        checkedButtons = 0;
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
        {
            if (under != null && !button.transform.IsChildOf(under))
                continue;
            if (!button.isActiveAndEnabled || !button.interactable || button.targetGraphic is not { } face || !face.isActiveAndEnabled)
                continue;
            var box = ScreenBox(face.rectTransform);
            if (box.width < 1f || box.height < 1f)
                continue;
            checkedButtons++;
            foreach (var (fx, fy) in sProbes)
            {
                var p = new Vector2(box.x + box.width * fx, box.y + box.height * fy);
                if (p.X < 0 || p.Y < 0 || p.X > Graphics.designWidth || p.Y > Graphics.designHeight || Clipped(button.transform, p))
                    continue;
                var target = TapTarget(p);
                if (!ReferenceEquals(target, button.gameObject))
                    misses.Add($"{PathOf(button.transform)} at ({p.X:0}, {Graphics.designHeight - p.Y:0}) reaches {(target == null ? "nothing" : PathOf(target.transform))}");
            }
        }
        return misses;
    }

}

public sealed class ButtonHitAreaTests : LevelRoadTest
{
    [Fact]
    public void EveryPanelTemplatesButtonsTakeTapsWhereTheyAreDrawn()
    {
        ClearStartUpPopups();
        var group = UiManager.Instance!.GetUiGroupTransform(UiTemplates.kGroupCount - 1)!;
        var misses = new List<string>();
        var total = 0;
        foreach (var path in UiTemplates.PanelPaths)
        {
            var go = EngineObject.Instantiate(Resources.Load<GameObject>(path)!, group);
            Step(1.5f); // opening animations end
            misses.AddRange(ButtonHits.Misses(go.transform, out var n).Select(m => path + ": " + m));
            total += n;
            EngineObject.DestroyImmediate(go);
            Step(0.1f);
        }
        Assert.True(total > 50, $"only {total} buttons were on screen");
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    [Fact]
    public void TheMapsButtonsTakeTapsWhereTheyAreDrawn()
    {
        ClearStartUpPopups();
        var misses = ButtonHits.Misses(null, out var n);
        Assert.True(misses.Count == 0, string.Join("\n", misses));
        var goNext = MainMenuMechanism.Instance!.goNextBtn!;
        var face = ButtonHits.ScreenBox(goNext.targetGraphic!.rectTransform);
        // The go-next button sits centred near the bottom edge, where it is drawn.
        Assert.Equal(Graphics.designWidth / 2f, face.center.X, 1);
        Assert.InRange(Graphics.designHeight - face.center.Y, 1150f, 1250f);
        Assert.True(n >= 8, $"only {n} buttons on the map");

        // A real tap at the drawn centre opens the picker.
        Host.Tap(face.center);
        Step(0.5f);
        Assert.NotNull(EngineObject.FindObjectOfType<WorldMapHoverPanel>());
    }
    [Fact]
    public void AHeldPressJustInsideTheDrawnEdgeStillClicksOnceTheButtonHasShrunk()
    {
        ClearStartUpPopups();
        var goNext = MainMenuMechanism.Instance!.goNextBtn!;
        var face = ButtonHits.ScreenBox(goNext.targetGraphic!.rectTransform);
        foreach (var p in new[] { new Vector2(face.center.X, face.yMax - 2f), new Vector2(face.xMin + 3f, face.center.Y), new Vector2(face.center.X, face.yMin + 2f) })
        {
            Host.PointerMove(p);
            Host.PointerDown(p);
            Step(0.3f); // fully pressed: the button is drawn smaller now
            Assert.True(goNext.transform.localScale.X < 1f);
            Host.PointerUp(p);
            Step(0.5f);
            Assert.True(EngineObject.FindObjectOfType<WorldMapHoverPanel>() != null, $"a press at ({p.X:0}, {Graphics.designHeight - p.Y:0}) did not open the picker");
            EngineObject.DestroyImmediate(EngineObject.FindObjectOfType<WorldMapHoverPanel>()!.gameObject);
            Step(1f);
        }
    }

    [Fact]
    public void TheUpgradeScreenAndTheLevelListTakeTapsWhereTheirButtonsAreDrawn()
    {
        ClearStartUpPopups();
        var entry = EngineObject.FindObjectsOfType<MainMenuEntryBtn>().Single(e => e.worldMapId == 101);
        Host.Tap(ButtonHits.ScreenBox(entry.playBtn!.targetGraphic!.rectTransform).center);
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<UpgradePanel>() != null, 5f), "the map's play button did not open the upgrade screen");
        Step(1f);
        var upgrade = EngineObject.FindObjectOfType<UpgradePanel>()!;
        var misses = ButtonHits.Misses(upgrade.transform, out var n);
        Assert.True(misses.Count == 0, string.Join("\n", misses));
        Assert.True(n >= 3, $"only {n} buttons on the upgrade screen");

        Host.Tap(ButtonHits.ScreenBox(upgrade.playBtn!.targetGraphic!.rectTransform).center);
        Assert.True(Host.RunUntil(() => EngineObject.FindObjectOfType<LevelSelectPanel>() is { IsListReady: true }, 5f), "no level list");
        Step(1f);
        var list = EngineObject.FindObjectOfType<LevelSelectPanel>()!;
        misses = ButtonHits.Misses(list.transform, out n);
        Assert.True(misses.Count == 0, string.Join("\n", misses));
        Assert.True(n >= 5, $"only {n} buttons on the level list");
    }
}

/// <summary>The level's own buttons (the pause button among them) take taps where they are drawn.</summary>
public sealed class KitchenButtonHitAreaTests : GameTest
{
    [Fact]
    public void TheLevelsButtonsTakeTapsWhereTheyAreDrawn()
    {
        using var level = new Zov.Game.Tests.Kitchen.KitchenLevel(104, 1f / 60f);
        level.RunUntilStarted();
        level.Host.StepSeconds(1f);
        var pause = level.Mechanism.GameStateTopInfoPanel!.pauseBtn!;
        Assert.True(pause.isActiveAndEnabled);
        var misses = ButtonHits.Misses(null, out _);
        Assert.True(misses.Count == 0, string.Join("\n", misses));
        Assert.Same(pause.gameObject, ButtonHits.TapTarget(ButtonHits.ScreenBox(pause.targetGraphic!.rectTransform).center));
    }
}
