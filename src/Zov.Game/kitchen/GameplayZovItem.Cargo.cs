/*
 * Runs the timed production of a kitchen machine: a slot is given a cargo, its time counts down
 * with game time, and on completion the product lands in that slot or in another container.
 * JoinCargoPipeline stores the cargo, UpdateCargoPipeline ticks it and hands it to CompleteCargo,
 * which may join a next phase in the same slot. mCargos, slots, progressInfos and
 * processingConfigs are matched by slot index, and EnsureStarted must have sized mCargos first.
 * AutoProduceUpdate feeds the same pipeline without a tap, while ProcessLogic switches a slot's
 * looks and sounds as work starts and ends.
 */
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Kitchen;

public partial class GameplayZovItem
{
    private const string kPipelineTag = "[Gameplay][Pipeline]";

    /// <summary>One slot's timed production.</summary>
    public struct Cargo
    {
        /// <summary>
        /// Make id of the item that comes out when the time is up. Zero or less means the slot is
        /// idle, so a default Cargo is idle.
        /// </summary>
        public int completedId;
        /// <summary>
        /// Id of the container that receives the product; zero or less leaves the product in the
        /// producing slot.
        /// </summary>
        public int specificContainer;
        /// <summary>
        /// Game time left. It may drop below zero in the last pass, and that overshoot is not
        /// carried into a next phase.
        /// </summary>
        public float remainProduTime;
        public float produTime;
        public bool showProgress;
        public bool isOvercook;

        public readonly bool Valid => completedId > 0;
    }

    /// <summary>Running and stand-by looks and sounds of one machine slot.</summary>
    public sealed class ProcessingConfig
    {
        public GameObject? standByGo;
        public GameObject? runningGo;
        public string onRunningSfx = "";
        public string onCompleteSfx = "";
        public string onOvercookSfx = "";
        public bool processObjectDeactive;
        /// <summary>
        /// Handle of the sound started by ProcessLogic, kept so that completion can close it.
        /// RemapReferences leaves it out, so a copy starts without one.
        /// </summary>
        public object? runningSfxAudioSource;
    }

    // Each copy of an item template gets its own slot looks.
    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        // ProcessingConfig is a class, so new objects are built: shared ones would let one machine
        // overwrite another's sound handle and switch its objects.
        var configs = new ProcessingConfig[processingConfigs.Length];
        for (var i = 0; i < configs.Length; i++)
        {
            var src = processingConfigs[i];
            // A null entry becomes an empty config, because SlotHasVisualObject and ProcessLogic
            // read entries without a null check.
            configs[i] = src == null ? new ProcessingConfig() : new ProcessingConfig
            {
                standByGo = map.Resolve(src.standByGo),
                runningGo = map.Resolve(src.runningGo),
                onRunningSfx = src.onRunningSfx,
                onCompleteSfx = src.onCompleteSfx,
                onOvercookSfx = src.onOvercookSfx,
                processObjectDeactive = src.processObjectDeactive,
            };
        }
        processingConfigs = configs;
    }

    internal bool DrivesSlotVisuals => processingConfigs.Length > 0 && needProcessConfig;

    internal bool SlotHasVisualObject(int slot) =>
        slot >= 0 && slot < processingConfigs.Length && (processingConfigs[slot].runningGo != null || processingConfigs[slot].standByGo != null);

    /// <summary>This machine's current UpgradeData row.</summary>
    internal OptimizeUpgradeData? CurrentUpgradeRow()
    {
        var set = TableSet;
        if (set == null)
            return null;
        var u = Utilities.GetContainSaveUpgradeIdByMakeDataId(makeDataId);
        return set.UpgradeDataDict.TryGetValue(u, out var row) ? row : null;
    }

    /// <summary>The j-th number of the produce-time cell ("#" read as "|"); 0 when it has none.</summary>
    internal float CurrentProduceTime(int j)
    {
        var row = CurrentUpgradeRow();
        // With the list 8, 5, index 1 gives 5 and index 2 gives 0. A cargo joined with time 0
        // completes in the next UpdateCargoPipeline pass.
        return row != null && j >= 0 && j < row.produceTimeCollapse.Length ? row.produceTimeCollapse[j] : 0f;
    }

    /// <summary>The produce-time cell read as one integer (generators that make in their own slots).</summary>
    internal float CurrentProduceTimeWhole()
    {
        var row = CurrentUpgradeRow();
        if (row == null)
            return 0f;
        var set = TableSet;
        // The cell parsed as one list; a single number is the whole cell.
        return row.produceTimeCollapse.Length > 0 ? row.produceTimeCollapse[0] : 0f;
    }

    public void JoinCargoPipeline(int completedId, int specificContainerId, int slotIndex, float time, bool showProgress)
    {
        EnsureStarted();
        var set = TableSet;
        var burn = set != null && set.MakeDataDict.TryGetValue(completedId, out var product) && product.subType == 2;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, string.Format(
            "JoinCargoPipeline, completedId:{0}, completedItemIsOvercook: {1}, showProgress: {2}", completedId, burn, showProgress));
        var mech = GameMechanism.Instance;
        // Id 0 makes the stored cargo idle, so the item in the slot stays there unburnt.
        // IsBeginLevel is tested apart from mech, so it also counts when there is no mechanism.
        if (burn && ((mech != null && (mech.IsThermostatInvUse || mech.IsTutorialRunningAndNotAllowOverCook)) || KitchenHooks.IsBeginLevel))
            completedId = 0;
        // The magic pan replaces positive cooking times only: an instant step keeps its 0, and a
        // burning step keeps the time it was given.
        if (time > 0 && mech != null && mech.IsMagicPanInvUse && !burn)
            time = GameBusinessDirector.kMagicPanCookingTime;
        // An index outside the array starts nothing; a valid one overwrites the cargo the slot
        // had, with the full time again.
        if (slotIndex < 0 || slotIndex >= mCargos.Length)
            return;
        mCargos[slotIndex] = new Cargo
        {
            completedId = completedId,
            specificContainer = specificContainerId,
            remainProduTime = time,
            produTime = time,
            showProgress = showProgress,
            isOvercook = burn,
        };
    }

    public void ManualCompleteCargo(int cargoIndex)
    {
        EnsureStarted();
        // An index in range finishes that slot; another value, such as -1, finishes the whole
        // machine. Only the time is set here: the pass below does the completing and skips idle
        // slots.
        if (cargoIndex >= 0 && cargoIndex < mCargos.Length)
        {
            mCargos[cargoIndex].remainProduTime = 0;
        }
        else
        {
            for (var i = 0; i < mCargos.Length; i++)
                mCargos[i].remainProduTime = 0;
        }
        UpdateCargoPipeline();
    }

    private void TickHud(int slot, float t01, bool overcook)
    {
        // Either array may be shorter than the slots, so each has its own check. progressInfos is
        // what a seated child reads in ProgressAnimationUpdate.
        if (slot < slotProgressHuds.Length && slotProgressHuds[slot] != null)
            slotProgressHuds[slot]!.Tick(t01, overcook);
        if (slot < progressInfos.Length)
            progressInfos[slot] = t01;
    }

    public void UpdateCargoPipeline()
    {
        if (mCargos.Length == 0)
            return;
        var dt = ZovTime.GameDeltaTime;
        for (var i = 0; i < mCargos.Length; i++)
        {
            if (!mCargos[i].Valid)
                continue;
            mCargos[i].remainProduTime -= dt;
            // CompleteCargo works on this copy: removing the old item idles the slot and wipes the
            // array entry while the product id and container are still needed.
            var cargo = mCargos[i];
            // With 10 in total and 4 left, progress is 1 - 4 / 10 = 0.6. A total of 0 must not
            // reach the division and is handled next.
            var progress = cargo.showProgress && cargo.produTime > 0 ? 1f - cargo.remainProduTime / cargo.produTime : 0f;
            if (cargo.showProgress && cargo.produTime <= 0)
                progress = 1f;
            TickHud(i, Math.Clamp(progress, 0f, 1f), cargo.isOvercook);
            if (cargo.remainProduTime > 0)
                continue;
            CompleteCargo(i, cargo);
        }
    }

    private void CompleteCargo(int i, Cargo cargo)
    {
        if (cargo.isOvercook)
            MessageManager.Instance.Dispatch(MessageConstant.kOvercook);
        TickHud(i, 0, cargo.isOvercook);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, string.Format("Pipeline done, cargo index: {0}, cargo.completedId: {1}", i, cargo.completedId));
        var path = GetTemplatePath(cargo.completedId);
        // A path of "0" becomes null, for which InstanceZovItem returns null: the old item is
        // removed and nothing takes its place.
        if (path == "0")
            path = null;
        var old = slots[i];
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, string.Format(
            "Pipeline done, cargo index: {0}, PrefabPath: {1}, slots[{2}]: {3}, name: {4}", i, path, i, old, gameObject.name));
        GameplayZovItem? rememberedParent = null;
        if (old.IsAlive())
        {
            rememberedParent = old!.Parent;
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, string.Format("Pipeline done, cargo index: {0}, destroying the old slot item, its parent kept: slots[i].Parent {1}", i, rememberedParent));
            var oldId = old.makeDataId;
            StopElasticFx(old.gameObject);
            // Must run while slots[i] still holds the item, because IdleOwnSlot finds the slot by
            // searching for it. It also wipes mCargos[i].
            old.ApplyDestroyMark();
            EngineObject.Destroy(old.gameObject);
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, string.Format("Pipeline done, cargo index: {0}, old slot item destroyed: {1} makeid: {2}", i, old, oldId));
        }
        // Emptied before a next phase is joined: if the old item's OnDestroy runs after that, it
        // finds no slot and cannot idle the new cargo.
        slots[i] = null;

        if (cargo.specificContainer <= 0)
        {
            // The product replaces the slot's item; with an empty slot it still lands here.
            var parent = rememberedParent.IsAlive() ? rememberedParent : this;
            var product = InstanceZovItem(path, DummyPoint(i), parent);
            if (product == null)
            {
                mCargos[i] = kInvalidCargo;
                return;
            }
            if (cargo.isOvercook)
                KitchenHooks.PlayTutorialOnFirstFoodBurned(product);
            if (DrivesSlotVisuals)
                ProcessLogic(this, i, product.gameObject, false, true, cargo.isOvercook);
            // A served dish is given no next phase, so it cannot go on cooking in the slot it
            // still occupies.
            if (TryAutoDeliver(product, parent!, i))
            {
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, "Pipeline done, served automatically");
                mCargos[i] = kInvalidCargo;
                return;
            }
            product.SetToNewParent(parent!, i);
            TickHud(i, 0, false);
            var row = mMakeDataTableData;
            // Phases are chained through the machine's own lists by looking up the finished
            // product as a material. With materials 11, 12 and products 12, 13, finishing 12 gives
            // j = 1 and next = 13; finishing 13 finds nothing and ends the chain.
            var j = row != null ? Array.IndexOf(row.materialIdCollapse, cargo.completedId) : -1;
            if (row != null && j >= 0 && j < row.productIdCollapse.Length)
            {
                var next = row.productIdCollapse[j];
                var time = CurrentProduceTime(j);
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, string.Format(
                    "Pipeline has a next phase, time: {0}, nextPhaseProdId: {1}, id: {2}, self makeDataId: {3}", time, next, cargo.completedId, makeDataId));
                JoinCargoPipeline(next, 0, i, time, row.isShowProgress);
            }
            else
            {
                ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, "Pipeline cargo cleared");
                mCargos[i] = kInvalidCargo;
            }
            return;
        }

        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, kPipelineTag, string.Format(
            "Pipeline done, cargo index: {0}, sent to container cargo.specificContainer: {1}, complete id: {2}", i, cargo.specificContainer, cargo.completedId));
        var logic = Logic;
        var container = logic?.Find(cargo.specificContainer);
        if (container != null)
        {
            if (DrivesSlotVisuals)
                ProcessLogic(this, i, null, false, true, cargo.isOvercook);
            // One cargo can fill several slots: the container's upgrade row gives the number of
            // tries, and a full container ends them early. With three tries, three slots and one
            // of them taken, two items are made and the third try stops.
            var count = container.CurrentUpgradeRow()?.slot ?? 0;
            var guard = new WhileLimit(32);
            for (var k = 0; k < count && guard.Check(true); k++)
            {
                var vacant = container.GetVacantSlotIndex();
                if (vacant < 0)
                    break;
                var made = InstanceZovItem(path, container.DummyPoint(vacant), container);
                if (made == null)
                    break;
                // A served dish leaves its slot vacant, so the next round may use the same slot.
                if (TryAutoDeliver(made, container, vacant))
                    continue;
                made.SetToNewParent(container, vacant);
            }
        }
        mCargos[i] = kInvalidCargo;
    }

    // A sellable dish made while automatic serving is on is offered at once. A served dish sits in
    // its slot with its destroy mark (the slot counts as vacant) until it reaches the customer.
    private static bool TryAutoDeliver(GameplayZovItem product, GameplayZovItem parent, int slot)
    {
        var row = product.MakeData;
        var mech = GameMechanism.Instance;
        if (row == null || row.type != (int)EType.Food || !row.isSell || mech == null || !mech.IsAutoDeliverInvUse || mech.GameIsPause)
            return false;
        // Seated before it is offered, so a served dish already has its slot. One that is refused
        // is offered again by its own AutoDeliverUpdate.
        product.SetToNewParent(parent, slot);
        return mech.CookingLogic.TryDeliver(product);
    }

    // ---- automatic production ----

    private void AutoProduceUpdate()
    {
        var row = mMakeDataTableData;
        if (type != EType.Generator || row == null || row.generatorType != 2 || !row.isAutoProduce || row.materialIdCollapse.Length == 0)
            return;
        var guard = new WhileLimit(32);
        // Each round seats a material, so the next search moves on to another slot until none is
        // vacant. If a material cannot be made, filling stops until the next frame.
        while (guard.Check(true))
        {
            var slot = GetVacantSlotIndex();
            if (slot < 0)
                return;
            var materialId = row.materialIdCollapse[0];
            var material = InstanceZovItem(GetTemplatePath(materialId), DummyPoint(slot), this);
            if (material == null)
                return;
            material.SetToNewParent(this, slot);
            // Filling by itself looks and sounds like filling on a tap.
            if (DrivesSlotVisuals)
                ProcessLogic(this, slot, gameObject, true, false, false);
            var set = TableSet;
            var show = set != null && set.MakeDataDict.TryGetValue(materialId, out var m) && m.isShowProgress;
            JoinCargoPipeline(FirstOr(row.productIdCollapse), FirstOr(row.storageLocationIdCollapse), slot, CurrentProduceTimeWhole(), show);
        }
    }

    // ---- visuals ----

    public static void ProcessLogic(GameplayZovItem dst, int slotIndex, GameObject? processingObject, bool isRunning, bool isCompleted, bool isOvercook)
    {
        ArgumentNullException.ThrowIfNull(dst);
        if (slotIndex < 0 || slotIndex >= dst.processingConfigs.Length)
            return;
        var config = dst.processingConfigs[slotIndex];
        config.runningGo?.SetActive(isRunning);
        config.standByGo?.SetActive(!isRunning);
        // Completion goes before the running sound, and a burnt product skips both this sound and
        // its test, leaving the overcook sound below.
        if (!string.IsNullOrEmpty(config.onCompleteSfx) && isCompleted && !isOvercook)
        {
            PlaySfx(config.onCompleteSfx);
        }
        else if (!string.IsNullOrEmpty(config.onRunningSfx) && isRunning)
        {
            config.runningSfxAudioSource = AudioManager.Available && KitchenSounds.Has(AudioManager.kSfxTemplateResPath, config.onRunningSfx)
                ? AudioManager.Instance?.PlaySfx(config.onRunningSfx)
                : null;
        }
        if (!string.IsNullOrEmpty(config.onOvercookSfx) && isOvercook)
            PlaySfx(config.onOvercookSfx);
        if (config.runningSfxAudioSource != null && isCompleted)
        {
            if (AudioManager.Available && config.runningSfxAudioSource is AudioSource source)
                AudioManager.Instance?.CloseSfx(source);
            // Dropped after closing, so a later completion does not close the same source twice.
            config.runningSfxAudioSource = null;
        }
        if (config.processObjectDeactive && processingObject != null)
            processingObject.SetActive(!isRunning);
    }

    private void ProgressAnimationUpdate()
    {
        if (extraSkeletalAsset == null || !Parent.IsAlive())
            return;
        var index = GetInParentIndex();
        if (index < 0 || index >= Parent!.progressInfos.Length)
            return;
        var progress = Parent.progressInfos[index];
        if (progress <= 0)
            return;
        var state = extraSkeletalAsset.AnimationState;
        var track = state.GetCurrent(0) ?? state.SetAnimation(0, extraSkeletalAnim, false);
        // The pose is set from the parent's progress instead of running by itself: at progress
        // 0.25, an animation of 2 seconds stands at 0.5.
        if (track != null)
            track.TrackTime = track.Animation.Duration * progress;
    }
}
