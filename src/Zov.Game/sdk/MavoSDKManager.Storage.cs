namespace Zov.Game;

public sealed partial class MavoSDKManager
{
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
        Watch(storage.diamond, "diamond");
        Watch(storage.goldCoin, "coin");
        Watch(storage.power, "hp");
        Watch(storage.freeGoldCoin, "free_coin");
    }

    partial void UnsubscribeStorage()
    {
        foreach (var undo in mStorageUnsubscribes)
            undo();
        mStorageUnsubscribes.Clear();
    }

    private void Watch(StorageValue<int> value, string currency)
    {
        void Handler(int oldValue, int newValue, object? arg)
        {
            if (oldValue == newValue || arg == null)
                return;
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagSdk,
                $"event {(newValue < oldValue ? "spend" : "earn")}_virtual_currency {currency} {Math.Abs(newValue - oldValue)} balance {newValue}");
        }
        value.OnChanged += Handler;
        mStorageUnsubscribes.Add(() => value.OnChanged -= Handler);
    }
}
