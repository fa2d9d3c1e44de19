/*
 * Keeps a kitchen item's slots, its link to the parent that holds it, and its life from
 * registration to destruction, and turns taps and discard presses into moves, combinations,
 * servings and cargos. Update drives the item each frame, while ClickProcessLogic and
 * DestroyFoodProcessLogic take the player's input. An item is seated in two steps: InstanceZovItem
 * creates and attaches it, then SetToNewParent with a slot index enters it in the parent's slots.
 * Leaving goes through RemoveFromOldParent or a destroy mark, both of which idle the slot's cargo,
 * so no timer outlives the item it was cooking.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

/// <summary>
/// A kitchen item: machine, ingredient, plate, dish. Holds other items in numbered slots, reacts to
/// taps (move, produce, combine, serve) and to the discard gesture, and runs one timed production
/// (cargo) per slot.
/// </summary>
public partial class GameplayZovItem : MonoBehaviour
{
    public enum EType
    {
        /// <summary>
        /// EnsureStarted casts the table's type number straight to this enum, so the values must
        /// match the table. Max is the starting value of an item whose row has not been read.
        /// </summary>
        Generator = 1,
        Ingredient = 2,
        Food = 3,
        Container = 4,
        Max = 5,
    }

    public const float kDoubleClickInterval = 0.3f;
    // The clock sums frame times in floats: presses the interval apart can differ by a hair more.
    private const float kPressTimeSlack = 1e-4f;

    /// <summary>Gold and tips a discard costs; the floating text shows the same amount.</summary>
    public const int kDiscardCost = 3;

    /// <summary>
    /// Wait between two serving attempts of the same dish, counted in unscaled time.
    /// </summary>
    public const float kAutoDeliverInterval = 0.2f;

    /// <summary>
    /// Left at its default: completedId is 0, so Valid is false and the pipeline skips the slot.
    /// </summary>
    public static readonly Cargo kInvalidCargo;

    /// <summary>
    /// Same index as slots. It stays empty until EnsureStarted sizes it, which is why methods that
    /// use it from outside Update call that first.
    /// </summary>
    private Cargo[] mCargos = [];
    /// <summary>
    /// Stays null when the table set is unavailable or has no row for makeDataId; taps, discards
    /// and automatic production then do nothing.
    /// </summary>
    private OptimizeMakeData? mMakeDataTableData;
    private float mSecondaryLastPressDownTime = -100f;
    /// <summary>
    /// Starts far in the past, so the first press is not taken for the second of a pair.
    /// </summary>
    private float mLastPressDownTime = -100f;
    private float mAutoDeliverTimer;
    /// <summary>
    /// Pop-in routines this item started for its children, keyed by the child's object so that
    /// StopElasticFx can find the right one.
    /// </summary>
    private List<KeyValuePair<GameObject, Coroutine?>> mElasticFxCoroutineList = new(8);

    public int makeDataId;
    public EType type = EType.Max;
    /// <summary>
    /// An entry that is null, destroyed or carries a destroy mark counts as vacant, so a vacant
    /// slot may still hold a reference.
    /// </summary>
    public GameplayZovItem?[] slots = [];
    public Transform?[] slotDummyPoints = [];
    public GameplayZovItemProgress?[] slotProgressHuds = [];
    public float[] progressInfos = [];
    public bool needProcessConfig;
    public ProcessingConfig[] processingConfigs = [];
    public SkeletonAnimation? extraSkeletalAsset;
    public string extraSkeletalAnim = "";

    private bool mStarted;
    private bool mRegistered;

    /// <summary>
    /// RemoveFromOldParent empties the slot but leaves this link as it was. To learn whether the
    /// item is really seated, use GetInParentIndex, which searches the parent's slots.
    /// </summary>
    public GameplayZovItem? Parent { get; set; }

    public bool HasDestroyMark { get; set; }

    public int ClickHash { get; set; }

    public OptimizeMakeData? MakeData => mMakeDataTableData;

    public IReadOnlyList<Cargo> Cargos => mCargos;

    private static CookingLogic? Logic => GameMechanism.Available ? GameMechanism.Instance!.CookingLogic : null;

    private static CookingOptimizedTableSet? TableSet => GameMechanism.Available ? GameMechanism.Instance!.OptimizedTableSet : null;

    protected override void Awake()
    {
        var logic = Logic;
        if (logic != null)
        {
            logic.RegisterZovItem(this);
            mRegistered = true;
        }
    }

    protected override void Start() => EnsureStarted();

    /// <summary>Reads the table row and sizes the per-slot arrays; runs at start, or earlier when another part needs it.</summary>
    internal void EnsureStarted()
    {
        if (mStarted)
            return;
        // Set before the row lookup, so the setup runs once. If the row is not found, type keeps
        // its configured value and the lookup is not repeated by later calls.
        mStarted = true;
        ClickHash = Zov.Engine.Random.Range(1000, 5000);
        var n = slots.Length;
        // Sized from slots at this moment; IdleSlot and JoinCargoPipeline ignore indices beyond
        // this length.
        mCargos = new Cargo[n];
        if (progressInfos.Length != n)
            progressInfos = new float[n];
        mElasticFxCoroutineList = new List<KeyValuePair<GameObject, Coroutine?>>(8);
        var set = TableSet;
        if (set != null && set.MakeDataDict.TryGetValue(makeDataId, out var row))
        {
            mMakeDataTableData = row;
            type = (EType)row.type;
        }
    }

    protected override void OnDestroy()
    {
        // Done while the parent may still list this item. After a removal or a replacement the
        // search finds nothing, and a cargo that a newer item has in that slot is left alone.
        IdleOwnSlot();
        if (mRegistered)
        {
            Logic?.UnregisterZovItem(this);
            mRegistered = false;
        }
    }

    protected override void Update()
    {
        // Comes first because the steps below read the row and the cargo array. Automatic filling
        // precedes the pipeline, so a cargo joined in this frame already loses this frame's time.
        EnsureStarted();
        AutoDeliverUpdate();
        AutoProduceUpdate();
        UpdateCargoPipeline();
        ProgressAnimationUpdate();
    }

    // ---- slots ----

    private static bool IsVacant(GameplayZovItem? item) => !item.IsAlive() || item!.HasDestroyMark;

    public int GetVacantSlotIndex()
    {
        for (var i = 0; i < slots.Length; i++)
            if (IsVacant(slots[i]))
                return i;
        return -1;
    }

    /// <summary>
    /// An item without slots answers true here, although GetVacantSlotIndex gives -1 for it; check
    /// the index before seating anything.
    /// </summary>
    public bool HasEmptySlot() => slots.Length == 0 || GetVacantSlotIndex() >= 0;

    /// <summary>
    /// Also true for an item without slots, where HasAnyCargoRunning is false.
    /// </summary>
    public bool HasAllCargoRunning()
    {
        EnsureStarted();
        foreach (var c in mCargos)
            if (!c.Valid)
                return false;
        return true;
    }

    public bool HasAnyCargoRunning()
    {
        EnsureStarted();
        foreach (var c in mCargos)
            if (c.Valid)
                return true;
        return false;
    }

    public static int SearchChildrenIndex(GameplayZovItem? parent, GameplayZovItem item)
    {
        if (!parent.IsAlive())
            return -1;
        for (var i = 0; i < parent!.slots.Length; i++)
            if (ReferenceEquals(parent.slots[i], item))
                return i;
        return -1;
    }

    public int GetInParentIndex() => Parent.IsAlive() ? SearchChildrenIndex(Parent, this) : -1;

    /// <summary>
    /// Set when the pop-in was started without an active-state callback; with a callback the item
    /// may be meant to stay hidden.
    /// </summary>
    private bool mPopsInShown;
    private int mPopInFrame;

    /// <summary>
    /// Just put into a slot and still hidden until its pop-in shows it on a following frame (an item
    /// the pop-in keeps hidden, inside a machine, does not count).
    /// </summary>
    public bool AwaitsPopIn => mPopsInShown && !gameObject.activeSelf && Time.frameCount - mPopInFrame <= 2
        && Parent.IsAlive() && Parent!.gameObject.activeInHierarchy;

    /// <summary>
    /// Seats the item in a slot. slotIndex must lie inside parent.slots, although a missing dummy
    /// point is tolerated and replaced by the parent's transform. The previous slot is not cleared
    /// here, so a moved item needs RemoveFromOldParent first.
    /// </summary>
    public void SetToNewParent(GameplayZovItem parent, int slotIndex)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var point = slotIndex >= 0 && slotIndex < parent.slotDummyPoints.Length ? parent.slotDummyPoints[slotIndex] : null;
        AttachTo(point ?? parent.transform);
        Parent = parent;
        parent.slots[slotIndex] = this;
    }

    /// <summary>
    /// Sets the transform and the Parent link without entering a slot: until the other overload is
    /// called, GetInParentIndex gives -1 and the slot still counts as vacant.
    /// </summary>
    public void SetToNewParent(GameplayZovItem? parent, Transform? dummyPoint)
    {
        AttachTo(dummyPoint ?? parent?.transform);
        Parent = parent;
    }

    private void AttachTo(Transform? point)
    {
        transform.SetParent(point, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
    }

    public void SetParent(GameplayZovItem? parent) => Parent = parent;

    public void RemoveFromOldParent()
    {
        var parent = Parent;
        if (!parent.IsAlive())
            return;
        // The pop-in runs on the old parent, so it is ended there before the item moves; left
        // running, it would go on changing the item's scale elsewhere.
        parent!.StopElasticFx(gameObject);
        var index = SearchChildrenIndex(parent, this);
        if (index < 0)
            return;
        parent.slots[index] = null;
        parent.IdleSlot(index);
    }

    /// <summary>The slot's production stops and its display goes back to idle: whatever sat there has left.</summary>
    internal void IdleSlot(int index)
    {
        EnsureStarted();
        if (index < 0 || index >= mCargos.Length)
            return;
        mCargos[index] = kInvalidCargo;
        if (index < slotProgressHuds.Length && slotProgressHuds[index].IsAlive())
            slotProgressHuds[index]!.ResetHud();
        if (index < progressInfos.Length)
            progressInfos[index] = 0;
    }

    // An item that leaves without going through its parent (destroyed, served) takes its slot's timer with it.
    private void IdleOwnSlot()
    {
        var parent = Parent;
        if (!parent.IsAlive())
            return;
        var index = SearchChildrenIndex(parent, this);
        if (index >= 0)
            parent!.IdleSlot(index);
    }

    private void StopElasticFx(GameObject child)
    {
        for (var i = 0; i < mElasticFxCoroutineList.Count; i++)
        {
            if (!ReferenceEquals(mElasticFxCoroutineList[i].Key, child))
                continue;
            if (mElasticFxCoroutineList[i].Value != null)
                StopCoroutine(mElasticFxCoroutineList[i].Value);
            mElasticFxCoroutineList.RemoveAt(i);
            if (child.IsAlive())
            {
                // A routine stopped midway could leave the child hidden or partly scaled, so its
                // end state is set here. This also shows a raw item that was kept hidden inside a
                // machine.
                child.SetActive(true);
                child.transform.localScale = Vector3.One;
            }
            return;
        }
    }

    public void DestroyChildrenZovItem(GameplayZovItem? child)
    {
        if (!child.IsAlive())
            return;
        for (var i = slots.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(slots[i], child))
                continue;
            EngineObject.Destroy(child!.gameObject);
            slots[i] = null;
            // With the slot emptied, the child's OnDestroy can no longer find it, so the slot is
            // idled here directly.
            IdleSlot(i);
            return;
        }
        EngineObject.Destroy(child!.gameObject);
    }

    /// <summary>The item is on its way out (served, replaced): its slot counts as vacant and stops cooking.</summary>
    public void ApplyDestroyMark()
    {
        HasDestroyMark = true;
        IdleOwnSlot();
        // Clearing the flag keeps OnDestroy from unregistering the item a second time. The
        // reference in the parent's slots stays, and IsVacant looks past it.
        if (mRegistered)
        {
            Logic?.UnregisterZovItem(this);
            mRegistered = false;
        }
    }

    /// <summary>Takes back a destroy mark: the item is registered and counts in its slot again.</summary>
    internal void ClearDestroyMark()
    {
        // The cargo that the mark stopped is not restored: the slot's production stays idle until
        // something joins it again.
        HasDestroyMark = false;
        if (!mRegistered && Logic != null)
        {
            Logic.RegisterZovItem(this);
            mRegistered = true;
        }
    }

    public void ManualDestroy(bool isPlaySfx, bool isCostToken)
    {
        if (isPlaySfx)
            PlaySfx("extraSound7");
        RemoveFromOldParent();
        if (isCostToken && GameMechanism.Available)
            GameMechanism.Instance!.CostCurrentGoldCoin(kDiscardCost);
        EngineObject.Destroy(gameObject);
    }

    public bool DropEarlyCheck() => true;

    // ---- making items ----

    /// <summary>The template path of a make id at the player's upgrade level.</summary>
    public static string? GetTemplatePath(int makeId)
    {
        var set = TableSet;
        if (set == null || !set.MakeDataDict.TryGetValue(makeId, out var row))
            return null;
        var u = Utilities.GetContainSaveUpgradeIdByMakeDataId(makeId);
        // The last digit of the upgrade id fills the placeholder: id 1203 with "pan_{0}" gives
        // "pan_3". A row without a path falls back to the upgrade row below.
        if (row.prefabPath != null)
            return row.prefabPath.Replace("{0}", (u % 10).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return set.UpgradeDataDict.TryGetValue(u, out var up) ? up.prefabIconPath : null;
    }

    /// <summary>The path of a dish made by combining: its own row's path as written.</summary>
    public static string? GetDishPath(int makeId)
    {
        var set = TableSet;
        return set != null && set.MakeDataDict.TryGetValue(makeId, out var row) ? row.prefabPath : null;
    }

    public static GameplayZovItem? InstanceZovItem(string? path, Transform? dummyPoint, GameplayZovItem? parent, Func<GameObject, bool>? getActiveState = null)
    {
        if (string.IsNullOrEmpty(path))
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagGameplay, "InstanceZovItem without a template path");
            return null;
        }
        var go = ResourceManager.Instance!.InstantiatePrefab(GameDirector.Instance!.CurrentWorldMapId, path);
        if (go == null)
            return null;
        var item = go.GetComponent<GameplayZovItem>();
        if (item == null)
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelError, ZovLog.kLogTagGameplay,
                "The instantiated object has no GameplayZovItem component: " + go.name + " path: " + path);
            return null;
        }
        // Start may not have run yet, and callers read MakeData as soon as the item is returned.
        item.EnsureStarted();
        // Attaches only; the caller still has to enter the item in a slot.
        item.SetToNewParent(parent, dummyPoint);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay,
            string.Format("InstanceZovItem, prefabPath:{0}, makeDataId:{1}", path, item.makeDataId));
        // The pop-in is a coroutine of the parent and is skipped under an inactive one. Its
        // routine is noted in the parent's list, which is why stopping it goes through the parent.
        if (parent.IsAlive() && parent!.gameObject.activeInHierarchy)
        {
            var routine = parent.StartCoroutine(Utilities.ElasticFxCoroutine(go.transform, getActiveState));
            parent.mElasticFxCoroutineList.Add(new(go, routine));
            item.mPopsInShown = getActiveState == null;
            item.mPopInFrame = Time.frameCount;
        }
        var canvas = GameMechanism.Available ? GameMechanism.Instance!.gameCanvasRoot : null;
        KitchenHooks.RegisterTutorialTarget(go, item.makeDataId.ToString(System.Globalization.CultureInfo.InvariantCulture), canvas);
        return item;
    }

    // ---- taps ----

    public void ManualTriggerClick() => ClickProcessLogic();

    public void ClickProcessLogic()
    {
        EnsureStarted();
        // The count and the sound come before the checks, so a tap on a marked item or one without
        // a row still counts and sounds. Types without a case below, such as Container, do nothing
        // more.
        ClickHash++;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, string.Format("ClickProcessLogic, makeDataId:{0}", makeDataId));
        PlaySfx("extraSound7");
        var row = mMakeDataTableData;
        if (row == null || HasDestroyMark)
            return;
        switch (type)
        {
            case EType.Food:
                if (row.isSell)
                    Logic?.TryDeliver(this);
                break;
            case EType.Ingredient:
                IngredientTap(row);
                break;
            case EType.Generator:
                GeneratorTap(row);
                break;
        }
    }

    private static bool HasEdgeNeeding(int makeId)
    {
        var set = TableSet;
        if (set == null)
            return false;
        foreach (var edge in set.Ingredients)
            if (edge.NeedFoodId == makeId)
                return true;
        return false;
    }

    private void IngredientTap(OptimizeMakeData row)
    {
        var logic = Logic;
        var set = TableSet;
        if (logic == null || set == null)
            return;

        // 1. click place
        var place = row.clickPlaceId != 0 ? logic.Find(row.clickPlaceId) : null;
        if (place != null)
        {
            var vacant = place.GetVacantSlotIndex();
            if (vacant < 0)
                return;
            // Removal must come before seating: it works through Parent, which the next line
            // changes. In the other order it would empty the new slot and leave the item listed in
            // the old one.
            RemoveFromOldParent();
            SetToNewParent(place, vacant);
            // An item that no combination needs is finished once placed; otherwise the same tap
            // goes on to the machine and combination steps.
            if (!HasEdgeNeeding(makeDataId))
                return;
        }

        // 2. storage machine
        if (row.storageLocationIdCollapse.Length > 0)
        {
            var machine = logic.Find(row.storageLocationIdCollapse[0]);
            if (machine != null && machine.MakeData != null)
            {
                // Position of this item among the machine's materials, matching its product at the
                // same index. With -1 the item is still moved in, but no cargo starts.
                var j = Array.IndexOf(machine.MakeData.materialIdCollapse, makeDataId);
                var vacant = machine.GetVacantSlotIndex();
                if (vacant >= 0)
                {
                    RemoveFromOldParent();
                    SetToNewParent(machine, vacant);
                    if (j >= 0 && j < machine.MakeData.productIdCollapse.Length && machine.MakeData.productIdCollapse[j] >= 0)
                    {
                        if (machine.DrivesSlotVisuals)
                            ProcessLogic(machine, vacant, gameObject, true, false, false);
                        machine.JoinCargoPipeline(machine.MakeData.productIdCollapse[j], 0, vacant,
                            machine.CurrentProduceTime(0), true);
                    }
                }
            }
        }

        // 3. combination
        var candidates = new List<(GameplayZovItem target, GameplayZovIngredientItem edge, int slot)>();
        foreach (var edge in set.Ingredients)
        {
            if (edge.NeedFoodId != makeDataId)
                continue;
            // When both ids are equal, the tapped item is itself the target, since Find could
            // return another item with the same id.
            var target = edge.SceneMappingId == edge.NeedFoodId ? this : logic.Find(edge.SceneMappingId);
            if (target != null)
                candidates.Add((target, edge, target.GetInParentIndex()));
        }
        if (candidates.Count == 0)
            return;
        // Stable: equal slot indices keep the edge order.
        var best = candidates[0];
        // The lowest slot index wins: targets in slots 2, 0 and 1 give the one in slot 0.
        foreach (var c in candidates)
            if (c.slot < best.slot)
                best = c;

        // Parent and slot are kept before the removal below, after which the target can no longer
        // be found in its slot.
        var targetParent = best.target.Parent;
        var slotIndex = best.slot;
        if (!targetParent.IsAlive() || slotIndex < 0)
        {
            // The dish needs a slot to sit in; a target outside any slot cannot take the ingredient.
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay,
                string.Format("ClickProcessLogic, combination target {0} sits in no slot", best.target.makeDataId));
            return;
        }
        best.target.RemoveFromOldParent();
        EngineObject.Destroy(best.target.gameObject);
        // The tapped ingredient is used up as well, unless it was the target and is already gone.
        if (!ReferenceEquals(best.target, this))
        {
            RemoveFromOldParent();
            EngineObject.Destroy(gameObject);
        }
        targetParent!.slots[slotIndex] = null;
        var point = slotIndex < targetParent.slotDummyPoints.Length ? targetParent.slotDummyPoints[slotIndex] : null;
        var dish = InstanceZovItem(GetDishPath(best.edge.Id), point, targetParent);
        if (dish == null)
            return;
        var dishRow = dish.MakeData;
        var mech = GameMechanism.Instance;
        // Served or not, the dish sits in the slot; a served one carries its destroy mark, so the
        // slot counts as vacant, and goes when it has reached the customer.
        dish.SetToNewParent(targetParent, slotIndex);
        if (dishRow != null && dishRow.type == (int)EType.Food && dishRow.isSell && mech != null && mech.IsAutoDeliverInvUse && !mech.GameIsPause)
            logic.TryDeliver(dish);
    }

    private void GeneratorTap(OptimizeMakeData row)
    {
        // One running cargo blocks the whole generator, even when other slots are vacant.
        if (HasAnyCargoRunning())
            return;
        if (row.generatorType == 2)
        {
            var slot = GetVacantSlotIndex();
            if (slot < 0)
                return;
            GameplayZovItem? material = null;
            if (row.materialIdCollapse.Length > 0)
            {
                material = InstanceZovItem(GetTemplatePath(row.materialIdCollapse[0]), DummyPoint(slot), this);
                if (material != null)
                    material.SetToNewParent(this, slot);
            }
            if (DrivesSlotVisuals)
                ProcessLogic(this, slot, gameObject, true, false, false);
            // FirstOr gives 0 for an empty list: without a storage id the product appears in this
            // slot, and without a product id the cargo is idle.
            JoinCargoPipeline(FirstOr(row.productIdCollapse), FirstOr(row.storageLocationIdCollapse), slot,
                CurrentProduceTimeWhole(), row.isShowProgress);
            return;
        }

        if (row.generatorType != 1)
            return;
        var p = FirstOr(row.productIdCollapse);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, "enter generatorType1");
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, "step1 productId: " + p);
        var logic = Logic;
        var set = TableSet;
        if (logic == null || set == null || p <= 0)
            return;
        var found = new List<GameplayZovItem>();
        GameplayZovItem? bestItem = null;
        GameplayZovIngredientItem? bestEdge = null;
        var bestSlot = int.MaxValue;
        foreach (var edge in set.Ingredients)
        {
            if (edge.NeedFoodId != p)
                continue;
            found.Clear();
            logic.FindAll(edge.SceneMappingId, found);
            foreach (var item in found)
            {
                var idx = Math.Max(0, item.GetInParentIndex());
                // A strict comparison keeps the first item found on a tie: slots 2, 1, 1 choose
                // the first of the two in slot 1.
                if (idx < bestSlot)
                {
                    bestSlot = idx;
                    bestItem = item;
                    bestEdge = edge;
                }
            }
        }
        if (bestItem != null && bestEdge != null)
        {
            var parent = bestItem.Parent;
            var slotIndex = bestItem.GetInParentIndex();
            if (!parent.IsAlive() || slotIndex < 0)
                return;
            bestItem.RemoveFromOldParent();
            EngineObject.Destroy(bestItem.gameObject);
            var dish = InstanceZovItem(GetDishPath(bestEdge.Id), parent!.DummyPoint(slotIndex), parent);
            // Automatic serving is left to the dish's own AutoDeliverUpdate, whose timer starts at
            // 0 and so allows an attempt in its first Update.
            dish?.SetToNewParent(parent, slotIndex);
            return;
        }

        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagGameplay, "step2");
        if (row.storageLocationIdCollapse.Length == 0)
            return;
        var machine = logic.Find(row.storageLocationIdCollapse[0]);
        if (machine == null || machine.MakeData == null)
            return;
        var j = Array.IndexOf(machine.MakeData.materialIdCollapse, p);
        // -1 means the machine has no product for this item; it is then only put into the slot and
        // nothing is cooked.
        var c = j >= 0 && j < machine.MakeData.productIdCollapse.Length ? machine.MakeData.productIdCollapse[j] : -1;
        var vacant = machine.GetVacantSlotIndex();
        if (vacant < 0)
            return;
        // The machine's own objects show the cooking, so the raw item is kept hidden by a callback
        // that answers false. Without such an object in the slot, the item itself stays visible.
        var hidden = c >= 0 && machine.DrivesSlotVisuals && machine.SlotHasVisualObject(vacant);
        var made = InstanceZovItem(GetTemplatePath(p), machine.DummyPoint(vacant), machine,
            hidden ? static _ => false : null);
        if (made == null)
            return;
        made.SetToNewParent(machine, vacant);
        if (c < 0)
            return;
        if (machine.DrivesSlotVisuals)
            ProcessLogic(machine, vacant, made.gameObject, true, false, false);
        machine.JoinCargoPipeline(c, 0, vacant, machine.CurrentProduceTime(0), true);
    }

    private static int FirstOr(int[] list) => list.Length > 0 ? list[0] : 0;

    /// <summary>
    /// An index outside the points gives this item's transform. An entry inside them may be null,
    /// in which case SetToNewParent falls back to the parent's transform.
    /// </summary>
    internal Transform? DummyPoint(int slot) => slot >= 0 && slot < slotDummyPoints.Length ? slotDummyPoints[slot] : transform;

    // ---- discard gesture ----

    public void DestroyFoodProcessLogic()
    {
        EnsureStarted();
        var row = mMakeDataTableData;
        if (row == null || !row.isDiscard || HasDestroyMark)
            return;
        var t = ZovTime.GameSettingMenuTime;
        var mode = GameStorage.Instance!.gameplayDiscardOperateMode.Value;
        bool discard;
        if (mode == 1)
        {
            var previous = mLastPressDownTime;
            mLastPressDownTime = t;
            // In mode 1 two presses are enough: presses at 10.0 and 10.2 are 0.2 apart and discard
            // the item.
            discard = t - previous <= kDoubleClickInterval + kPressTimeSlack;
        }
        else if (t - mLastPressDownTime > kDoubleClickInterval + kPressTimeSlack)
        {
            mLastPressDownTime = t;
            discard = false;
        }
        else
        {
            // Other modes need three quick presses. The one at 10.0 is only recorded; the one at
            // 10.2 is compared with the initial -100 and becomes the secondary time; the one at
            // 10.4 comes 0.2 after that and discards. A longer gap goes to the branch above and
            // starts over.
            var secondary = mSecondaryLastPressDownTime;
            mLastPressDownTime = t;
            mSecondaryLastPressDownTime = t;
            discard = t - secondary < kDoubleClickInterval;
        }
        if (discard)
            Discard();
    }

    private void Discard()
    {
        KitchenHooks.RaiseFoodDropped();
        PlaySfx("extraSound7");
        RemoveFromOldParent();
        DropGoldTip.Spawn(transform, kDiscardCost);
        if (GameMechanism.Available)
            GameMechanism.Instance!.CostCurrentGoldCoin(kDiscardCost);
        // Until the object is gone, the mark makes further taps and discard presses return early,
        // so the cost is not charged twice. The slot was already freed by RemoveFromOldParent.
        ApplyDestroyMark();
        EngineObject.Destroy(gameObject);
    }

    // ---- automatic serving ----

    private void AutoDeliverUpdate()
    {
        var row = mMakeDataTableData;
        if (type != EType.Food || row == null || !row.isSell || HasDestroyMark)
            return;
        // Counts down even while the game is paused or automatic serving is off. The timer is also
        // reset without an attempt, so switching the serving on takes effect after at most about
        // one interval.
        if (mAutoDeliverTimer > 0)
        {
            mAutoDeliverTimer -= Time.unscaledDeltaTime;
            return;
        }
        var mech = GameMechanism.Instance;
        if (mech != null && mech.IsAutoDeliverInvUse && !mech.GameIsPause)
            Logic?.TryDeliver(this);
        mAutoDeliverTimer = kAutoDeliverInterval;
    }

    internal static void PlaySfx(string name)
    {
        // A missing audio manager or an unknown sound name results in silence.
        if (AudioManager.Available && KitchenSounds.Has(AudioManager.kSfxTemplateResPath, name))
            AudioManager.Instance?.PlaySfx(name);
    }

    /// <summary>
    /// Log lines print items after their destruction, so the name is read from the object only
    /// while it is alive.
    /// </summary>
    public override string ToString() => this.IsAlive() ? gameObject.name : "(destroyed item)";
}
