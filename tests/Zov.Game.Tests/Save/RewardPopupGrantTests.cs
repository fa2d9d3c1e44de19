/*
 * Checks when DrawStatReward opens a RewardPanel2, what the popup lists and when the caller's
 * callback runs. The constructor rebuilds the managers on a small Prop table, and each test then
 * grants a reward and looks for popups under Ui. Rewards come either as one type and amount or as
 * two lists joined by "|" and paired by position.
 */
using Zov.Engine;
using Zov.Game.Tests.Ui;
using Zov.Game.Core;

namespace Zov.Game.Tests.Save;

/// <summary>The economy's grants open the reward popup the way the grant's size asks for.</summary>
public sealed class RewardPopupGrantTests : UiTestBase
{
    public RewardPopupGrantTests()
    {
        // Instances left from earlier use are released first, so that those made below start on
        // this table and this storage.
        AchievementManager.Release();
        DailyQuestManager.Release();
        GameBusinessDirector.Release();
        TableImporter.RefreshTableData(["Prop"], ["""
            {"1":{"ID":1,"name":"Gold","maxNum":999999},"2":{"ID":2,"name":"Diamond","maxNum":9999},
             "5":{"ID":5,"name":"Pan","maxNum":99}}
            """]);
        GameStorage.Instance!.Initialize();
        AchievementManager.Instance.Initialize();
        GameStorage.Instance!.Load();
    }

    public override void Dispose()
    {
        AchievementManager.Release();
        DailyQuestManager.Release();
        GameBusinessDirector.Release();
        TableImporter.ClearAll();
        base.Dispose();
    }

    RewardPanel2[] OpenPopups() => Ui.GetComponentsInChildren<RewardPanel2>(true);

    [Fact]
    public void OneRewardShowsItsPopupAndCallsBackWhenItCloses()
    {
        int closed = 0;
        GameBusinessDirector.Instance.DrawStatReward(ETokenType.GoldCoin, 50, true, () => closed++, "test", "", "");
        var popup = Assert.Single(OpenPopups());
        Assert.Equal(new[] { "50" }, popup.Items.Select(i => i.rewardNumText!.text));
        // Destroying the popup stands for closing it; the callback is checked after a frame step,
        // once the destruction has been handled.
        EngineObject.Destroy(popup.gameObject);
        Host.Step();
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// In the last row, types "1|2|5" with amounts "20|3|1" mean 20 gold, 3 diamonds and 1 pan,
    /// shown as three rows in a single popup.
    /// </summary>
    [Theory]
    [InlineData("1", "20", 1)]
    [InlineData("1|2", "20|3", 2)]
    [InlineData("1|2|5", "20|3|1", 3)]
    public void AListOfRewardsShowsOnePopupWithEveryRow(string types, string nums, int rows)
    {
        GameBusinessDirector.Instance.DrawStatReward(types, nums, true, null, "test", "", "");
        var popup = Assert.Single(OpenPopups());
        Assert.Equal(rows, popup.Items.Count);
        // The gold is already paid while the popup is still open.
        Assert.Equal(20, GameStorage.Instance!.goldCoin.Value);
    }

    [Fact]
    public void NoPopupWhenNotAskedFor()
    {
        GameBusinessDirector.Instance.DrawStatReward("1|2", "20|3", false, null, "test", "", "");
        Assert.Empty(OpenPopups());
    }
}
