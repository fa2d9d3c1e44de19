using System.Collections;
using Zov.Game.Kitchen;

namespace Zov.Game.Tutorial;

/// <summary>The buff inventory ids a tutorial can toggle.</summary>
public enum BuffType
{
    AutoDeliver = 1001,
    ExtraCustomer = 1002,
    MagicPan = 1003,
    Thermostat = 1004,
    Pudding = 1005,
    InfinitePower = 1006,
}

/// <summary>Tutorial action: while a tutorial forbids it, the kitchen starts no burn phase.</summary>
public class SetAllowOverCook : IAction
{
    public bool _allowOverCook;

    public string LogInfo() => $"_allowOverCook = {_allowOverCook}";

    public IEnumerator Execute()
    {
        var mechanism = GameMechanism.Instance;
        if (mechanism != null) mechanism.IsTutorialRunningAndNotAllowOverCook = !_allowOverCook;
        yield break;
    }
}

/// <summary>Tutorial action: switches the level use of an owned buff item, then lets the level apply and show it.</summary>
public class ToggleBuff : IAction
{
    public BuffType _buffType;

    public string LogInfo() => $"_buffType={_buffType}";

    public IEnumerator Execute()
    {
        var item = GameStorage.Instance?.inventories?.Value?.FirstOrDefault(i => i.GetId() == (int)_buffType);
        if (item != null) GameBusinessDirector.Instance.ToggleBuff(item, out _);
        var mechanism = GameMechanism.Instance;
        if (mechanism != null)
        {
            mechanism.RefreshBuffApplyState((int)_buffType);
            mechanism.GameStateTopInfoPanel?.RefreshBuffIndicatorItems();
        }
        yield break;
    }
}

/// <summary>Tutorial action: taps the kitchen item registered under a make id, as the player would.</summary>
public class ClickZovItem : IAction
{
    public int _makeId;

    public string LogInfo() => $"_makeId={_makeId}";

    public IEnumerator Execute()
    {
        var registry = TargetManager.Instance;
        if (registry != null && registry.TryGetTarget<TutorialUIElementProvider>(_makeId.ToString(), out var target)
            && target!.TargetObject != null && target.TargetObject.GetComponent<GameplayZovItem>() is { } item)
        {
            item.ManualTriggerClick();
        }
        yield break;
    }
}
