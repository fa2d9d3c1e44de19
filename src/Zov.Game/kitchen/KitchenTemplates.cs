using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Tutorial;

namespace Zov.Game.Kitchen;

/// <summary>Object templates of the kitchen, registered by resource path.</summary>
public static class KitchenTemplates
{
    public const int kCustomerLooks = 10;

    /// <summary>Registers every template: the kitchen items of the loaded restaurant tables and the customers.</summary>
    public static void RegisterAll()
    {
        RegisterItems();
        RegisterCustomers();
    }

    /// <summary>The customers, the tips pile and the discard text (these need no tables).</summary>
    public static void RegisterCustomers()
    {
        for (var i = 1; i <= kCustomerLooks; i++)
        {
            var look = i;
            Resources.RegisterTemplate(CustomerPath(look), () => BuildCustomer(look));
        }
        Resources.RegisterTemplate(Tips.kResourcePath, BuildTips);
        Resources.RegisterTemplate(DropGoldTip.kResourcePath, KitchenArt.CreateDropGoldTip);
        Resources.RegisterTemplate(ResourceManager.kProgressHudTemplate, KitchenUiProgressView.BuildTemplate);
    }

    /// <summary>The kitchen items named by the loaded MakeData rows, at every upgrade level.</summary>
    public static void RegisterItems()
    {
        foreach (var kv in MakeDataTable.Source)
        {
            var row = kv.Value;
            if (string.IsNullOrEmpty(row.prefabPath) || row.prefabPath == "0")
                continue;
            var makeId = row.ID;
            if (row.prefabPath.Contains("{0}", StringComparison.Ordinal))
            {
                for (var level = 1; level <= 3; level++)
                {
                    var lv = level;
                    Resources.RegisterTemplate(row.prefabPath.Replace("{0}", lv.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal),
                        () => BuildItem(makeId, lv));
                }
            }
            else
            {
                Resources.RegisterTemplate(row.prefabPath, () => BuildItem(makeId, 1));
            }
        }
    }

    public static string CustomerPath(int look) => "Customers/customer_" + look.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Slots of an item at an upgrade level: the "slot" of the upgrade row that lists it at that level.</summary>
    public static int SlotCount(int makeId, int level)
    {
        var row = MakeDataTable.Get(makeId);
        if (row == null || row.type == (int)GameplayZovItem.EType.Ingredient || row.type == (int)GameplayZovItem.EType.Food)
            return 0;
        if (row.type == (int)GameplayZovItem.EType.Generator && row.generatorType != 2)
            return 0;
        foreach (var kv in UpgradeDataTable.Source)
        {
            var up = kv.Value;
            if (up.ID % 10 != level || up.ID / 100000 % 10 != 1)
                continue;
            foreach (var part in up.connectPropID.Split('|'))
                if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v == makeId)
                    return Math.Max(1, up.slot);
        }
        return 1;
    }

    public static GameObject BuildItem(int makeId, int level)
    {
        var row = MakeDataTable.Get(makeId);
        var go = new GameObject(KitchenArt.ItemName(makeId) + (level > 0 ? "_" + level.ToString(CultureInfo.InvariantCulture) : ""));
        var item = go.AddComponent<GameplayZovItem>();
        item.makeDataId = makeId;
        var size = KitchenArt.DecorateItem(go, makeId, level);
        var hit = go.AddComponent<KitchenHitArea>();
        hit.size = size;

        var slotCount = SlotCount(makeId, level);
        item.slots = new GameplayZovItem?[slotCount];
        item.slotDummyPoints = new Transform?[slotCount];
        item.slotProgressHuds = new GameplayZovItemProgress?[slotCount];
        item.progressInfos = new float[slotCount];
        var layout = KitchenArt.SlotLayout(makeId, slotCount);
        var barScale = KitchenArt.ProgressHudScale(makeId, slotCount);
        var drivesVisuals = row != null && (row.type == (int)GameplayZovItem.EType.Container && row.materialID != "0" && row.materialID.Length > 0
            || row.generatorType == 2);
        item.needProcessConfig = drivesVisuals;
        item.processingConfigs = drivesVisuals ? new GameplayZovItem.ProcessingConfig[slotCount] : [];
        for (var i = 0; i < slotCount; i++)
        {
            var point = new GameObject("slot" + i.ToString(CultureInfo.InvariantCulture));
            point.transform.SetParent(go.transform, false);
            point.transform.localPosition = new Vector3(layout[i], 0);
            item.slotDummyPoints[i] = point.transform;
            if (row != null && (row.isShowProgress || drivesVisuals))
                item.slotProgressHuds[i] = KitchenArt.CreateProgressHud(go.transform, layout[i] + KitchenArt.ProgressHudOffset(makeId), barScale);
            if (drivesVisuals)
            {
                var (running, complete, overcook) = KitchenArt.SlotSounds(makeId);
                item.processingConfigs[i] = new GameplayZovItem.ProcessingConfig
                {
                    runningGo = KitchenArt.CreateRunningFx(go.transform, makeId, layout[i], KitchenArt.SlotLampOffset(makeId, layout, i)),
                    standByGo = KitchenArt.CreateStandByFx(go.transform, makeId, layout[i], KitchenArt.SlotLampOffset(makeId, layout, i)),
                    processObjectDeactive = false,
                    onRunningSfx = running,
                    onCompleteSfx = complete,
                    onOvercookSfx = overcook,
                };
                item.processingConfigs[i].runningGo?.SetActive(false);
                item.processingConfigs[i].standByGo?.SetActive(true);
            }
        }
        return go;
    }

    public static GameObject BuildCustomer(int look)
    {
        var go = new GameObject("customer_" + look.ToString("00", CultureInfo.InvariantCulture));
        var customer = go.AddComponent<Customer>();
        KitchenArt.DecorateCustomer(go, customer, look);
        return go;
    }

    public static GameObject BuildTips()
    {
        var go = new GameObject("Tips");
        go.AddComponent<Tips>();
        KitchenArt.DecorateTips(go);
        return go;
    }
}

/// <summary>The tappable area of a kitchen item, centred on its object (world units before scale).</summary>
public sealed class KitchenHitArea : MonoBehaviour
{
    public Vector2 size = new(1, 1);
    public Vector2 offset;

    /// <summary>The middle of the area on the screen.</summary>
    public Vector2 ScreenCentre => KitchenArt.WorldToScreen(transform.TransformPoint(new Vector3(offset, 0)));

    public bool Contains(Vector3 world) => Inside(transform.InverseTransformPoint(world));

    /// <summary>Whether the point lies in the area as it stands at its place, unturned and at full size (an item still popping in).</summary>
    public bool ContainsAtRest(Vector3 world) =>
        Inside((transform.parent != null ? transform.parent.InverseTransformPoint(world) : world) - transform.localPosition);

    private bool Inside(Vector3 local) => MathF.Abs(local.X - offset.X) <= size.X / 2 && MathF.Abs(local.Y - offset.Y) <= size.Y / 2;
}

/// <summary>An element over the whole level that decides itself which taps reach the kitchen (the tutorial's input mask).</summary>
public interface IKitchenInputMask
{
}

/// <summary>
/// The level's pointer input: a press on a kitchen item runs its discard gesture, the release on
/// the same item its tap. Items held in slots are hit before the item that holds them. Interface
/// that takes taps (a panel's backdrop or body, a button) covers the items under it.
/// </summary>
public sealed class KitchenInput : MonoBehaviour
{
    private GameplayZovItem? mPressed;
    // Where the pressed item sat: a slot that swaps its item (cooked to burnt) between press and release keeps the tap.
    private GameplayZovItem? mPressedParent;
    private int mPressedSlot = -1;
    private readonly List<GameplayZovItem> mScratch = new(64);
    private readonly List<RaycastResult> mHits = new(16);

    /// <summary>The level's input, while a level scene is loaded.</summary>
    public static KitchenInput? Current { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
            Current = null;
    }

    /// <summary>Whether a tap at the screen point now reaches the item: no interface over it, the item on top there, and the tutorial lets it through.</summary>
    public bool TapReaches(GameplayZovItem item, Vector2 screen)
    {
        var point = new Vector3(screen.X, screen.Y, 0f);
        return item.IsAlive() && !item.HasDestroyMark && !OverInterface(point) && ReferenceEquals(HitTest(point), item)
            && !KitchenArt.InputBlocked() && KitchenHooks.TutorialAllowsInput(item, point, TutorialInputTypeFlag.Click);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            mPressed = OverInterface(Input.mousePosition) ? null : HitTest(Input.mousePosition);
            mPressedParent = mPressed?.Parent;
            mPressedSlot = mPressed?.GetInParentIndex() ?? -1;
            if (mPressed != null && !KitchenArt.InputBlocked() && KitchenHooks.TutorialAllowsInput(mPressed, Input.mousePosition, TutorialInputTypeFlag.PointerDown))
            {
                mPressed.DestroyFoodProcessLogic();
                KitchenHooks.TutorialInputDelivered(TutorialInputTypeFlag.PointerDown);
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            var released = OverInterface(Input.mousePosition) ? null : HitTest(Input.mousePosition);
            if (released != null && (ReferenceEquals(released, mPressed) || TookThePressedSlot(released)) && released.IsAlive() && !released.HasDestroyMark && !KitchenArt.InputBlocked()
                && KitchenHooks.TutorialAllowsInput(released, Input.mousePosition, TutorialInputTypeFlag.Click))
            {
                ZovLog.TapOn(released.makeDataId.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(Input.mousePosition.X, Input.mousePosition.Y));
                released.ClickProcessLogic();
                KitchenHooks.TutorialInputDelivered(TutorialInputTypeFlag.Click);
            }
            mPressed = null;
            mPressedParent = null;
        }
    }

    // The item that replaced the pressed one in its slot while the button was down.
    private bool TookThePressedSlot(GameplayZovItem released) =>
        mPressed != null && (!mPressed.IsAlive() || mPressed.HasDestroyMark) && mPressedParent.IsAlive() && mPressedSlot >= 0
        && ReferenceEquals(released.Parent, mPressedParent) && released.GetInParentIndex() == mPressedSlot;

    /// <summary>Whether an interface element that takes taps lies over the point. A downloaded restaurant's
    /// items are interface images themselves: their own tap areas do not count.</summary>
    public bool OverInterface(Vector3 screenPoint)
    {
        var events = EventSystem.current;
        if (events == null)
            return false;
        events.RaycastAll(new PointerEventData(events) { position = new Vector2(screenPoint.X, screenPoint.Y) }, mHits);
        foreach (var hit in mHits)
        {
            var go = hit.gameObject;
            // A tutorial's input mask covers everything; it decides itself what reaches the kitchen.
            if (go != null && go.transform is RectTransform && go.GetComponentInParent<GameplayZovItem>() == null
                && go.GetComponent<IKitchenInputMask>() == null)
                return true;
        }
        return false;
    }

    /// <summary>The topmost kitchen item under a screen point, or null.</summary>
    public GameplayZovItem? HitTest(Vector3 screenPoint)
    {
        var mech = GameMechanism.Instance;
        if (mech == null)
            return null;
        var world = KitchenArt.ScreenToWorld(screenPoint);
        GameplayZovItem? best = null;
        var bestDepth = -1;
        mScratch.Clear();
        mScratch.AddRange(mech.CookingLogic.zovItemList);
        foreach (var item in mScratch)
        {
            if (!item.IsAlive() || item.HasDestroyMark)
                continue;
            // An item just put into a slot waits a frame for its pop-in: it takes taps as it will stand.
            var waiting = item.AwaitsPopIn;
            if (!waiting && !item.gameObject.activeInHierarchy)
                continue;
            var area = item.GetComponent<KitchenHitArea>();
            if (area == null || !(waiting ? area.ContainsAtRest(world) : area.Contains(world)))
                continue;
            var depth = 0;
            for (var p = item.Parent; p.IsAlive(); p = p!.Parent)
                depth++;
            if (depth > bestDepth)
            {
                best = item;
                bestDepth = depth;
            }
        }
        return best;
    }
}
