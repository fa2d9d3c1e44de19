using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// The level's registry of live kitchen items and uncollected tips piles, and the serving of a
/// finished dish to the seated customer who needs it most.
/// </summary>
public sealed class CookingLogic
{
    public readonly List<GameplayZovItem> zovItemList = new(32);

    public readonly List<Tips> remainTipsList = new(8);

    // Registration counter: breaks ties so that items of equal make id and slot keep the order they came in.
    private long mRegisterSerial;
    private readonly Dictionary<GameplayZovItem, long> mRegisterOrder = new(32);

    public void RegisterZovItem(GameplayZovItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        zovItemList.Add(item);
        mRegisterOrder[item] = mRegisterSerial++;
        if (zovItemList.Count >= 3)
            SortItems();
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay,
            string.Format(" --- CookingCenter.RegisterZovItem:{0}, make id:{1}", item, item.IsAlive() ? item.makeDataId : -1));
    }

    public void UnregisterZovItem(GameplayZovItem item)
    {
        if (item == null)
            return;
        zovItemList.Remove(item);
        mRegisterOrder.Remove(item);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay,
            string.Format(" --- CookingCenter.UnregisterZovItem:{0}, make id:{1}", item, item.IsAlive() ? item.makeDataId : -1));
    }

    public bool IsRegisteredZovItem(GameplayZovItem item)
    {
        if (item == null)
            return false;
        foreach (var other in zovItemList)
            if (other.makeDataId == item.makeDataId)
                return true;
        return false;
    }

    /// <summary>The first registered item of the make id whose object is itself active.</summary>
    public GameplayZovItem? Find(int makeId)
    {
        foreach (var item in zovItemList)
            if (item.IsAlive() && item.gameObject.activeSelf && item.makeDataId == makeId)
                return item;
        return null;
    }

    public void FindAll(int makeId, List<GameplayZovItem> retList)
    {
        ArgumentNullException.ThrowIfNull(retList);
        foreach (var item in zovItemList)
            if (item.IsAlive() && item.gameObject.activeSelf && item.makeDataId == makeId)
                retList.Add(item);
    }

    public void RegisterTips(Tips tips) => remainTipsList.Add(tips);

    public void UnregisterTips(Tips tips) => remainTipsList.Remove(tips);

    public void ClearTips() => remainTipsList.Clear();

    /// <summary>Offers a finished dish to the waiting customers, least patient first.</summary>
    public bool TryDeliver(GameplayZovItem food)
    {
        ArgumentNullException.ThrowIfNull(food);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, string.Format("TryDeliver, food.id: {0}", food.makeDataId));
        var mechanism = GameMechanism.Available ? GameMechanism.Instance : null;
        var controller = mechanism?.CustomersController;
        if (controller == null)
            return false;
        // Once the level has ended nothing more is served: what is served must be paid within the level.
        if (mechanism!.IsEnding)
            return false;
        var slots = controller.slots;
        SortSlots(slots);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, "TryDeliver sort after: " + DescribeSlots(slots));

        foreach (var slot in slots)
        {
            var customer = slot.customer;
            if (!customer.IsAlive() || !customer!.IsWaiting || !customer.DemandList.Contains(food.makeDataId))
                continue;
            var captured = customer;
            var makeId = food.makeDataId;
            if (customer.CompleteDemand(food, () => OnDeliverSuccess(captured, food, makeId)))
            {
                food.ApplyDestroyMark();
                return true;
            }
        }
        return false;
    }

    private static void OnDeliverSuccess(Customer customer, GameplayZovItem food, int makeId)
    {
        if (food.IsAlive())
        {
            if (food.Parent.IsAlive())
                food.Parent!.DestroyChildrenZovItem(food);
            else
                EngineObject.Destroy(food.gameObject);
        }
        MessageManager.Instance.Dispatch(MessageConstant.kFoodDeliver, [customer.id, makeId]);
    }

    /// <summary>
    /// Seats without a customer first, then by rising patience. Equal patience goes to the
    /// customer who came first, so the order never depends on the sort algorithm.
    /// </summary>
    internal static void SortSlots(CustomersController.SlotInfo[] slots)
    {
        // Insertion sort: stable, no allocation, at most a handful of seats.
        for (var i = 1; i < slots.Length; i++)
        {
            var current = slots[i];
            var j = i - 1;
            while (j >= 0 && CompareSlots(slots[j], current) > 0)
            {
                slots[j + 1] = slots[j];
                j--;
            }
            slots[j + 1] = current;
        }
    }

    private static int CompareSlots(CustomersController.SlotInfo a, CustomersController.SlotInfo b)
    {
        var ca = a.customer.IsAlive() ? a.customer : null;
        var cb = b.customer.IsAlive() ? b.customer : null;
        var byPresence = (ca != null).CompareTo(cb != null);
        if (byPresence != 0)
            return byPresence;
        if (ca == null || cb == null)
            return 0;
        var byPatience = ca.patience.CompareTo(cb.patience);
        return byPatience != 0 ? byPatience : ca.OrderIndex.CompareTo(cb.OrderIndex);
    }

    private static string DescribeSlots(CustomersController.SlotInfo[] slots)
    {
        var parts = new string[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var c = slots[i].customer;
            parts[i] = c.IsAlive() ? c!.gameObject.name + " p: " + c.patience.ToString(System.Globalization.CultureInfo.InvariantCulture) : " p: ";
        }
        return string.Join(",", parts);
    }

    private void SortItems()
    {
        // Stable on the registration order, so equal make ids and slots never swap between runs.
        for (var i = 1; i < zovItemList.Count; i++)
        {
            var current = zovItemList[i];
            var j = i - 1;
            while (j >= 0 && CompareItems(zovItemList[j], current) > 0)
            {
                zovItemList[j + 1] = zovItemList[j];
                j--;
            }
            zovItemList[j + 1] = current;
        }
    }

    private int CompareItems(GameplayZovItem a, GameplayZovItem b)
    {
        var byId = a.makeDataId.CompareTo(b.makeDataId);
        if (byId != 0)
            return byId;
        var bySlot = a.GetInParentIndex().CompareTo(b.GetInParentIndex());
        if (bySlot != 0)
            return bySlot;
        return mRegisterOrder.GetValueOrDefault(a).CompareTo(mRegisterOrder.GetValueOrDefault(b));
    }
}
