/*
 * Turns changes of the saved currencies and power into analytics events, and counts level plays in
 * the save data. SubscribeStorage attaches a handler to each watched value and records an undo
 * action, which UnsubscribeStorage later runs. A handler skips changes that carry no source
 * triple, logs the others and then refreshes the coin and hp user properties. Without a
 * GameStorage instance, counting, subscribing and reporting do nothing.
 */
using Mavo;
using Zov.Game.Core;

namespace Zov.Game.Sdk;

public sealed partial class MavoSDKManager
{
    /// <summary>
    /// Each undo holds the very value it subscribed to, so it needs no GameStorage instance.
    /// Subscribing twice without undoing would log each change twice.
    /// </summary>
    private readonly List<Action> mStorageUnsubscribes = new();

    /// <summary>Level starts and replays are counted in the save data.</summary>
    private static void CountLevelPlay()
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        storage.playLevelTime.Value += 1;
        storage.Save();
    }

    partial void SubscribeStorage()
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        WatchCurrency(storage.diamond, "diamond");
        WatchCurrency(storage.goldCoin, "coin");
        WatchPower(storage.power);
    }

    partial void UnsubscribeStorage()
    {
        foreach (var undo in mStorageUnsubscribes)
            undo();
        // Cleared so that a second call does not run the undo actions again.
        mStorageUnsubscribes.Clear();
    }

    /// <summary>The coin and hp user properties, from the saved values.</summary>
    private static void ReportUserProperty()
    {
        var storage = GameStorage.Instance;
        if (storage == null)
            return;
        MavoSDK.SetUserCoin(storage.goldCoin.Value);
        MavoSDK.SetUserHp(storage.power.Value);
    }

    /// <summary>The (category, item, scene) triple the economy attaches to a change; null without one.</summary>
    private static (string category, string item, string scene)? Triple(object? arg) => arg switch
    {
        GameBusinessDirector.SourceTriple t => (t.category ?? "", t.buyItemName ?? "", t.buyScene ?? ""),
        ValueTuple<string, string, string> t => (t.Item1 ?? "", t.Item2 ?? "", t.Item3 ?? ""),
        _ => null,
    };

    private void WatchCurrency(StorageValue<int> value, string currency)
    {
        void Handler(int oldValue, int newValue, object? arg)
        {
            if (oldValue == newValue || Triple(arg) is not { } triple)
                return;
            var levelName = Utilities.GetLooksGoodSceneName(null, null, triple.scene);
            int balance = value.Value;
            // Amounts are passed as positive numbers: 100 to 70 logs a spend of 30, 70 to 120 an
            // earning of 50.
            if (newValue < oldValue)
                MavoSDK.LogSpendVirtualCurrency(currency, oldValue - newValue, balance, triple.category, triple.item, levelName, triple.scene, null);
            else
                MavoSDK.LogEarnVirtualCurrency(currency, newValue - oldValue, balance, triple.category, triple.item, levelName, triple.scene, null);
            ReportUserProperty();
        }
        value.OnChanged += Handler;
        mStorageUnsubscribes.Add(() => value.OnChanged -= Handler);
    }

    private void WatchPower(StorageValue<int> value)
    {
        void Handler(int oldValue, int newValue, object? arg)
        {
            if (oldValue == newValue || Triple(arg) is not { } triple)
                return;
            // One event covers gain and loss: the amount is absolute, and the old and new values
            // show the direction.
            MavoSDK.LogHpPoints(triple.category, Math.Abs(newValue - oldValue), oldValue, newValue, null);
            ReportUserProperty();
        }
        value.OnChanged += Handler;
        mStorageUnsubscribes.Add(() => value.OnChanged -= Handler);
    }
}
