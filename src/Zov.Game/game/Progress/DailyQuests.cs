/*
 * Runs the day's quests: each counts progress on a task through a GameStatSet, whose callbacks
 * copy the value and the completed flag into the quest's save record and ask for a save.
 * DailyQuestManager keeps one template per table row and, apart from them, the quests in today's
 * slots, which are made from templates and then initialized. Claiming a quest adds to the day's
 * points, and enough points unlock one final reward. A quest must be initialized before saved
 * state is loaded into it, because Initialize starts from an empty record.
 */
using System.Globalization;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>One of the day's quests: counts one task type to a target and pays activity points.</summary>
public abstract class AbstractDailyQuest
{
    /// <summary>
    /// The flags live both here and in mSaveData. Code that changes one must call Serialize before
    /// saving, or the record keeps the old value.
    /// </summary>
    public bool isCompleted;
    public bool isAcqReward;
    protected GameStorage.DailyQuestSaveData mSaveData = new();

    public virtual void Initialize()
    {
        mSaveData = new GameStorage.DailyQuestSaveData();
        isCompleted = false;
        isAcqReward = false;
    }

    public virtual void Release()
    {
    }

    public abstract int GetId();
    public virtual string GetDesc() => ExcelAchievement.DescOf(GetTaskType(), GetProgressMax());
    public abstract string GetRewardType();
    public abstract string GetRewardNum();
    public abstract int GetTaskType();
    public abstract int GetProgressMax();
    public virtual int GetProgressCurrent() => mSaveData.statNum;
    public abstract void ResetStat();
    /// <summary>
    /// Makes a separate quest for the same table row, with its own record and counter, so progress
    /// in a slot does not touch the template. The result counts nothing until Initialize is called.
    /// </summary>
    public abstract AbstractDailyQuest InstantiateTemplate();

    public virtual GameStorage.DailyQuestSaveData Serialize()
    {
        mSaveData.dailyQuestId = GetId();
        mSaveData.isCompleted = isCompleted;
        mSaveData.isAcqReward = isAcqReward;
        return mSaveData;
    }

    public virtual void Deserialize(GameStorage.DailyQuestSaveData saveData)
    {
        mSaveData = saveData;
        isCompleted = saveData.isCompleted;
        isAcqReward = saveData.isAcqReward;
    }
}

/// <summary>A daily quest backed by one row of the daily task table.</summary>
public sealed class ExcelDailyQuest : AbstractDailyQuest
{
    readonly DailyTaskTableData mDailyTaskTableData;
    GameStatSet? mGameStatSet;

    public ExcelDailyQuest(int id)
    {
        mDailyTaskTableData = Utilities.RequireRow<DailyTaskTableData>(id, nameof(DailyTaskTable));
    }

    public GameStatSet? StatSet => mGameStatSet;

    public override void Initialize()
    {
        // The base call comes first because the counter is started from the fresh record, at 0 and
        // not completed. A repeated call releases the previous counter before replacing it.
        base.Initialize();
        mGameStatSet?.Release();
        mGameStatSet = GameStatSet.Start(mDailyTaskTableData.ID, mDailyTaskTableData.taskType, mSaveData.statNum, mDailyTaskTableData.taskTarget,
            mSaveData.isCompleted, OnGameStatSetChange, OnCompleted);
    }

    public override void Release()
    {
        mGameStatSet?.Release();
    }

    public override int GetId() => mDailyTaskTableData.ID;
    public override int GetTaskType() => mDailyTaskTableData.taskType;
    public override int GetProgressMax() => mDailyTaskTableData.taskTarget;
    public override string GetRewardType() => mDailyTaskTableData.rewardType;
    public override string GetRewardNum() => mDailyTaskTableData.rewardNum;
    /// <summary>
    /// Does nothing before Initialize, when there is no counter yet.
    /// </summary>
    public override void ResetStat() => mGameStatSet?.ResetAchiStat();
    public override AbstractDailyQuest InstantiateTemplate() => new ExcelDailyQuest(mDailyTaskTableData.ID);

    public override void Deserialize(GameStorage.DailyQuestSaveData saveData)
    {
        base.Deserialize(saveData);
        // Hands the loaded progress to the running counter. Without one, only the record and flags
        // are set, and a later Initialize would discard them.
        mGameStatSet?.Deserialize(saveData.statNum, saveData.isCompleted);
    }

    /// <summary>
    /// Called by the counter with its new value. Without a storage instance the progress is still
    /// kept in the record, but no save is requested.
    /// </summary>
    void OnGameStatSetChange(GameStatSet set)
    {
        mSaveData.statNum = set.StatCurrentValue;
        Serialize();
        GameStorage.Instance?.SaveUntilNextFrame();
    }

    /// <summary>
    /// Marks the quest ready to claim and sends no message; kDailyQuestCompleted goes out only when
    /// ClaimQuest succeeds.
    /// </summary>
    void OnCompleted(GameStatSet set)
    {
        isCompleted = true;
        Serialize();
        GameStorage.Instance?.SaveUntilNextFrame();
    }
}

/// <summary>The quest templates (one per daily task row) and today's five quests.</summary>
public sealed class DailyQuestManager : Singleton<DailyQuestManager>
{
    public const int kFinalRewardPoints = GameBusinessDirector.kDailyQuestTargetQuestNum;

    public List<AbstractDailyQuest> dailyQuests = new(32);
    public AbstractDailyQuest?[] todayDailyQuests = new AbstractDailyQuest?[GameStorage.kTodayDailyQuestSlots];

    DailyQuestManager()
    {
    }

    protected override void OnCreate()
    {
        // Building a template only looks up its row. No counter is started here.
        foreach (var row in DailyTaskTable.Source.Values)
            dailyQuests.Add(new ExcelDailyQuest(row.ID));
    }

    protected override void OnRelease()
    {
        // Slots can be empty, hence the null check. Releasing a template that was never
        // initialized does nothing.
        for (int i = 0; i < todayDailyQuests.Length; i++)
            todayDailyQuests[i]?.Release();
        foreach (var template in dailyQuests)
            template.Release();
    }

    /// <summary>The template with this id, or null.</summary>
    public AbstractDailyQuest? FindTemplate(int id)
    {
        // Searches by id because RefreshOneQuest shuffles this list, so a template's position says
        // nothing about its row.
        foreach (var template in dailyQuests)
            if (template.GetId() == id)
                return template;
        return null;
    }

    /// <summary>Swaps one of today's quests for a fresh quest of another task type, then saves.</summary>
    public void RefreshOneQuest(ref AbstractDailyQuest data)
    {
        int slot = Array.IndexOf(todayDailyQuests, data);
        if (slot >= 0)
        {
            // Shuffling and then taking the first template of another type makes the choice
            // random: for a quest of type 3 and shuffled types 3, 3, 5, the third is taken.
            Utilities.Shuffle(dailyQuests);
            int type = data.GetTaskType();
            foreach (var template in dailyQuests)
            {
                if (template.GetTaskType() == type)
                    continue;
                // The old quest is released before its slot is overwritten, so its counter does
                // not run on unseen. The ref parameter then points the caller at the new quest.
                todayDailyQuests[slot]?.Release();
                var quest = template.InstantiateTemplate();
                quest.Initialize();
                todayDailyQuests[slot] = quest;
                data = quest;
                break;
            }
        }
        // Also reached when the quest is in no slot or no other task type exists. The same quest
        // then stays, with its counter reset.
        data.ResetStat();
        GameStorage.Current.Save();
    }

    /// <summary>
    /// Claims a completed quest's points: adds them to the day's points, marks the quest claimed,
    /// saves both together and reports "daily_quest_completed". A quest already claimed is refused.
    /// </summary>
    public bool ClaimQuest(AbstractDailyQuest quest)
    {
        if (!quest.isCompleted || quest.isAcqReward)
            return false;
        var storage = GameStorage.Current;
        // Parsed before anything changes, so a bad reward text throws with points and flag
        // untouched. It must be a single number, not a "|" list.
        int points = int.Parse(quest.GetRewardNum(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        storage.todayDailyQuestNum.SetValue(storage.todayDailyQuestNum.Value + points,
            new GameBusinessDirector.SourceTriple("daily_quest", "daily_quest_num", "main_menu"));
        quest.isAcqReward = true;
        // Copies the claimed flag into the record before the save. The message follows the save,
        // so its listeners find the points and the claim already stored.
        quest.Serialize();
        storage.Save();
        MessageManager.Instance.Dispatch(MessageConstant.kDailyQuestCompleted);
        return true;
    }

    /// <summary>Whether the day's final reward is reached and not yet taken.</summary>
    public bool CanClaimFinalReward()
    {
        var storage = GameStorage.Current;
        // Points may overshoot the target and still count; the mark alone stops a second grant.
        return !storage.hasGottenTodayQuestReward.Value && storage.todayDailyQuestNum.Value >= kFinalRewardPoints;
    }

    /// <summary>
    /// Grants the day's final reward (2000 gold, 20 diamonds, one infinite-power item) once. The
    /// taken mark is set before the grant, so the grant's save holds both.
    /// </summary>
    public bool TryClaimFinalReward(bool popupUi = true)
    {
        if (!CanClaimFinalReward())
            return false;
        GameStorage.Current.hasGottenTodayQuestReward.Value = true;
        // Kinds and amounts pair by position, here "1|2|12" with "2000|20|1", so a further kind
        // needs an amount at the same place.
        GameBusinessDirector.Instance.DrawStatReward("1|2|12",
            string.Format(CultureInfo.InvariantCulture, "{0}|{1}|1", GameBusinessDirector.kDailyQuestRewardGoldCoin, GameBusinessDirector.kDailyQuestRewardDiamond),
            popupUi, null, "daily_quest", "daily_quest_final_reward", "");
        return true;
    }
}
