/*
 * Holds the developer output tied to the engine: coloured temporary log lines, an overlay of
 * labels and buttons, labels on scene objects, per-object logs and a hierarchy print. Temporary
 * lines go from a TempLogBuilder through TempLog, and overlay items through StoreGuiItem; both
 * paths consult PrivateLogCheck and drop their input when it says no. Per-object logs use a
 * dictionary created by InitializeDeveloperViews, so that must run first, and an object must be
 * registered before its messages are kept. Overlay items are only stored here, by key, for a
 * drawing pass to read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>Builds a coloured, bold temporary log line.</summary>
public struct TempLogBuilder
{
    public bool bold;
    /// <summary>
    /// Null leaves the text without a colour tag.
    /// </summary>
    public Color? color;
    public string content;

    /// <summary>
    /// The struct is returned by value, so a chain has to go on from the result; on a temporary,
    /// the setting lives only in that copy.
    /// </summary>
    public TempLogBuilder Bold()
    {
        bold = true;
        return this;
    }

    /// <summary>
    /// The last call wins, so a second preset in a chain replaces the first.
    /// </summary>
    public TempLogBuilder Colorize(Color c)
    {
        color = c;
        return this;
    }

    public TempLogBuilder Cr() => Colorize(ZoDbg.Presets.Cr);
    public TempLogBuilder Cr1() => Colorize(ZoDbg.Presets.Cr1);
    public TempLogBuilder Cr2() => Colorize(ZoDbg.Presets.Cr2);
    public TempLogBuilder Cr3() => Colorize(ZoDbg.Presets.Cr3);
    public TempLogBuilder Cr4() => Colorize(ZoDbg.Presets.Cr4);
    public TempLogBuilder Cg() => Colorize(ZoDbg.Presets.Cg);
    public TempLogBuilder Cg1() => Colorize(ZoDbg.Presets.Cg1);
    public TempLogBuilder Cg2() => Colorize(ZoDbg.Presets.Cg2);
    public TempLogBuilder Cg3() => Colorize(ZoDbg.Presets.Cg3);
    public TempLogBuilder Cg4() => Colorize(ZoDbg.Presets.Cg4);
    public TempLogBuilder Cb() => Colorize(ZoDbg.Presets.Cb);
    public TempLogBuilder Cb1() => Colorize(ZoDbg.Presets.Cb1);
    public TempLogBuilder Cb2() => Colorize(ZoDbg.Presets.Cb2);
    public TempLogBuilder Cb3() => Colorize(ZoDbg.Presets.Cb3);
    public TempLogBuilder Cb4() => Colorize(ZoDbg.Presets.Cb4);
    public TempLogBuilder Cy() => Colorize(ZoDbg.Presets.Cy);
    public TempLogBuilder Cy1() => Colorize(ZoDbg.Presets.Cy1);
    public TempLogBuilder Cy2() => Colorize(ZoDbg.Presets.Cy2);
    public TempLogBuilder Cy3() => Colorize(ZoDbg.Presets.Cy3);
    public TempLogBuilder Cy4() => Colorize(ZoDbg.Presets.Cy4);

    /// <summary>
    /// The text is formatted before TempLog consults the gate, so that cost is paid even when the
    /// line is dropped.
    /// </summary>
    public readonly void Build(object? content) => ZoDbg.TempLog(BuildInternal(content?.ToString() ?? string.Empty));

    public readonly string BuildInternal(string text)
    {
        // Bold is applied first and so ends up inside the colour tag. With bold and Cr, the text
        // sits in a bold tag within a colour tag of FF0000FF.
        if (bold)
        {
            text = "<b>" + text + "</b>";
        }

        if (color is { } c)
        {
            text = "<color=#" + ZoDbg.ColorToHexString(c) + ">" + text + "</color>";
        }

        return text;
    }
}

/// <summary>One item of the developer overlay: a label, a box, a button or a repeat button.</summary>
public readonly record struct OverlayItem(OverlayItem.EKind Kind, string Text, Action? Action)
{
    /// <summary>
    /// Label and Box items are stored with a null action; both button kinds carry the caller's.
    /// </summary>
    public enum EKind
    {
        Label,
        Box,
        Button,
        RepeatButton,
    }
}

/// <summary>The overlay's scene object; a GUI pass would draw <see cref="ZoDbg.OverlayItems"/> and a reset button.</summary>
public sealed class ImGuiOutput : MonoBehaviour
{
    public Action? ImGuiCallback;

    /// <summary>What the reset button does when clicked.</summary>
    public static void ResetClicked() => ZoDbg.GuiCleanup();
}

/// <summary>A title and a description shown over a scene object by a developer view.</summary>
public sealed class SceneLabel : MonoBehaviour
{
    /// <summary>
    /// Created by whichever comes first, a label's Awake or a read of RegistedList.
    /// </summary>
    private static List<SceneLabel>? sRegistedList;

    /// <summary>
    /// The getters are called on each read of Title or Desc, so the text follows the current state
    /// of what they look at.
    /// </summary>
    private Func<string?>? mGetTitle;
    private Func<string?>? mGetDesc;

    /// <summary>
    /// When true, disabling the component destroys it, so enabling the object again does not bring
    /// the label back.
    /// </summary>
    public bool LifeTimeWithActive;
    public bool SelectedShowLabel;

    /// <summary>
    /// Hands out the live list, so attaching or destroying a label while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public static IReadOnlyList<SceneLabel> RegistedList => sRegistedList ??= new List<SceneLabel>(32);

    /// <summary>
    /// One getter is enough; the other text then reads None.
    /// </summary>
    public bool Valid => mGetTitle != null || mGetDesc != null;

    public string Title => Text(mGetTitle);

    public string Desc => Text(mGetDesc);

    public static SceneLabel Attach(GameObject target, Func<string?>? getTitle, Func<string?>? getDesc, bool selectedShowLabel, bool lifeTimeWithActive)
    {
        var label = target.AddComponent<SceneLabel>();
        // Set only after AddComponent returns, so Awake must not count on the getters or flags.
        label.mGetTitle = getTitle;
        label.mGetDesc = getDesc;
        label.SelectedShowLabel = selectedShowLabel;
        label.LifeTimeWithActive = lifeTimeWithActive;
        return label;
    }

    protected override void Awake()
    {
        sRegistedList ??= new List<SceneLabel>(32);
        sRegistedList.Add(this);
    }

    protected override void OnDisable()
    {
        if (LifeTimeWithActive)
        {
            Destroy(this);
        }
    }

    /// <summary>
    /// Pairs with the Add in Awake, so that the static list does not hold on to destroyed labels.
    /// </summary>
    protected override void OnDestroy() => sRegistedList?.Remove(this);

    private static string Text(Func<string?>? get)
    {
        // A missing getter, a null result and an empty result all lead to the same fallback.
        var text = get?.Invoke();
        return string.IsNullOrEmpty(text) ? "None" : text;
    }
}

public static partial class ZoDbg
{
    public const string kTempTag = "[Temp]";
    public const string kOverlayObjectName = "ImGuiOutput";
    public const string kOverlayResetButton = "===Reset===";

    /// <summary>
    /// One item per key: storing under a key again replaces its item, so callers can repeat the
    /// call to refresh the text.
    /// </summary>
    private static readonly Dictionary<string, OverlayItem> sAsyncGuiActDict = new();
    /// <summary>
    /// May refer to an object the engine has since destroyed, hence the IsAlive tests before it is
    /// used.
    /// </summary>
    private static GameObject? sGuiOutputGo;

    /// <summary>The overlay's items by key.</summary>
    public static IReadOnlyDictionary<string, OverlayItem> OverlayItems => sAsyncGuiActDict;

    public static GameObject? OverlayObject => sGuiOutputGo.IsAlive() ? sGuiOutputGo : null;

    /// <summary>
    /// Channels run from 0 to 1 and alpha is 1 throughout. Cr, Cg and Cb equal their variants
    /// numbered 4, while Cy and Cy4 differ.
    /// </summary>
    public static class Presets
    {
        public static readonly Color Cr = new(1f, 0f, 0f, 1f);
        public static readonly Color Cr1 = new(0.55f, 0.15f, 0.15f, 1f);
        public static readonly Color Cr2 = new(0.65f, 0.27f, 0.25f, 1f);
        public static readonly Color Cr3 = new(0.8f, 0.2f, 0.2f, 1f);
        public static readonly Color Cr4 = new(1f, 0f, 0f, 1f);
        public static readonly Color Cg = new(0f, 1f, 0f, 1f);
        public static readonly Color Cg1 = new(0.15f, 0.55f, 0.15f, 1f);
        public static readonly Color Cg2 = new(0.25f, 0.65f, 0.25f, 1f);
        public static readonly Color Cg3 = new(0.2f, 0.8f, 0.2f, 1f);
        public static readonly Color Cg4 = new(0f, 1f, 0f, 1f);
        public static readonly Color Cb = new(0f, 0f, 1f, 1f);
        public static readonly Color Cb1 = new(0.15f, 0.4f, 0.55f, 1f);
        public static readonly Color Cb2 = new(0.25f, 0.45f, 0.65f, 1f);
        public static readonly Color Cb3 = new(0.1f, 0.4f, 0.8f, 1f);
        public static readonly Color Cb4 = new(0f, 0f, 1f, 1f);
        public static readonly Color Cy = new(1f, 235f / 255f, 4f / 255f, 1f);
        public static readonly Color Cy1 = new(0.9f, 0.6f, 0.2f, 1f);
        public static readonly Color Cy2 = new(0.9f, 0.75f, 0f, 1f);
        public static readonly Color Cy3 = new(1f, 0.9f, 0f, 1f);
        public static readonly Color Cy4 = new(1f, 1f, 0f, 1f);
    }

    public static string ColorToHexString(Color c)
    {
        // Cuts off the fraction: 0.55 gives 140.25, then 140, so Cr1 becomes 8C2626FF. Channels
        // must stay within 0 to 1, because X2 sets only a minimum width and 2 would print as 1FE.
        static int Channel(float v) => (int)(v * 255f);
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", Channel(c.r), Channel(c.g), Channel(c.b), Channel(c.a));
    }

    public static void TempLog(object? content)
    {
        // The content's ToString runs only once the gate is open.
        if (PrivateLogCheck())
        {
            VerboseLog("[Info]", kTempTag, content?.ToString());
        }
    }

    /// <summary>
    /// The default value has no bold and no colour, so building from it leaves the text untagged.
    /// </summary>
    public static TempLogBuilder Temp() => default;

    /// <summary>
    /// This and the methods below differ only in the preset. They end in Build and so in TempLog,
    /// which applies the gate.
    /// </summary>
    public static void TempLogCr(object? content) => Temp().Bold().Cr().Build(content);
    public static void TempLogCr1(object? content) => Temp().Bold().Cr1().Build(content);
    public static void TempLogCr2(object? content) => Temp().Bold().Cr2().Build(content);
    public static void TempLogCr3(object? content) => Temp().Bold().Cr3().Build(content);
    public static void TempLogCr4(object? content) => Temp().Bold().Cr4().Build(content);
    public static void TempLogCg(object? content) => Temp().Bold().Cg().Build(content);
    public static void TempLogCg1(object? content) => Temp().Bold().Cg1().Build(content);
    public static void TempLogCg2(object? content) => Temp().Bold().Cg2().Build(content);
    public static void TempLogCg3(object? content) => Temp().Bold().Cg3().Build(content);
    public static void TempLogCg4(object? content) => Temp().Bold().Cg4().Build(content);
    public static void TempLogCb(object? content) => Temp().Bold().Cb().Build(content);
    public static void TempLogCb1(object? content) => Temp().Bold().Cb1().Build(content);
    public static void TempLogCb2(object? content) => Temp().Bold().Cb2().Build(content);
    public static void TempLogCb3(object? content) => Temp().Bold().Cb3().Build(content);
    public static void TempLogCb4(object? content) => Temp().Bold().Cb4().Build(content);
    public static void TempLogCy(object? content) => Temp().Bold().Cy().Build(content);
    public static void TempLogCy1(object? content) => Temp().Bold().Cy1().Build(content);
    public static void TempLogCy2(object? content) => Temp().Bold().Cy2().Build(content);
    public static void TempLogCy3(object? content) => Temp().Bold().Cy3().Build(content);
    public static void TempLogCy4(object? content) => Temp().Bold().Cy4().Build(content);

    // The overlay keeps what it would draw; the drawing itself needs an immediate-mode GUI.
    public static void GuiLabel(string key, object? content) => StoreGuiItem(key, new OverlayItem(OverlayItem.EKind.Label, content?.ToString() ?? string.Empty, null));

    public static void GuiBox(string key, object? content) => StoreGuiItem(key, new OverlayItem(OverlayItem.EKind.Box, content?.ToString() ?? string.Empty, null));

    /// <summary>
    /// The action is stored, not run; calling it is up to whoever handles the drawn button.
    /// </summary>
    public static void GuiButton(string key, string name, Action action) => StoreGuiItem(key, new OverlayItem(OverlayItem.EKind.Button, name, action));

    public static void GuiTogButton(string key, string name, Action action) => StoreGuiItem(key, new OverlayItem(OverlayItem.EKind.RepeatButton, name, action));

    /// <summary>
    /// The scene object stays and is used again by the next stored item.
    /// </summary>
    public static void GuiCleanup() => sAsyncGuiActDict.Clear();

    public static void RegisterLocalLog(EngineObject? obj)
    {
        if (obj.IsAlive())
        {
            // TryAdd keeps an existing list, so registering twice does not lose entries.
            sLocalLogsDict.TryAdd(obj!.GetInstanceID(), new List<LocalLogEntry>());
        }
    }

    public static void UnregisterLocalLog(EngineObject? obj)
    {
        // Tests for null rather than IsAlive, so the log of a destroyed object can still be
        // removed.
        if (obj is not null)
        {
            sLocalLogsDict.Remove(obj.GetInstanceID());
        }
    }

    public static void LocalLog(EngineObject? obj, string message)
    {
        // Messages for an object that is dead or not registered are dropped silently.
        if (obj.IsAlive() && sLocalLogsDict.TryGetValue(obj!.GetInstanceID(), out var log))
        {
            // Skips one frame so that the trace starts at the caller, and asks for file and line
            // details. It is captured for each message kept, which makes frequent calls costly.
            log.Add(new LocalLogEntry { message = message, stackTrace = new StackTrace(1, true).ToString() });
        }
    }

    /// <summary>
    /// A registered object gives its live list, even after it is destroyed. Otherwise the result is
    /// a new empty list that is not stored, so adding to it records nothing.
    /// </summary>
    public static List<LocalLogEntry> GetLocalLog(EngineObject? obj) =>
        obj is not null && sLocalLogsDict.TryGetValue(obj.GetInstanceID(), out var log) ? log : new List<LocalLogEntry>();

    public static string PrintHierarchy()
    {
        var sb = new StringBuilder();
        sb.Append("---Hierarchy Print---\n");
        // Covers the active scene only; roots of other loaded scenes do not appear.
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
        {
            AppendTree(sb, root.transform, 0);
        }

        sb.Append("---------------------\n");
        return sb.ToString();
    }

    /// <summary>The snapshot file name for a frame, an unscaled time and a suffix.</summary>
    public static string SnapshotFileName(int frame, float unscaledTime, string? suffix)
    {
        // The invariant culture ensures a point as the separator, which is then replaced. 12.5
        // becomes 12_500000 and is cut to 12_500.
        var t = unscaledTime.ToString("F6", CultureInfo.InvariantCulture).Replace(".", "_");
        if (t.Length > 6)
        {
            t = t[..6];
        }

        // Frame 120 at time 12.5 with suffix a gives Ldbg_Snapshot_f120_t_12_500_a.png; without a
        // suffix its underscore goes too.
        return string.Format("Ldbg_Snapshot_f{0}_t_{1}{2}.png", frame, t, string.IsNullOrEmpty(suffix) ? string.Empty : "_" + suffix);
    }

    /// <summary>Detaches the engine log hook; the engine has one log sink and nothing attaches the hook to it.</summary>
    public static void UnregisterPlimoLogToVerbose()
    {
    }

    /// <summary>The engine log hook: turns warnings, errors and exceptions into verbose lines.</summary>
    public static void PlimoLogCallback(string condition, string stackTrace, LogType type)
    {
        // A type not listed maps to null and is skipped below, which keeps ordinary log lines out.
        var level = type switch
        {
            LogType.Error => "[Error]",
            LogType.Assert => "[Assert]",
            LogType.Warning => "[Warning]",
            LogType.Exception => "[Exception]",
            _ => null,
        };
        if (level != null)
        {
            // Does not ask PrivateLogCheck, so these lines are passed on even where temporary logs
            // are off.
            VerboseLog(level, "[Plimo]", condition + "\n" + stackTrace);
        }
    }

    private static void StoreGuiItem(string key, OverlayItem item)
    {
        // With the gate closed, neither the item nor the scene object comes into being.
        if (!PrivateLogCheck())
        {
            return;
        }

        sAsyncGuiActDict[key] = item;
        // Created on first use and again if the engine has destroyed it; the stored items survive
        // that, as they live in the static dictionary.
        if (!sGuiOutputGo.IsAlive())
        {
            sGuiOutputGo = new GameObject(kOverlayObjectName);
            sGuiOutputGo.AddComponent<ImGuiOutput>();
        }
    }

    private static void AppendTree(StringBuilder sb, Transform t, int depth)
    {
        // Two spaces per level, so a grandchild of a root is indented by four. A parent is written
        // before its children, which keep their sibling order.
        sb.Append(' ', depth * 2).Append(t.gameObject.name).Append('\n');
        for (var i = 0; i < t.childCount; i++)
        {
            AppendTree(sb, t.GetChild(i), depth + 1);
        }
    }
}
