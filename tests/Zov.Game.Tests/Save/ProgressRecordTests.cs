/*
 * Checks that progress on achievements and daily quests is counted, saved and paid out once.
 * Progress is driven by game messages or by spending through Economy, and is written one frame
 * later, so tests that need it on disk call Host.Step or Storage.Save before Restart. Claims are
 * different: they save by themselves, with the reward and the claimed mark together. After Restart
 * the managers hold new objects, so achievements and quests must be looked up again.
 */
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Tests.Save;

public sealed class ProgressRecordTests : SaveFixture
{
    /// <summary>
    /// Each message adds one to the delivery achievement, id 1 in the fixture's table, whose target
    /// is 3.
    /// </summary>
    static void Deliver(int times)
    {
        for (int i = 0; i < times; i++)
            MessageManager.Instance.Dispatch(MessageConstant.kFoodDeliver, new object?[] { 1, 1001 });
    }

    AbstractAchievement Achievement(int id) => AchievementManager.Instance.achievements.First(a => a.GetId() == id);

    [Fact]
    public void ReachingTheTargetReportsOnceAndSavesOneFrameLater()
    {
        // Five deliveries overshoot the target of 3: progress stops at 3 and completion is
        // announced once, not again for the fourth and fifth.
        Deliver(5);
        var a = Achievement(1);
        Assert.True(a.isCompleted);
        Assert.Equal(3, a.GetProgressCurrent());
        Assert.Single(Messages, "achievement_completed 1");
        // The key is still absent because the write waits for the next frame. Its suffix is the
        // position in the list, not the achievement's id.
        Assert.Null(Raw("zov_achi_is_completed_0"));
        Host.Step();
        Assert.Equal("1", Raw("zov_achi_is_completed_0"));
        Assert.Equal("3", Raw("zov_achi_stat_num_0"));
    }

    [Fact]
    public void AClaimedAchievementCannotBeClaimedAgainEvenAfterACrash()
    {
        Deliver(3);
        var a = Achievement(1);
        Assert.True(a.CanClaimReward);
        // The grant's save must already carry the claim mark: a crash or a failing popup after
        // it must not leave a granted reward claimable again.
        bool? markedAtGrant = null;
        // The handler runs inside the claim, at the moment the gold changes, and records whether
        // the mark would already be saved then. If no gold were granted the value would stay null
        // and the assert would fail.
        Storage.goldCoin.OnChanged += (_, _, _) => markedAtGrant = a.Serialize().isAcqReward;
        Assert.True(a.TryClaimReward(popupUi: false));
        Assert.True(markedAtGrant);
        Assert.False(a.TryClaimReward(popupUi: false));
        Assert.Equal(100, Storage.goldCoin.Value);

        // Nothing else is saved: the claim's own save must hold both the reward and the mark.
        Restart();
        var again = Achievement(1);
        Assert.True(again.isAcqReward);
        Assert.False(again.TryClaimReward(popupUi: false));
        Assert.Equal(100, Storage.goldCoin.Value);
        Assert.Equal(5, Storage.diamond.Value);
    }

    [Fact]
    public void AnAchievementNotCompletedCannotBeClaimed()
    {
        // One delivery of the three needed.
        Deliver(1);
        Assert.False(Achievement(1).TryClaimReward(popupUi: false));
        Assert.Equal(0, Storage.goldCoin.Value);
    }

    [Fact]
    public void RecordsAreMatchedByIdWhateverTheirSavedOrder()
    {
        // Reversing the list saves achievement 1 in the last position, while the restart builds
        // the list anew from the table. Matching by position would hand its progress of 2 to
        // achievement 3, which must stay at 0.
        Deliver(2);
        var list = AchievementManager.Instance.achievements;
        list.Reverse();
        Storage.Save();
        Restart();
        Assert.Equal(2, Achievement(1).GetProgressCurrent());
        Assert.Equal(0, Achievement(3).GetProgressCurrent());
    }

    [Fact]
    public void SpendingCountsTowardsAnAchievement()
    {
        // The two costs add up to 600, past the target of 500, so progress is expected to stop at
        // 500.
        Storage.goldCoin.SlientSetValue(1000);
        Economy.CostGoldCoin(300, "", "", "");
        Economy.CostGoldCoin(300, "", "", "");
        Assert.Equal(500, Achievement(2).GetProgressCurrent());
        Assert.True(Achievement(2).isCompleted);
    }

    [Fact]
    public void AQuestIsClaimedOnceAndItsPointsAreSavedWithTheMark()
    {
        // The reset draws today's quests, so it must come before the list is read. Task type 11 is
        // the one with a target of 1, which a single used item completes.
        Economy.CheckDailyQuestReset();
        var quest = DailyQuestManager.Instance.todayDailyQuests.First(q => q!.GetTaskType() == 11)!;
        Assert.False(DailyQuestManager.Instance.ClaimQuest(quest));
        // Emptying the list makes the item drawn next the one at index 0.
        Storage.inventories.Value.Clear();
        Economy.DrawInventory(1005, 1);
        Economy.UseInventory(Storage.inventories.Value[0]);
        Assert.True(quest.isCompleted);
        Assert.True(DailyQuestManager.Instance.ClaimQuest(quest));
        Assert.False(DailyQuestManager.Instance.ClaimQuest(quest));
        // The quest's row pays 10 of reward type 4, which arrives as daily points. The refused
        // second claim must not raise it to 20.
        Assert.Equal(10, Storage.todayDailyQuestNum.Value);
        Assert.Single(Messages, MessageConstant.kDailyQuestCompleted);

        Restart();
        var loaded = DailyQuestManager.Instance.todayDailyQuests.First(q => q!.GetTaskType() == 11)!;
        Assert.True(loaded.isAcqReward);
        Assert.False(DailyQuestManager.Instance.ClaimQuest(loaded));
        Assert.Equal(10, Storage.todayDailyQuestNum.Value);
    }

    [Fact]
    public void TheFinalRewardIsGrantedOnceAtOneHundredPoints()
    {
        Economy.CheckDailyQuestReset();
        // 99 is just too few. 130 then shows that passing one hundred is enough and that the
        // points need not match it exactly.
        Storage.todayDailyQuestNum.Value = 99;
        Assert.False(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));
        Storage.todayDailyQuestNum.Value = 130;
        bool? markedAtGrant = null;
        // As with achievements, this notes whether the claimed flag is already set when the gold
        // arrives.
        Storage.goldCoin.OnChanged += (_, _, _) => markedAtGrant = Storage.hasGottenTodayQuestReward.Value;
        Assert.True(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));
        Assert.True(markedAtGrant);
        Assert.False(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));
        Assert.Equal(2000, Storage.goldCoin.Value);
        Assert.Equal(20, Storage.diamond.Value);
        Assert.Equal(1, Economy.GetInventoryCountContainAbsent(1006));

        Restart();
        Assert.True(Storage.hasGottenTodayQuestReward.Value);
        Assert.False(DailyQuestManager.Instance.TryClaimFinalReward(popupUi: false));
        Assert.Equal(2000, Storage.goldCoin.Value);
    }

    [Fact]
    public void AnAdRefreshSwapsTheQuestForAnotherTaskTypeInTheSameSlot()
    {
        Economy.CheckDailyQuestReset();
        var slots = DailyQuestManager.Instance.todayDailyQuests;
        var old = slots[2]!;
        var swapped = old;
        // The call replaces both the caller's variable and the manager's slot, so the old quest is
        // kept in its own variable for comparison. The new id is in the store at once, with no
        // frame step.
        DailyQuestManager.Instance.RefreshOneQuest(ref swapped);
        Assert.NotSame(old, swapped);
        Assert.Same(swapped, slots[2]);
        Assert.NotEqual(old.GetTaskType(), swapped.GetTaskType());
        Assert.Equal(0, swapped.GetProgressCurrent());
        Assert.Equal(swapped.GetId().ToString(System.Globalization.CultureInfo.InvariantCulture), Raw("zov_daily_quest_id_2"));
    }

    [Fact]
    public void QuestProgressIsSavedOneFrameLaterAndComesBack()
    {
        Economy.CheckDailyQuestReset();
        MessageManager.Instance.Dispatch(MessageConstant.kCustomerLeave, new object?[] { 4, 1 });
        MessageManager.Instance.Dispatch(MessageConstant.kCustomerLeave, new object?[] { 5, 1 });
        // Without this frame the two counted messages would be lost in the restart. The third
        // message afterwards shows that the loaded quest still listens and goes on from 2 rather
        // than from 0.
        Host.Step();
        Restart();
        Assert.Equal(2, DailyQuestManager.Instance.todayDailyQuests[0]!.GetProgressCurrent());
        MessageManager.Instance.Dispatch(MessageConstant.kCustomerLeave, new object?[] { 6, 1 });
        Assert.Equal(3, DailyQuestManager.Instance.todayDailyQuests[0]!.GetProgressCurrent());
    }

    [Fact]
    public void DescriptionsFormatTheTarget()
    {
        // The text comes from the row of task type 13, "Deliver {0}", filled with the target of 3.
        Assert.Equal("Deliver 3", Achievement(1).GetDesc());
    }
}
