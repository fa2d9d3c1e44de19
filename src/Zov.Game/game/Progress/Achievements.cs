using System.Globalization;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>A long-term goal: counts one task type to a target and pays a reward once claimed.</summary>
public abstract class AbstractAchievement
{
    public bool isCompleted;
    public bool isAcqReward;
    protected GameStorage.AchiStateSaveData mSaveData = new();

    public virtual void Initialize()
    {
        mSaveData = new GameStorage.AchiStateSaveData();
        isCompleted = false;
        isAcqReward = false;
    }

    public virtual void Release()
    {
    }

    public abstract int GetId();
    public abstract string GetTitle();
    public abstract string GetDesc();
    public virtual int GetProgressCurrent() => mSaveData.statNum;
    public abstract int GetProgressMax();
    public abstract string GetRewardType();
    public abstract string GetRewardNum();
    public abstract int GetTaskType();

    /// <summary>The save record with the id and both flags filled in.</summary>
    public virtual GameStorage.AchiStateSaveData Serialize()
    {
        mSaveData.achiId = GetId();
        mSaveData.isCompleted = isCompleted;
        mSaveData.isAcqReward = isAcqReward;
        return mSaveData;
    }

    public virtual void Deserialize(GameStorage.AchiStateSaveData saveData)
    {
        mSaveData = saveData;
        isCompleted = saveData.isCompleted;
        isAcqReward = saveData.isAcqReward;
    }

    /// <summary>Completed and not yet claimed.</summary>
    public bool CanClaimReward => isCompleted && !isAcqReward;

    /// <summary>
    /// Claims the reward of a completed achievement. The claim is marked before the grant, so the
    /// grant's save holds both and a claimed reward can never be claimed again.
    /// </summary>
    public bool TryClaimReward(bool popupUi = true)
    {
        if (!CanClaimReward)
            return false;
        isAcqReward = true;
        Serialize();
        GameBusinessDirector.Instance.DrawStatReward(GetRewardType(), GetRewardNum(), popupUi, null,
            "achievement", "achievement_reward", "");
        return true;
    }
}

/// <summary>An achievement backed by one row of the achievement table.</summary>
public sealed class ExcelAchievement : AbstractAchievement
{
    readonly AchievementTableData mAchiTableData;
    GameStatSet? mGameStatSet;

    public ExcelAchievement(int id)
    {
        mAchiTableData = Utilities.RequireRow<AchievementTableData>(id, nameof(AchievementTable));
    }

    /// <summary>The progress counter; null before <see cref="Initialize"/>.</summary>
    public GameStatSet? StatSet => mGameStatSet;

    public override void Initialize()
    {
        base.Initialize();
        mGameStatSet?.Release();
        mGameStatSet = GameStatSet.Start(mAchiTableData.ID, mAchiTableData.taskType, mSaveData.statNum, mAchiTableData.taskTarget,
            mSaveData.isCompleted, OnGameStatSetChange, OnCompleted);
    }

    public override void Release()
    {
        mGameStatSet?.Release();
    }

    public override int GetId() => mAchiTableData.ID;
    public override int GetProgressMax() => mAchiTableData.taskTarget;
    public override int GetTaskType() => mAchiTableData.taskType;
    public override string GetRewardType() => mAchiTableData.rewardType;
    public override string GetRewardNum() => mAchiTableData.rewardNum;
    public override string GetTitle() => PoEditSyncer.ToTrans(mAchiTableData.title);

    public override string GetDesc() => DescOf(mAchiTableData.taskType, mAchiTableData.taskTarget);

    internal static string DescOf(int taskType, int target)
    {
        var row = Utilities.RequireRow<TaskTypeTableData>(taskType, nameof(TaskTypeTable));
        return CountedText.FormatMarkup(row.desc, target);
    }

    public override void Deserialize(GameStorage.AchiStateSaveData saveData)
    {
        base.Deserialize(saveData);
        mGameStatSet?.Deserialize(saveData.statNum, saveData.isCompleted);
    }

    void OnGameStatSetChange(GameStatSet set)
    {
        mSaveData.statNum = set.StatCurrentValue;
        Serialize();
        GameStorage.Instance?.SaveUntilNextFrame();
    }

    void OnCompleted(GameStatSet set)
    {
        isCompleted = true;
        Serialize();
        MessageManager.Instance.Dispatch(MessageConstant.kAchievementCompleted, new object?[] { GetId() });
        GameStorage.Instance?.SaveUntilNextFrame();
    }
}

/// <summary>Every achievement, one per row of the achievement table, in table order.</summary>
public sealed class AchievementManager : Singleton<AchievementManager>
{
    public List<AbstractAchievement> achievements = new(32);

    AchievementManager()
    {
    }

    protected override void OnCreate()
    {
        foreach (var row in AchievementTable.Source.Values)
            achievements.Add(new ExcelAchievement(row.ID));
    }

    /// <summary>Starts every achievement's counter, in list order.</summary>
    public void Initialize()
    {
        foreach (var achievement in achievements)
            achievement.Initialize();
    }

    protected override void OnRelease()
    {
        foreach (var achievement in achievements)
            achievement.Release();
    }
}
