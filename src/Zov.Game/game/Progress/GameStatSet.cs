/*
 * Turns game messages into progress on one counter. Initialize stores the starting state and uses
 * the task type to choose which messages to subscribe to; each handler then decides whether its
 * message counts and by how much. Gains go through GainAchiStat into SetAchiStat, which clamps the
 * value, detects the target and raises the callbacks, while ResetAchiStat takes progress back to
 * zero. Release ends the subscriptions and must come before a second Initialize on the same
 * object, because Initialize doesn't drop earlier ones.
 */
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>
/// A progress counter of one task type (1-14) fed by game messages. It keeps its value between 0
/// and the target, reports every change and, once, the reaching of the target. It saves nothing.
/// </summary>
public sealed class GameStatSet
{
    int mTaskType;
    int mStatMaxValue;
    /// <summary>
    /// Keeps each delegate that was subscribed so that Release can hand back the same one. Two
    /// slots are enough: type 8 listens to two messages, the other types to one.
    /// </summary>
    readonly List<(string message, Action<object?[]?> handler)> mSubscriptions = new(2);

    /// <summary>The owner's id (achievement or daily quest id).</summary>
    public int UserData { get; set; }

    public int StatCurrentValue { get; set; }

    public bool IsCompleted { get; set; }

    public Action<GameStatSet>? OnChange;

    public Action<GameStatSet>? OnCompleted;

    public int TaskType => mTaskType;

    public int StatMaxValue => mStatMaxValue;

    public void Initialize(int userData, int taskType, int statCurrentValue, int statMaxValue, bool isCompleted)
    {
        UserData = userData;
        mTaskType = taskType;
        StatCurrentValue = statCurrentValue;
        mStatMaxValue = statMaxValue;
        IsCompleted = isCompleted;
        // A type outside 1-14 subscribes to nothing, so only direct calls can move its counter.
        switch (taskType)
        {
            case 1:
            case 2:
                Listen(MessageConstant.kCustomerLeave, OnCustomerLeaveMessage);
                break;
            case 3: Listen(MessageConstant.kGameFinished, OnGameFinishMessage); break;
            case 4: Listen(MessageConstant.kDailyQuestCompleted, OnDailyQuestCompletedMessage); break;
            case 5: Listen(MessageConstant.kShowAdCallback, OnShowAdCallbackMessage); break;
            case 6: Listen(MessageConstant.kConsumGoldCoin, OnConsumGoldCoinMessage); break;
            case 7: Listen(MessageConstant.kConsumDiamond, OnConsumDiamondMessage); break;
            // Type 8 is a streak: served customers add to it and an overcook clears it, hence two
            // messages.
            case 8:
                Listen(MessageConstant.kCustomerLeave, OnCustomerLeaveMessage);
                Listen(MessageConstant.kOvercook, OnOvercookMessage);
                break;
            case 9: Listen(MessageConstant.kDay7CheckIn, OnDay7CheckInMessage); break;
            case 10: Listen(MessageConstant.kWheel, OnWheelMessage); break;
            case 11: Listen(MessageConstant.kUseInventory, OnUseInventoryMessage); break;
            case 12: Listen(MessageConstant.kOvercook, OnOvercookMessage); break;
            case 13: Listen(MessageConstant.kFoodDeliver, OnFoodDeliverMessage); break;
            case 14: Listen(MessageConstant.kItemUpgrade, OnUpgradeMessage); break;
        }
    }

    /// <summary>A counter started with its owner's callbacks bound.</summary>
    internal static GameStatSet Start(int userData, int taskType, int statCurrentValue, int statMaxValue, bool isCompleted,
        Action<GameStatSet> onChange, Action<GameStatSet> onCompleted)
    {
        // Callbacks are bound before Initialize subscribes, so they are in place for the first
        // message.
        var set = new GameStatSet { OnChange = onChange, OnCompleted = onCompleted };
        set.Initialize(userData, taskType, statCurrentValue, statMaxValue, isCompleted);
        return set;
    }

    void Listen(string message, Action<object?[]?> handler)
    {
        MessageManager.Instance.Subscribe(message, handler);
        mSubscriptions.Add((message, handler));
    }

    /// <summary>Overwrites progress and completion with saved values; raises nothing.</summary>
    public void Deserialize(int statCurrentValue, bool isCompleted)
    {
        // The value is taken unclamped. If it equals the target while isCompleted is false, the
        // next gain completes the counter.
        StatCurrentValue = statCurrentValue;
        IsCompleted = isCompleted;
    }

    /// <summary>Stops listening to exactly the messages <see cref="Initialize"/> subscribed.</summary>
    public void Release()
    {
        foreach (var (message, handler) in mSubscriptions)
            MessageManager.Instance.Unsubscribe(message, handler);
        mSubscriptions.Clear();
    }

    /// <summary>
    /// Clamps num to 0..target, so with a target of 5, setting 7 stores 5. A negative target leaves
    /// the value at 0 and never completes.
    /// </summary>
    public void SetAchiStat(int num)
    {
        int old = StatCurrentValue;
        StatCurrentValue = Math.Clamp(num, 0, Math.Max(mStatMaxValue, 0));
        // Tested before the unchanged-value check, so a counter already at its target but not yet
        // completed still completes.
        if (StatCurrentValue == mStatMaxValue && !IsCompleted)
        {
            // Runs before the flag is set, so an OnCompleted handler still sees IsCompleted as
            // false; OnChange handlers see true.
            OnCompleted?.Invoke(this);
            IsCompleted = true;
            OnChange?.Invoke(this);
            return;
        }
        if (StatCurrentValue == old)
            return;
        OnChange?.Invoke(this);
    }

    /// <summary>
    /// Adds in long so that a huge gain saturates instead of wrapping negative: 2,000,000,000 +
    /// 2,000,000,000 becomes int.MaxValue, then the target.
    /// </summary>
    public void GainAchiStat(int num) => SetAchiStat((int)Math.Clamp((long)StatCurrentValue + num, int.MinValue, int.MaxValue));

    /// <summary>
    /// Clears completion too, so the target can be reached and reported again.
    /// </summary>
    public void ResetAchiStat()
    {
        if (StatCurrentValue == 0 && !IsCompleted)
            return;
        StatCurrentValue = 0;
        IsCompleted = false;
        OnChange?.Invoke(this);
    }

    /// <summary>
    /// Requires an array that holds the index; a null element reads as 0.
    /// </summary>
    static int IntArg(object?[]? args, int index) => Convert.ToInt32(args![index], System.Globalization.CultureInfo.InvariantCulture);

    public void OnCustomerLeaveMessage(object?[]? args)
    {
        // The second argument equal to 1 means served. Types 1 and 8 count those, type 2 counts
        // the rest.
        bool served = IntArg(args, 1) == 1;
        switch (mTaskType)
        {
            case 1:
            case 8:
                if (served) GainAchiStat(1);
                break;
            case 2:
                if (!served) GainAchiStat(1);
                break;
        }
    }

    public void OnOvercookMessage(object?[]? args)
    {
        if (mTaskType == 8)
        {
            // A finished streak survives later overcooks; an unfinished 3 of 5 drops to 0.
            if (!IsCompleted)
                ResetAchiStat();
            return;
        }
        GainAchiStat(1);
    }

    public void OnGameFinishMessage(object?[]? args)
    {
        // Adds the game's tips, not one per game.
        if (mTaskType == 3)
            GainAchiStat(GameFinishedArgs.Read(args).Tips);
    }

    public void OnUpgradeMessage(object?[]? args)
    {
        if (mTaskType != 14)
            return;
        int id = IntArg(args, 0);
        // Counts only ids from 500000 to 599999 ending in 3: 500013 counts, 500012 and 600003
        // don't.
        if (id % 10 == 3 && id is >= 500000 and <= 599999)
            GainAchiStat(1);
    }

    public void OnDay7CheckInMessage(object?[]? args)
    {
        if (mTaskType == 9)
            GainAchiStat(1);
    }

    public void OnFoodDeliverMessage(object?[]? args)
    {
        if (mTaskType == 13)
            GainAchiStat(1);
    }

    public void OnShowAdCallbackMessage(object?[]? args)
    {
        // Null or empty arguments, or a first one that isn't the boolean true, add nothing.
        if (args is { Length: > 0 } && args[0] is true)
            GainAchiStat(1);
    }

    /// <summary>
    /// Progress grows by the amount in the first argument, not by one per message.
    /// </summary>
    public void OnConsumGoldCoinMessage(object?[]? args) => GainAchiStat(IntArg(args, 0));

    public void OnConsumDiamondMessage(object?[]? args) => GainAchiStat(IntArg(args, 0));

    public void OnDailyQuestCompletedMessage(object?[]? args) => GainAchiStat(1);

    public void OnWheelMessage(object?[]? args) => GainAchiStat(1);

    public void OnUseInventoryMessage(object?[]? args) => GainAchiStat(1);
}
