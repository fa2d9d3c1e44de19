/*
 * Provides developer aids: rolling value statistics, a per-key rate limit, reflection dumps and
 * the gate that decides whether private logging is on. InitializeDeveloperViews creates the static
 * dictionaries and loads the gate settings, so it has to run before ValueStat, PrintValueStat or
 * TimeLock. ValueStat picks a typed buffer for a key, and each value added makes that buffer
 * recompute its average, maximum and minimum. The dump methods only build strings and leave the
 * output to their caller.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Net.NetworkInformation;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zov.Game.Core;

/// <summary>One entry of an object's own log.</summary>
public sealed class LocalLogEntry
{
    public string message = string.Empty;
    public string stackTrace = string.Empty;
    public bool isExpanded;
}

/// <summary>Rolling statistics over a circular buffer of values.</summary>
public abstract class AbstractValueStat<T>
{
    protected readonly T[] mCircularBuffer;
    /// <summary>
    /// Next slot to write; once the buffer has been filled, this is also the oldest value.
    /// </summary>
    protected int mIndex;

    /// <summary>
    /// The size must be at least 1, because Enqueue writes a slot and takes a remainder by the
    /// length.
    /// </summary>
    protected AbstractValueStat(int size) => mCircularBuffer = new T[size];

    public T Average { get; protected set; } = default!;

    public T Max { get; protected set; } = default!;

    public T Min { get; protected set; } = default!;

    public void Enqueue(T value)
    {
        mCircularBuffer[mIndex] = value;
        // Wraps to the start: with 8 slots, index 7 is followed by 0.
        mIndex = (mIndex + 1) % mCircularBuffer.Length;
        Calculate();
    }

    /// <summary>
    /// Runs after each Enqueue. An override has to set Average, Max and Min itself, since nothing
    /// else here does.
    /// </summary>
    public virtual void Calculate()
    {
    }
}

public sealed class IntStat : AbstractValueStat<int>
{
    public IntStat(int size)
        : base(size)
    {
    }

    public override void Calculate()
    {
        // A long holds the sum of large values that would overflow an int.
        long sum = 0;
        int max = mCircularBuffer[0], min = mCircularBuffer[0];
        foreach (var v in mCircularBuffer)
        {
            sum += v;
            max = Math.Max(max, v);
            min = Math.Min(min, v);
        }

        // Divides by the whole length, and slots not yet written count as 0: a first value of 80
        // in 8 slots gives average 10 and minimum 0. The fraction is cut off.
        Average = (int)(sum / mCircularBuffer.Length);
        Max = max;
        Min = min;
    }
}

public sealed class FloatStat : AbstractValueStat<float>
{
    public FloatStat(int size)
        : base(size)
    {
    }

    public override void Calculate()
    {
        // Summed afresh on each call, so rounding errors do not build up from one value to the
        // next. A NaN spreads to all three results until its slot is overwritten.
        float sum = 0f, max = mCircularBuffer[0], min = mCircularBuffer[0];
        foreach (var v in mCircularBuffer)
        {
            sum += v;
            max = MathF.Max(max, v);
            min = MathF.Min(min, v);
        }

        Average = sum / mCircularBuffer.Length;
        Max = max;
        Min = min;
    }
}

public sealed class Vector3Stat : AbstractValueStat<Vector3>
{
    public Vector3Stat(int size)
        : base(size)
    {
    }

    public override void Calculate()
    {
        var sum = Vector3.Zero;
        // Whole vectors are kept, not the extremes of each component, so Max and Min are vectors
        // taken from the buffer.
        Vector3 max = mCircularBuffer[0], min = mCircularBuffer[0];
        foreach (var v in mCircularBuffer)
        {
            sum += v;

            // Greatest length: the last such vector; least length: the first.
            if (v.Length() >= max.Length())
            {
                max = v;
            }

            if (v.Length() < min.Length())
            {
                min = v;
            }
        }

        // Averaged per component, so opposite vectors cancel out even when Max is long.
        Average = sum / mCircularBuffer.Length;
        Max = max;
        Min = min;
    }
}

public static partial class ZoDbg
{
    public const string kPrivateLogMacIdAssetName = "PrivateLogMacIdSettings";
    private const int kValueStatSize = 8;

    /// <summary>What a member dump reads of its items' type; a trimmed build keeps these.</summary>
    internal const DynamicallyAccessedMemberTypes DumpedMembers = DynamicallyAccessedMemberTypes.PublicFields
        | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties
        | DynamicallyAccessedMemberTypes.NonPublicProperties;
    private const int kTimeLockMaxKeys = 1000;

    /// <summary>
    /// This and the next two dictionaries stay null until InitializeDeveloperViews has run.
    /// </summary>
    private static Dictionary<int, List<LocalLogEntry>> sLocalLogsDict = null!;
    private static Dictionary<string, object> sValueStatDict = null!;
    private static Dictionary<string, float> sTimeLockDict = null!;
    /// <summary>
    /// Null means not read yet; PrivateLogCheck fills it on first need.
    /// </summary>
    private static string? sCacheMacId;
    private static PrivateLogMacIdSettings? sPrivateLogMacIdSettings;

    public static string SnapshotDiskPath { get; set; } = string.Empty;

    /// <summary>The developer gate asset; null when absent (the aids then stay off).</summary>
    public static PrivateLogMacIdSettings? PrivateLogMacIdSettings
    {
        get => sPrivateLogMacIdSettings;
        set => sPrivateLogMacIdSettings = value;
    }

    /// <summary>True on a developer's device; closed when the gate asset is missing.</summary>
    public static bool PrivateLogCheck()
    {
        var settings = sPrivateLogMacIdSettings;
        if (settings == null)
        {
            return false;
        }

        // With the check switched off, any device passes and no address is read.
        if (!settings.enablePrivateLogCheck)
        {
            return true;
        }

        sCacheMacId ??= GetMacId();
        // The comparison is exact, so the setting must be written as PhysicalAddress prints it:
        // upper-case hexadecimal digits without separators.
        return string.Equals(sCacheMacId, settings.macId, StringComparison.Ordinal);
    }

    public static string GetMacId()
    {
        try
        {
            // Takes the first adapter that is up in the system's own order, so the answer can
            // change as adapters come and go.
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up)
                {
                    return nic.GetPhysicalAddress().ToString();
                }
            }
        }
        catch (NetworkInformationException)
        {
        }

        return string.Empty;
    }

    /// <summary>Overrides the device address the gate compares (null reads it again).</summary>
    internal static void SetCachedMacId(string? macId) => sCacheMacId = macId;

    public static void ValueStat<T>(string key, T value)
    {
        if (!sValueStatDict.TryGetValue(key, out var stat))
        {
            // The value's type on first use fixes the buffer for the key. Using the key later with
            // another T fails at the cast below.
            stat = value switch
            {
                int => new IntStat(kValueStatSize),
                float => new FloatStat(kValueStatSize),
                Vector3 => new Vector3Stat(kValueStatSize),
                _ => null!,
            };
            if (stat != null)
            {
                sValueStatDict[key] = stat;
            }
        }

        // Reached for an unsupported type on a new key; nothing has been stored for it.
        if (stat == null)
        {
            throw new KeyNotFoundException("No value statistics for " + key + " of type " + typeof(T).Name);
        }

        ((AbstractValueStat<T>)stat).Enqueue(value);
    }

    public static string PrintValueStat<T>(string key)
    {
        // Throws for a key that ValueStat has not seen, and T must be the type it was stored with.
        var stat = (AbstractValueStat<T>)sValueStatDict[key];
        return "key: " + key + " Average: " + stat.Average + " Min: " + stat.Min + " Max: " + stat.Max;
    }

    /// <summary>Runs the action at most once per interval of unscaled time for each key.</summary>
    public static void TimeLock(string key, Action action, float interval)
    {
        // Tested before the lookup, so once 1001 keys are stored, calls for known keys return here
        // as well.
        if (sTimeLockDict.Count > kTimeLockMaxKeys)
        {
            return;
        }

        var now = EngineBridge.UnscaledTime;
        // A new key runs at once. With a last run at 10 and interval 2, a call at 12 is held back
        // and one at 12.5 runs.
        if (sTimeLockDict.TryGetValue(key, out var last) && now - last <= interval)
        {
            return;
        }

        // Stamped before the action, so a nested call with the same key is held back and an action
        // that throws still uses up its turn.
        sTimeLockDict[key] = now;
        action();
    }

    public static string GetVariableString<[DynamicallyAccessedMembers(DumpedMembers)] T>(IList<T> list, bool printNonPublic)
    {
        var flags = BindingFlags.Instance | BindingFlags.Public | (printNonPublic ? BindingFlags.NonPublic : 0);
        // Members come from T, not from each item's run-time type, so what a derived class adds is
        // not listed.
        var fields = typeof(T).GetFields(flags);
        // Indexers are left out because reading them needs arguments.
        var properties = typeof(T).GetProperties(flags).Where(p => p.GetIndexParameters().Length == 0).ToArray();
        var sb = new StringBuilder();
        sb.Append("Collection Memeber\n\n");
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            sb.Append('[').Append(i).Append(']').Append("      ");
            for (var f = 0; f < fields.Length; f++)
            {
                // A null item still gets its row, with member names and blank values.
                sb.Append(fields[f].Name).Append(':').Append(item == null ? null : fields[f].GetValue(item));
                // The last field is followed by a bar only if properties come next: fields A and B
                // with property C give A:1|B:2|C:3.
                if (f < fields.Length - 1 || properties.Length > 0)
                {
                    sb.Append('|');
                }
            }

            for (var p = 0; p < properties.Length; p++)
            {
                sb.Append(properties[p].Name).Append(':').Append(item == null ? null : properties[p].GetValue(item));
                if (p < properties.Length - 1)
                {
                    sb.Append(" | ");
                }
            }

            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// The calling method and its arguments. A build that dropped the method's metadata still names it
    /// but cannot list its parameters.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "GetMethod gives null where the metadata is gone, and the name then comes from the stack trace data.")]
    public static string GetMethodInfoString(object?[] args)
    {
        // Frame 1 is the caller as long as this method has a frame of its own, which NoInlining
        // ensures. A helper placed in between would be reported instead.
        var frame = new StackFrame(1);
        var method = frame.GetMethod();
        var sb = new StringBuilder();
        sb.Append("=================================== Log Print Method: ").Append(method?.Name ?? DiagnosticMethodInfo.Create(frame)?.Name).Append('\n');
        if (method != null)
        {
            var parameters = method.GetParameters();
            for (var i = 0; i < parameters.Length; i++)
            {
                // Arguments pair with parameters by position. Missing ones print as null and
                // surplus ones are ignored.
                var value = args != null && i < args.Length ? args[i] : null;
                sb.AppendFormat("Parameter: {0}, Value: {1}\n", parameters[i].Name, value ?? "null");
            }
        }

        sb.Append("===================================\n");
        return sb.ToString();
    }

    /// <summary>Lists the members by reflection: a trimmed build may have dropped some of them.</summary>
    [RequiresUnreferencedCode("Lists an object's fields and properties by reflection.")]
    public static string GetReflectString(object obj)
    {
        var sb = new StringBuilder();
        sb.Append("=================================== Reflect Print: ").Append(obj).Append('\n');
        sb.Append("Class: ").Append(obj.GetType().Name);
        try
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Uses the object's run-time type, unlike GetVariableString, which goes by T.
            foreach (var field in obj.GetType().GetFields(flags))
            {
                sb.AppendFormat("Field: {0}, Value: {1}\n", field.Name, field.GetValue(obj));
            }

            foreach (var property in obj.GetType().GetProperties(flags))
            {
                if (property.GetIndexParameters().Length == 0)
                {
                    // Reading a property runs its getter, with whatever side effects that has.
                    sb.AppendFormat("Property: {0}, Value: {1}\n", property.Name, property.GetValue(obj));
                }
            }
        }
        catch (Exception)
        {
            // A member that cannot be read ends the listing.
        }

        sb.Append("===================================\n");
        return sb.ToString();
    }

    /// <summary>
    /// Running it again drops the collected logs, statistics and time locks and replaces the
    /// snapshot path and gate settings, but keeps the cached device address.
    /// </summary>
    private static void InitializeDeveloperViews()
    {
        sLocalLogsDict = new Dictionary<int, List<LocalLogEntry>>();
        sValueStatDict = new Dictionary<string, object>();
        sTimeLockDict = new Dictionary<string, float>();
        SnapshotDiskPath = EngineBridge.PersistentDataPath;
        sPrivateLogMacIdSettings = SettingsAssets.Load<PrivateLogMacIdSettings>(kPrivateLogMacIdAssetName);
    }
}
