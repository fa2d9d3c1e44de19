using System.Collections;
using System.Text.Json.Serialization;
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;
using Zov.Game.Kitchen;
using Zov.Game.Ui;

namespace Zov.Game.Tutorial;

/// <summary>
/// An action that runs once per save: its once id (chain, list, step, position) is recorded
/// before the work starts, so an interrupted run is never repeated.
/// </summary>
public abstract class ExecuteOnceAction : IAction
{
    public int _saveId = -1;

    public IEnumerator Execute()
    {
        _saveId = GetSaveId();
        if (IsExecuted())
            yield break;
        yield return ExecuteOnce();
    }

    public abstract string LogInfo();

    protected abstract IEnumerator ExecuteOnce();

    /// <summary>When true the mark is saved by the work itself (in the same save as its result).</summary>
    protected virtual bool SavedWithWork => false;

    /// <summary>
    /// The once id: the decimal text of the chain id, the list (1-4), the step and the action
    /// position (each at least two digits), read as one number. No current step is written 99.
    /// A text too long for the saved ids falls back to a negative number derived from it.
    /// </summary>
    public int GetSaveId()
    {
        var panel = TutorialPanel.Available ? TutorialPanel.Instance : null;
        var flow = panel?.Player.FlowControl;
        return OnceId(panel?.TutorialId ?? 0, (int)(flow?.CurrentActionCatagory ?? WorkFlowCatagory.None),
            flow?.CurrentStepIndex ?? -1, flow?.CurrentActionIndex ?? 0);
    }

    public static int OnceId(int chainId, int category, int step, int action)
    {
        var text = chainId.ToString(CultureInfo.InvariantCulture) + category.ToString(CultureInfo.InvariantCulture)
            + (step < 0 ? "99" : step.ToString("00", CultureInfo.InvariantCulture))
            + Math.Max(0, action).ToString("00", CultureInfo.InvariantCulture);
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return id;
        // FNV-1a of the text, kept below zero so it never meets a tutorial id or a guide mark.
        var hash = 2166136261u;
        foreach (var c in text)
            hash = (hash ^ c) * 16777619u;
        return -(int)(hash & 0x3FFFFFFF) - 1;
    }

    public bool Load()
    {
        var marked = TutorialContext.IsMarked(_saveId);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag,
            "ExecuteOnceAction Load id=" + _saveId.ToString(CultureInfo.InvariantCulture) + ", result=" + (marked ? "True" : "False"));
        return marked;
    }

    public void Save()
    {
        if (SavedWithWork)
            TutorialContext.MarkWithoutSaving(_saveId);
        else
            TutorialContext.Mark(_saveId);
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, "ExecuteOnceAction Saved id=" + _saveId.ToString(CultureInfo.InvariantCulture));
    }

    public bool IsExecuted()
    {
        if (Load())
            return true;
        Save();
        return false;
    }

    private static ITutorialContext TutorialContext =>
        (TutorialPanel.Available ? TutorialPanel.Instance?.Context : null) ?? DirectorTutorialContext.Shared;
}

/// <summary>Grants a reward once per save; its once mark goes into the same save as the reward.</summary>
public sealed class GiveResource : ExecuteOnceAction
{
    public ETokenType _type;
    public int _count;
    public bool _showAnimation;

    public override string LogInfo() => $"_type={_type}, _count={_count}";

    protected override bool SavedWithWork => true;

    protected override IEnumerator ExecuteOnce()
    {
        GameBusinessDirector.Instance.DrawStatReward(_type, _count, _showAnimation, null, "Tutorial", _type.ToString(), "");
        yield break;
    }
}

/// <summary>Shows or hides the darkening.</summary>
public sealed class SetMaskVisible : IAction
{
    public bool _visible;

    public string LogInfo() => $"_visible = {_visible}";

    public IEnumerator Execute()
    {
        TutorialUI.CurrentTutorialUI?.SetMaskVisible(_visible);
        yield break;
    }
}

/// <summary>Cuts a spotlight hole over the target found under a key.</summary>
public sealed class SetUnmaskArea : IAction
{
    public string _key = "";
    public float _radius = 0.07f;

    public string LogInfo() => "_key = " + _key;

    public IEnumerator Execute()
    {
        yield return null;
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, "Try SetUnmaskArea key = " + _key);
        var ui = TutorialUI.CurrentTutorialUI;
        if (ui != null && TutorialTargets.TryFind(_key, out var target))
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, "SetUnmaskArea Success, key = " + _key);
            ui.AddUnMaskArea(target!.RectTransform != null ? target.RectTransform : target.transform, target.CanvasRectTransform, _radius);
            // What the spotlight shows stays in sight, tapped or watched.
            GuideBubbleClearance.KeepClearOf(ui, target.TargetObject);
        }
        else
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, TutorialPanel.kLogTag, "SetUnmaskArea failed, key = " + _key);
        }
    }
}

/// <summary>Removes every spotlight hole.</summary>
public sealed class ClearUnmaskArea : IAction
{
    public string LogInfo() => "";

    public IEnumerator Execute()
    {
        TutorialUI.CurrentTutorialUI?.ClearUnmaskArea();
        yield break;
    }
}

/// <summary>Lets the flagged input kinds through to one object of the template.</summary>
public sealed class SetReceiveInputTarget : IAction
{
    [JsonIgnore] // named in templates; read by TutorialTemplates
    public GameObject? _targetObject;
    public TutorialInputTypeFlag _inputTypeFlag = TutorialInputTypeFlag.Click;

    public string LogInfo() => "_targetObject = " + (_targetObject != null ? _targetObject.name : "");

    public IEnumerator Execute()
    {
        yield return null;
        var ui = TutorialUI.CurrentTutorialUI;
        if (ui != null && _targetObject != null)
            ui.SetInputTarget(_targetObject, _inputTypeFlag);
    }
}

/// <summary>Lets the flagged input kinds through to the target found under a key.</summary>
public sealed class SetReceiveInputTargetByKey : IAction
{
    public string _key = "";
    public TutorialInputTypeFlag _inputTypeFlag = TutorialInputTypeFlag.Click;

    public string LogInfo() => "_key = " + _key;

    public IEnumerator Execute()
    {
        yield return null;
        var ui = TutorialUI.CurrentTutorialUI;
        if (ui != null && TutorialTargets.TryFind(_key, out var target) && target!.TargetObject != null)
        {
            ui.SetInputTarget(target.TargetObject, _inputTypeFlag);
            GuideBubbleClearance.KeepClearOf(ui, target.TargetObject);
            AimAt(ui, target.TargetObject);
        }
    }

    // Said once a tap at the target's centre goes through the mask to it.
    private void AimAt(TutorialUI ui, GameObject target)
    {
        var item = target.GetComponent<GameplayZovItem>();
        TapAims.WhenReachable(_key,
            () =>
            {
                if (!target.IsAlive())
                    return null;
                var (min, max) = GuideBubbleClearance.ScreenBox(target);
                return (min + max) / 2;
            },
            p => item != null
                ? KitchenInput.Current is { } input && input.TapReaches(item, p)
                : ui._inputMask != null && ui._inputMask.PassesClickAt(p),
            () => ui.IsAlive() && ui._inputMask?.CurrentInputModule is TutorialTargetInputModule module && ReferenceEquals(module.TargetObject, target));
    }
}

/// <summary>Lets nothing through the mask.</summary>
public sealed class ClearReceiveInputTarget : IAction
{
    public string LogInfo() => "";

    public IEnumerator Execute()
    {
        yield return null;
        TutorialUI.CurrentTutorialUI?.ClearInput();
    }
}

/// <summary>Activates or deactivates objects of the template.</summary>
public sealed class SetActive : IAction
{
    [JsonIgnore] // named in templates; read by TutorialTemplates
    public GameObject?[] _targetObjects = Array.Empty<GameObject?>();
    public bool _active;

    public string LogInfo() => $"_targetObjects[0] = {(_targetObjects.Length > 0 && _targetObjects[0] != null ? _targetObjects[0]!.name : "")}, _active = {_active}";

    public IEnumerator Execute()
    {
        foreach (var go in _targetObjects)
            if (go.IsAlive())
                go!.SetActive(_active);
        yield break;
    }
}

/// <summary>Activates or deactivates the objects of targets found under keys.</summary>
public sealed class SetActiveByKey : IAction
{
    public string[] _keys = Array.Empty<string>();
    public bool _active;

    public string LogInfo() => $"_keys = {string.Join(",", _keys)}, _active = {_active}";

    public IEnumerator Execute()
    {
        yield return null;
        foreach (var key in _keys)
            if (TutorialTargets.TryFind(key, out var target) && target!.TargetObject != null)
                target.TargetObject.SetActive(_active);
    }
}

/// <summary>Places a hint object of the template over the target found under a key.</summary>
public sealed class PlaceHintObjectByKey : IAction
{
    public string _targetKey = "";
    public int _targetRenderMode = 1;
    [JsonIgnore] // named in templates; read by TutorialTemplates
    public UITutorialObject? _uiTutorialObject;
    public Vector2 _positionOffset;
    public Vector3 _rotation;
    public float _scale = 1f;

    public string LogInfo() => "_targetKey = " + _targetKey;

    public IEnumerator Execute()
    {
        yield return null;
        if (_uiTutorialObject != null && TutorialTargets.TryFind(_targetKey, out var target))
        {
            _uiTutorialObject.PlaceOnTarget(target, _targetRenderMode, _positionOffset, _rotation, _scale);
            GuideBubbleClearance.KeepClearOf(TutorialUI.CurrentTutorialUI, target!.TargetObject, _uiTutorialObject.rectTransform);
        }
    }
}

/// <summary>Stops or restarts one game clock; the scheduler keeps the freeze and releases it when the tutorial ends.</summary>
public sealed class FrezeeTime : IAction
{
    public EZovTimeType _freezeType = EZovTimeType.P0GameMechanism;
    public bool _isFreeze;

    public string LogInfo() => $"_freezeType = {_freezeType}, _isFreeze = {_isFreeze}";

    public IEnumerator Execute()
    {
        if (TutorialPanel.Available)
            TutorialPanel.Instance?.SetFreeze(_freezeType, _isFreeze);
        yield break;
    }
}

/// <summary>Waits until a target is registered under a key, at most some seconds of the engine's scaled time.</summary>
public sealed class WaitingForTarget : IAction
{
    public string _key = "";
    public float _maxWaitTimeSeconds = 30f;

    public string LogInfo() => $"_key = {_key}, _maxWaitTimeSeconds = {_maxWaitTimeSeconds.ToString(CultureInfo.InvariantCulture)}";

    public IEnumerator Execute()
    {
        var elapsed = 0f;
        while (!TutorialTargets.TryFind(_key, out _))
        {
            elapsed += Time.deltaTime;
            if (elapsed > _maxWaitTimeSeconds)
                yield break;
            yield return null;
        }
    }
}

/// <summary>Sets the text of a guide item of the template.</summary>
public sealed class SetGenericGuideItemText : IAction
{
    [JsonIgnore] // named in templates; read by TutorialTemplates
    public GenericGuideItem? _genericGuideItem;
    public string _textKey = "";

    public string LogInfo() => "_textKey = " + _textKey;

    public IEnumerator Execute()
    {
        _genericGuideItem?.SetText(_textKey);
        yield break;
    }
}

/// <summary>Waits until the customer of an arrival index sits and waits for service.</summary>
public sealed class WaitingForCustomerReady : IAction
{
    public int _customerIndex;

    public string LogInfo() => "_customerIndex=" + _customerIndex.ToString(CultureInfo.InvariantCulture);

    public IEnumerator Execute()
    {
        Customer? customer = null;
        while (customer == null)
        {
            var controller = CustomersController.Available ? CustomersController.Instance : null;
            if (controller != null)
            {
                foreach (var slot in controller.slots)
                {
                    if (slot.customer.IsAlive() && slot.customer!.OrderIndex == _customerIndex)
                    {
                        customer = slot.customer;
                        break;
                    }
                }
            }
            if (customer == null)
                yield return null;
        }
        while (customer.IsAlive() && !customer.IsWaiting)
            yield return null;
    }
}

/// <summary>Sets a trigger of an animator of the template.</summary>
public sealed class SetAnimatorTrigger : IAction
{
    [JsonIgnore] // named in templates; read by TutorialTemplates
    public Animator? _animator;
    public string _triggerKey = "";

    public string LogInfo() => "_animator=" + (_animator != null ? _animator.gameObject.name : "") + ", _triggerKey=" + _triggerKey;

    public IEnumerator Execute()
    {
        _animator?.SetTrigger(_triggerKey);
        yield break;
    }
}

/// <summary>Plays a state of an animator of the template.</summary>
public sealed class PlayAnimatorClip : IAction
{
    [JsonIgnore] // named in templates; read by TutorialTemplates
    public Animator? _animator;
    public string _clipName = "";

    public string LogInfo() => "_animator=" + (_animator != null ? _animator.gameObject.name : "") + ", _clipName=" + _clipName;

    public IEnumerator Execute()
    {
        _animator?.Play(_clipName);
        yield break;
    }
}

/// <summary>Looks tutorial targets up by key: only the interface-element kind counts.</summary>
public static class TutorialTargets
{
    public static bool TryFind(string key, out TutorialUIElementProvider? target)
    {
        target = null;
        var registry = TargetManager.Instance;
        return registry != null && !string.IsNullOrEmpty(key) && registry.TryGetTarget(key, out target) && target.IsAlive();
    }
}
