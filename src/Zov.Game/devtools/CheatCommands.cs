/*
 * Defines console commands that change or show the saved game, or open an SDK screen, for use
 * while testing. CheatCommand.Execute is the path they share: Prepare reads the arguments and
 * returns the change as an Action, Execute runs it, saves the storage unless SavesAfter is false,
 * and logs a closing line. Bad input is reported by a FormatException out of Prepare, before the
 * change has run. Commands act on the shared GameStorage and GameBusinessDirector, while those
 * derived from SdkScreenCommand call the SDK adapter by reflection.
 */
using System.Globalization;
using System.Reflection;
using ConsoleUtility;
using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Sdk;

namespace Zov.Game.DevTools;

/// <summary>
/// The shape every cheat command shares: no aliases, every argument read before anything changes
/// (a bad one stops the command with nothing changed and nothing saved), then the change, the
/// save and the "Cmd Executed! " line.
/// </summary>
public abstract class CheatCommand : IConsoleCommand
{
    public const string kExecuted = "Cmd Executed! ";

    public abstract string name { get; }
    public abstract string summary { get; }

    /// <summary>What the command reads after its word, as the usage line shows it.</summary>
    protected virtual string Arguments => "";

    /// <summary>
    /// Gives "usage: ChangeLv level", or just "usage: GuideReset" for a command that names no
    /// arguments.
    /// </summary>
    public string help => "usage: " + name + (Arguments.Length > 0 ? " " + Arguments : "");
    public IEnumerable<ConsoleUtility.Console.Alias>? aliases => [];

    /// <summary>
    /// Returning false leaves out only the save; the closing line is still logged.
    /// </summary>
    protected virtual bool SavesAfter => true;

    /// <summary>
    /// Looked up at each use and not kept in a field, so a command works on the storage that is
    /// current when it runs.
    /// </summary>
    protected static GameStorage Storage => GameStorage.Current;

    protected static GameBusinessDirector Economy => GameBusinessDirector.Instance;

    public void Execute(string[] args)
    {
        // Prepare must only read and check, and leave each change to the Action it returns. When
        // the Action throws, neither the save nor the closing line follows.
        var change = Prepare(args);
        change();
        if (SavesAfter)
            Storage.Save();
        ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagCmd, kExecuted);
    }

    /// <summary>Reads and checks the arguments; returns the change to make.</summary>
    protected abstract Action Prepare(string[] args);

    /// <summary>
    /// The index counts from 0 but the messages count from 1, so a missing args[0] reads "argument
    /// 1 is missing". A leading sign is accepted; "1,000" and "3000000000" are refused, the second
    /// because it does not fit an int.
    /// </summary>
    protected int Int(string[] args, int index)
    {
        if (index >= args.Length)
            throw new FormatException($"{name}: argument {index + 1} is missing");
        if (!int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            throw new FormatException($"{name}: argument {index + 1} (\"{args[index]}\") is not a whole number");
        return value;
    }

    /// <summary>A day count that keeps a date on the calendar (about ten thousand years either way).</summary>
    protected int Days(string[] args, int index)
    {
        var days = Int(args, index);
        // The cast comes first because Math.Abs throws for the smallest int. The limit is 10000
        // years of 365 days, and that many days in ticks, about 3.15e18, still fits a long, which
        // the callers' date sums rely on.
        if (Math.Abs((long)days) > 3_650_000)
            throw new FormatException($"{name}: {days} days leaves the calendar");
        return days;
    }

    /// <summary>
    /// Compares ids as text, so "07" does not find id 7. With required false an unknown id gives
    /// null in spite of the return type, and the caller has to test for it; a missing argument
    /// throws either way.
    /// </summary>
    protected AbstractAchievement FindAchievement(string[] args, bool required)
    {
        if (args.Length == 0)
            throw new FormatException($"{name}: the achievement id is missing");
        foreach (var achievement in AchievementManager.Instance.achievements)
            if (achievement.GetId().ToString(CultureInfo.InvariantCulture) == args[0])
                return achievement;
        if (required)
            throw new FormatException($"{name}: no achievement has the id \"{args[0]}\"");
        return null!;
    }
}

[AutoRegisterConsoleCommand]
public sealed class AreaMapCmd : CheatCommand
{
    public override string name => "AreaMap";
    public override string summary => "Gives three stars to a range of levels of a restaurant";
    protected override string Arguments => "world first-level last-level [clear: 1 (default) clears the restaurant's old records, 0 keeps them]";

    protected override Action Prepare(string[] args)
    {
        var world = Int(args, 0);
        var first = Int(args, 1);
        var last = Int(args, 2);
        // Left out, the fourth argument means clear. Given, only 1 clears, and any other whole
        // number keeps the old records.
        var clear = args.Length < 4 || Int(args, 3) == 1;
        // The restaurant's own levels, wherever the command runs (the world map has none loaded).
        var rows = TableImporter.ReadLevelRows(world)
            ?? throw new FormatException(WorldMapTable.Get(world) == null
                ? $"{name}: no restaurant has the id {world}"
                : $"{name}: restaurant {world}'s levels are not loaded; enter the restaurant first");
        // One matching level is enough: asking for 1 to 50 where the levels end at 40 goes on with
        // those up to 40. A reversed range such as 5 to 3 matches nothing and stops here.
        if (!rows.Any(r => r.ID >= first && r.ID <= last))
            throw new FormatException($"{name}: restaurant {world} has no level from {first} to {last}");
        // Only the named restaurant's records are cleared, a level never gets a second record, and
        // the player's stars change by what the records gain or lose.
        var levels = rows.Where(r => r.ID >= first && r.ID <= last).Select(r => r.ID).ToList();
        // The level ids were collected during Prepare, so the change works on exactly the list
        // that was checked.
        return () => Economy.SetLevelStars(world, levels, 3, clear);
    }
}

[AutoRegisterConsoleCommand]
public sealed class ChangeLvCmd : CheatCommand
{
    public override string name => "ChangeLv";
    public override string summary => "Sets the player level";
    protected override string Arguments => "level";

    protected override Action Prepare(string[] args)
    {
        var lv = Int(args, 0);
        // Replaces the level outright; experience is left as it is.
        return () => Storage.lv.Value = lv;
    }
}

[AutoRegisterConsoleCommand]
public sealed class ClearGuideCmd : CheatCommand
{
    public override string name => "ClearGuide";
    public override string summary => "Clears one tutorial mark";
    protected override string Arguments => "tutorial-id";

    protected override Action Prepare(string[] args)
    {
        // With no marks stored the argument is not even read, and the command ends normally with
        // nothing to remove.
        var list = Storage.guideSaveIds.Value;
        if (list.Count == 0)
            return () => { };
        var id = Int(args, 0);
        return () =>
        {
            // Removes each copy of the id, should the list hold it more than once; an id that is
            // not there changes nothing.
            list.RemoveAll(g => g == id);
            // The list is edited in place, which does not pass through the setter of Value, so the
            // entry has to be marked as changed by hand before Execute saves.
            Storage.guideSaveIds.ManualMarkDirty();
        };
    }
}

[AutoRegisterConsoleCommand]
public sealed class ComicTutorialResetCmd : CheatCommand
{
    public override string name => "ComicTutorialReset";
    public override string summary => "Forgets the level comics already shown";

    protected override Action Prepare(string[] args) => () =>
    {
        // Empties the stored list itself instead of assigning a new one, hence the manual mark on
        // the next line.
        Storage.comicTutorialSaveIds.Value.Clear();
        Storage.comicTutorialSaveIds.ManualMarkDirty();
    };
}

[AutoRegisterConsoleCommand]
public sealed class CompleteAchiCmd : CheatCommand
{
    public override string name => "CompleteAchi";
    public override string summary => "Completes an achievement";
    protected override string Arguments => "achievement-id";

    protected override Action Prepare(string[] args)
    {
        // An unknown id throws here, so the change below always has an achievement to work on.
        var achievement = FindAchievement(args, required: true);
        // Sets only the completed state; whether the reward was claimed stays as it was, which
        // OpAchi can change.
        return () => achievement.isCompleted = true;
    }
}

[AutoRegisterConsoleCommand]
public sealed class ConsuDiamondCmd : CheatCommand
{
    public override string name => "ConsuDiamond";
    public override string summary => "Takes diamonds (down to 0)";
    protected override string Arguments => "amount";

    // The balance stops at 0, and "consum_diamond" comes once, from the balance's own change notice.
    protected override Action Prepare(string[] args)
    {
        var amount = Int(args, 0);
        // With 30 diamonds, taking 50 gives Math.Max(0, -20), so 0, and taking 10 leaves 20.
        return () => Storage.diamond.Value = Math.Max(0, Storage.diamond.Value - amount);
    }
}

[AutoRegisterConsoleCommand]
public sealed class Day7CheckInCmd : CheatCommand
{
    public override string name => "Day7CheckIn";
    public override string summary => "Moves the last 7-day check-in back by a number of days";
    protected override string Arguments => "days";

    protected override Action Prepare(string[] args)
    {
        var days = Days(args, 0);
        var stored = Storage.last7DayCheckInDate.Value;
        // The stored date is a tick count, and a day is 864000000000 ticks. A negative number of
        // days moves the date forward.
        var ticks = stored - days * TimeSpan.TicksPerDay;
        // Days limits only the size of the step, so the resulting date needs its own check: one
        // day back from a stored 0 would be negative. Checking in Prepare refuses it before the
        // stored date changes.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new FormatException($"{name}: moving the check-in date by {days} days leaves the calendar");
        return () => Storage.last7DayCheckInDate.Value = ticks;
    }
}

[AutoRegisterConsoleCommand]
public sealed class GainDiamondCmd : CheatCommand
{
    public override string name => "GainDiamond";
    public override string summary => "Adds diamonds";
    protected override string Arguments => "amount";

    protected override Action Prepare(string[] args)
    {
        var amount = Int(args, 0);
        // The balance is read when the change runs. A negative amount lowers it, without the stop
        // at 0 that ConsuDiamond has.
        return () => Storage.diamond.Value += amount;
    }
}

[AutoRegisterConsoleCommand]
public sealed class GainExpCmd : CheatCommand
{
    public override string name => "GainExp";
    public override string summary => "Adds experience";
    protected override string Arguments => "amount";

    protected override Action Prepare(string[] args)
    {
        var amount = Int(args, 0);
        // Adds to the experience value alone; the level is not worked out or set here.
        return () => Storage.exp.Value += amount;
    }
}

[AutoRegisterConsoleCommand]
public sealed class GainGoldCmd : CheatCommand
{
    public override string name => "GainGold";
    public override string summary => "Adds gold";
    protected override string Arguments => "amount";

    protected override Action Prepare(string[] args)
    {
        var amount = Int(args, 0);
        return () => Storage.goldCoin.Value += amount;
    }
}

[AutoRegisterConsoleCommand]
public sealed class GainStarCmd : CheatCommand
{
    public override string name => "GainStar";
    public override string summary => "Adds stars";
    protected override string Arguments => "amount";

    protected override Action Prepare(string[] args)
    {
        var amount = Int(args, 0);
        // Raises the star balance without touching any level's record, whereas AreaMap goes
        // through the records.
        return () => Storage.star.Value += amount;
    }
}

[AutoRegisterConsoleCommand]
public sealed class GotInfinityPowerCmd : CheatCommand
{
    public override string name => "GotInfinityPower";
    public override string summary => "Grants the infinite-power item";
    /// <summary>
    /// Execute does not save after this command, so storing the item is left to DrawInventory.
    /// </summary>
    protected override bool SavesAfter => false;

    protected override Action Prepare(string[] args) => () => Economy.DrawInventory(InventoryConstant.kInfinitePowerInv, 1);
}

[AutoRegisterConsoleCommand]
public sealed class GuideResetCmd : CheatCommand
{
    public override string name => "GuideReset";
    public override string summary => "Clears every tutorial mark";

    protected override Action Prepare(string[] args) => () =>
    {
        Storage.guideSaveIds.Value.Clear();
        Storage.guideSaveIds.ManualMarkDirty();
        // Clearing in place does not assign Value, so listeners are notified by hand, and only
        // once the list is empty and marked.
        Storage.guideSaveIds.ManualTriggerOnChange();
    };
}

[AutoRegisterConsoleCommand]
public sealed class OpAchiCmd : CheatCommand
{
    public override string name => "OpAchi";
    public override string summary => "Sets an achievement's completed and reward-claimed states";
    protected override string Arguments => "achievement-id completed(1 or 0) reward-claimed(1 or 0)";

    protected override Action Prepare(string[] args)
    {
        if (args.Length < 3)
            throw new FormatException($"{name}: needs the achievement id, the completed state and the claimed state");
        // An unknown id is no error for this command: the lookup gives null, the change does
        // nothing, and the save and closing line follow as usual.
        var achievement = FindAchievement(args, required: false);
        // Only the exact text "1" means true; other text, such as "true" or "01", counts as false
        // without an error.
        var completed = args[1] == "1";
        var claimed = args[2] == "1";
        return () =>
        {
            if (achievement == null)
                return;
            achievement.isCompleted = completed;
            achievement.isAcqReward = claimed;
        };
    }
}

/// <summary>Calls an operation of the SDK adapter by name; says so when this build's adapter has none.</summary>
public abstract class SdkScreenCommand : CheatCommand
{
    /// <summary>
    /// These commands call the SDK and change nothing in the storage themselves, so there is
    /// nothing to save.
    /// </summary>
    protected override bool SavesAfter => false;

    /// <summary>
    /// Must match a public instance method of the adapter exactly, case included. It is looked up
    /// only when the command runs, so renaming that method gives a warning then and not a compile
    /// error.
    /// </summary>
    protected abstract string Method { get; }

    protected virtual object[] MethodArguments => [];

    protected override Action Prepare(string[] args) => () =>
    {
        var sdk = MavoSDKManager.Instance;
        // The overload is chosen by the runtime types of the arguments, so [true] looks for a
        // method taking a bool. A null argument has no type to ask for and would throw here.
        var types = Array.ConvertAll(MethodArguments, a => a.GetType());
        var method = sdk?.GetType().GetMethod(Method, BindingFlags.Public | BindingFlags.Instance, types);
        // One test covers both a missing adapter and an adapter without the method. Either way
        // only a warning is printed, and the command still ends with its closing line.
        if (method == null)
            ConsoleUtility.Console.Log("Cmd", Method + " is not available in this build", LogType.Warning, true);
        else
            method.Invoke(sdk, MethodArguments);
    };
}

[AutoRegisterConsoleCommand]
public sealed class OpenRatingCmd : SdkScreenCommand
{
    public override string name => "OpenRating";
    public override string summary => "Opens the rating dialog";
    protected override string Method => "ShowRatingPanel";
    /// <summary>
    /// Selects the form of ShowRatingPanel that takes a single bool.
    /// </summary>
    protected override object[] MethodArguments => [true];
}

[AutoRegisterConsoleCommand]
public sealed class PiggybankCmd : CheatCommand
{
    public override string name => "Piggybank";
    public override string summary => "Sets the piggy bank's win counter to 10";

    /// <summary>
    /// Sets the counter to 10 whatever it was, so running the command again does not add to it.
    /// </summary>
    protected override Action Prepare(string[] args) => () => Storage.piggyBankCounter.Value = 10;
}

[AutoRegisterConsoleCommand]
public sealed class ServeCustomerCmd : CheatCommand
{
    public override string name => "ServeCustomer";
    public override string summary => "Sets a restaurant's served-customer count";
    protected override string Arguments => "world count";

    protected override Action Prepare(string[] args)
    {
        var world = Int(args, 0);
        var count = Int(args, 1);
        return () =>
        {
            // The reset comes first so that the gain starts from a cleared count and the
            // restaurant ends at the number given, not at the old count plus it.
            Economy.ResetWorldMapDataServeCustomerCount(world);
            Economy.GainWorldMapDataServeCustomerCount(world, count);
        };
    }
}

[AutoRegisterConsoleCommand]
public sealed class ShowMaxDebugPanelCmd : SdkScreenCommand
{
    public override string name => "ShowMaxDebugPanel";
    public override string summary => "Opens the ad mediation's debugger page";
    /// <summary>
    /// No arguments are supplied, so the form of the method without parameters is looked up.
    /// </summary>
    protected override string Method => "ShowMaxDebugPanel";
}

[AutoRegisterConsoleCommand]
public sealed class StatUpgradeSaveDataCmd : CheatCommand
{
    public override string name => "StatUpgradeSaveData";
    public override string summary => "Logs the owned kitchen upgrades";
    protected override bool SavesAfter => false;

    protected override Action Prepare(string[] args) => () =>
    {
        // Only reads. With no upgrades owned, the closing line is all that is logged.
        foreach (var record in Storage.upgradeStates.Value)
            ZovLog.VerboseLog(ZovLog.kLogLevelInfo, ZovLog.kLogTagCmd, string.Format(CultureInfo.InvariantCulture,
                "upgrade: restaurant {0}, upgrade {1}", record.worldMapId, record.upgradeId));
    };
}

[AutoRegisterConsoleCommand]
public sealed class WheelGameDebugCmd : CheatCommand
{
    public override string name => "WheelGameDebug";
    public override string summary => "Moves the lucky wheel's last reset back by a number of days";
    protected override string Arguments => "days";

    protected override Action Prepare(string[] args)
    {
        var days = Days(args, 0);
        // Counts back from now and not from the stored date, so running it twice with 1 still
        // leaves the reset one day back, while Day7CheckIn run twice moves its date two days.
        var ticks = GameStorage.Now().Ticks - days * TimeSpan.TicksPerDay;
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            throw new FormatException($"{name}: moving the wheel date by {days} days leaves the calendar");
        return () =>
        {
            // The date has to be in place before CheckWheelReset runs, or the check would still
            // see the old one. Execute saves after both, so the outcome of the check is stored
            // too.
            Storage.wheelRefreshDate.Value = ticks;
            Economy.CheckWheelReset();
        };
    }
}
