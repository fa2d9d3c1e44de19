using Zov.Engine;
using Zov.Game;
using Zov.Game.Menus;

namespace Zov.Game.Tests.LevelRoad;

/// <summary>The level list: which rows are open, their marks and food bubbles, and what a tap does.</summary>
public sealed class LevelSelectTests : LevelRoadTest
{
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 101 }, 2)]
    [InlineData(new[] { 101, 103 }, 4)]
    [InlineData(new[] { 103 }, 4)]
    [InlineData(new[] { 112 }, 13)]
    public void EveryRowUpToOnePastTheLastWonLevelIsOpen(int[] won, int openRows)
    {
        foreach (var id in won)
            AddStarRecord(id, 2);
        var list = OpenList();
        Assert.Equal(LevelDataTable.Source.Count, list.Items.Count);
        for (var i = 0; i < list.Items.Count; i++)
        {
            var row = list.Items[i];
            Assert.Equal(i < openRows, row.IsUnlocked);
            Assert.Equal(!row.IsUnlocked, row.lockedGo!.activeSelf);
            Assert.Equal(row.IsUnlocked, row.unlockedGo!.activeSelf);
            Assert.Equal(won.Contains(row.LevelDataId), row.challengedGo!.activeSelf);
        }
    }

    /// <summary>A finger drag on the list: down, moves of <paramref name="step"/> a frame, up (after a pause when <paramref name="hold"/>).</summary>
    private void Drag(LevelSelectPanel list, float distance, float step, bool hold)
    {
        var view = list.scrollRect!.viewport!;
        var at = Zov.Engine.UI.RectTransformUtility.WorldToScreenPoint(null, view.position);
        // From near the list's foot; the finger may leave the list on its way up.
        var p = new System.Numerics.Vector2(at.X, at.Y - 300f);
        Host.PointerDown(p);
        Host.Step();
        for (var moved = 0f; moved < distance; moved += step)
        {
            p.Y += step;
            Host.PointerMove(p);
            Host.Step();
        }

        if (hold)
            Host.Step(20);
        Host.PointerUp(p);
        Host.Step();
    }

    [Theory]
    // Slow drags by part of a row, a fling, and a drag past the end.
    [InlineData(100f, 10f, true)]
    [InlineData(150f, 10f, true)]
    [InlineData(300f, 60f, false)]
    [InlineData(1200f, 100f, false)]
    public void AfterADragTheListRestsWithItsTopRowWhole(float distance, float step, bool hold)
    {
        foreach (var notice in EngineObject.FindObjectsOfType<Zov.Game.Ui.AnnouncementPanel>())
            EngineObject.DestroyImmediate(notice.gameObject);
        var list = OpenList();
        Step(0.5f);
        var scroll = list.scrollRect!;
        var content = scroll.content!;
        var view = scroll.viewport!;
        Drag(list, distance, step, hold);
        Assert.True(content.anchoredPosition.Y > 1f, "the drag did not move the list");
        Step(4f);

        // The highest row the list shows (faded rows are gone) is whole: none is left cut by the list's top edge.
        var viewBox = Zov.Engine.UI.RectTransformUtility.ScreenRect(view, null);
        var top = list.Items.Where(i => i.mgItem?.canvasGroup is { } g && g.alpha > 0.02f)
            .Select(i => Zov.Engine.UI.RectTransformUtility.ScreenRect((Zov.Engine.UI.RectTransform)i.transform, null))
            .Where(r => r.max.Y > viewBox.min.Y && r.min.Y < viewBox.max.Y).MaxBy(r => r.max.Y);
        Assert.True(top.max.Y <= viewBox.max.Y + 0.5f, $"the top row at {top.min.Y:0.0}..{top.max.Y:0.0} is cut by the list's top at {viewBox.max.Y:0.0}");
        Assert.Equal(System.Numerics.Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void RowsShowTheirPositionBestStarsAndTheDishTheirLevelBrings()
    {
        AddStarRecord(101, 3);
        AddStarRecord(103, 1);
        // Without level 102 the rows after it move up: the number is the position, not the id.
        LevelDataTable.Source.Remove("102");
        var list = OpenList();
        var byId = list.Items.ToDictionary(r => r.LevelDataId);
        Assert.Equal("1", byId[101].levelNameText!.text);
        Assert.Equal("2", byId[103].levelNameText!.text);
        Assert.Equal("11", byId[112].levelNameText!.text);
        Assert.Equal([true, true, true], Stars(byId[101]));
        Assert.Equal([true, false, false], Stars(byId[103]));
        Assert.Equal([false, false, false], Stars(byId[104]));

        // Cheese comes with 103, fries with 105, lettuce with 107; other levels bring nothing.
        var withBubble = list.Items.Where(r => r.bubbleGo!.activeSelf).Select(r => r.LevelDataId).ToArray();
        Assert.Equal([103, 105, 107], withBubble);
        Assert.NotNull(byId[105].bubbleImage!.sprite);
    }

    private static bool[] Stars(LevelSelectPanelItem row) => [row.star1Go!.activeSelf, row.star2Go!.activeSelf, row.star3Go!.activeSelf];

    [Fact]
    public void TheFirstFoodRowOfAnUnlockLevelWinsAndUnknownLevelsShowNowhere()
    {
        UpgradeDataTable.Source.Add("201711", new UpgradeDataTableData { ID = 201711, unlockLevelID = 105, imageIconPath = "x" });
        UpgradeDataTable.Source.Add("201811", new UpgradeDataTableData { ID = 201811, unlockLevelID = 999, imageIconPath = "x" });
        UpgradeDataTable.Source.Add("101911", new UpgradeDataTableData { ID = 101911, unlockLevelID = 104, imageIconPath = "x" });
        var map = LevelSelectPanel.BuildFoodUnlockMap();
        Assert.Equal(201511, map[105].ID);
        Assert.False(map.ContainsKey(104));
        var list = OpenList();
        Assert.DoesNotContain(list.Items, r => r.LevelDataId == 104 && r.bubbleGo!.activeSelf);
    }

    [Fact]
    public void TheListShowsProgressNotYetWrittenAndKeepsIt()
    {
        // Won in memory, not saved yet: the list must neither hide it nor roll it back.
        AddStarRecord(101, 2);
        Storage.goldCoin.Value += 777;
        var gold = Storage.goldCoin.Value;
        var list = OpenList();
        Assert.True(list.Items[1].IsUnlocked);
        Assert.True(list.Items[0].challengedGo!.activeSelf);
        Assert.Equal(gold, Storage.goldCoin.Value);
        Assert.Contains(Storage.levelDataStarStates.Value, r => r.levelDataStorageId == 101101);
    }

    [Fact]
    public void ALockedRowRefusesTheTapAndAnOpenRowOpensItsPreparePanel()
    {
        var list = OpenList();
        list.Items[3].playBtn!.onClick.Invoke();
        Step(0.3f);
        Assert.False(list.PreparePanel.IsAlive());
        Assert.Null(Find<LevelPreparePanel>());

        var prepare = OpenPrepare(list, 0);
        Assert.Equal(101, prepare.LevelDataId);
        Assert.Equal("Level 1", prepare.titleText!.text);
    }

    [Fact]
    public void ClosingThePreparePanelKeepsTheListAndTheGameClockFrozenWhileItIsOpen()
    {
        var gameClock = Director.TimeAgentGame;
        var list = OpenList();
        var before = gameClock.TimeSource;
        Step(0.5f);
        Assert.Equal(before, gameClock.TimeSource);

        var prepare = OpenPrepare(list, 0);
        Assert.False(list.bubbleScrollMgController!.enableState);
        prepare.OnExitBtnClicked();
        Step(0.5f);
        Assert.False(prepare.IsAlive());
        Assert.True(list.IsAlive());
        Assert.True(list.bubbleScrollMgController.enableState);

        list.OnExitBtnClicked();
        Step(0.5f);
        Assert.False(list.IsAlive());
        var t = gameClock.TimeSource;
        Step(0.2f);
        Assert.True(gameClock.TimeSource > t);
    }

    // Over the main menu, the list's banner leaves the top bar's power countdown in sight.
    [Fact]
    public void TheBannerLeavesThePowerCountdownInSight()
    {
        var bar = Zov.Game.Ui.UiManager.Instance!.InstantiatePanel<MenuStateTopInfoPanel>()!;
        var list = OpenList();
        Step(1f);
        var countdown = Zov.Engine.UI.RectTransformUtility.ScreenRect((Zov.Engine.UI.RectTransform)bar.powerCountdownGo!.transform, null);
        var ribbon = list.GetComponentsInChildren<Zov.Engine.UI.RectTransform>(true).Single(t => t.name == "TitleRibbon");
        var band = Zov.Engine.UI.RectTransformUtility.ScreenRect(ribbon, null);
        Assert.True(band.yMax <= countdown.yMin, $"the banner reaches {band.yMax}, the countdown starts at {countdown.yMin}");
    }
}
