/*
 * Runs an in-game developer console that logs text, executes typed commands and shows debug views.
 * Enabling the Console component creates a fresh ConsoleData, registers the commands and publishes
 * both through static fields, which the static methods use and without which they do nothing. Each
 * frame Poll reads the ConsoleInput requests and either drives the command line and log or
 * refreshes the current view; both draw into the same LogText. Typed lines go from ValidateCommand
 * through ExecuteCommand to a command's Execute. Log appends lines, redraws the page and, while
 * the console is closed, raises a counted toast that expires by coroutine.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using Zov.Engine;
using Zov.Engine.UI;

namespace ConsoleUtility;

/// <summary>A console command: its word, one-line summary, usage text and one-word aliases.</summary>
public interface IConsoleCommand
{
    /// <summary>
    /// Receives the words after the command's own, split at single spaces, so two spaces in a row
    /// yield an empty argument. A FormatException thrown here is reported as a one-line usage
    /// error; other exceptions travel on to the caller.
    /// </summary>
    void Execute(string[] args);

    /// <summary>
    /// Registered in upper case, and must differ from the other names even when case is ignored,
    /// because a duplicate key makes registration throw. It needs to be one word, since lookup uses
    /// the text before the first space.
    /// </summary>
    string name { get; }

    string summary { get; }

    /// <summary>
    /// The first line doubles as the hint shown after a bad argument, so it should make sense by
    /// itself.
    /// </summary>
    string help { get; }

    /// <summary>
    /// Null means that the command has no aliases.
    /// </summary>
    IEnumerable<Console.Alias>? aliases { get; }
}

/// <summary>Marks a command class that the console creates and registers when it starts.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class AutoRegisterConsoleCommandAttribute : Attribute
{
}

/// <summary>A debug view: a text that replaces the log while it is shown, refreshed at its own rate.</summary>
public abstract class View
{
    /// <summary>
    /// Refreshes per second. It is used as a divisor, so a rate of 0 gives an infinite interval and
    /// no refresh after the first.
    /// </summary>
    protected float m_UpdateRate;
    /// <summary>
    /// Seconds left until the next refresh is due.
    /// </summary>
    protected float m_TTL;

    protected View(float updateRate) => m_UpdateRate = updateRate;

    /// <summary>
    /// Returns true when the text should be rebuilt. The countdown starts at 0, which is not below
    /// 0, so the first call subtracts the frame time and returns false and the next returns true.
    /// Unscaled time keeps views refreshing while the game is paused.
    /// </summary>
    public virtual bool Update()
    {
        if (m_TTL < 0f)
        {
            m_TTL = 1f / m_UpdateRate;
            return true;
        }

        m_TTL -= Time.unscaledDeltaTime;
        return false;
    }

    /// <summary>
    /// Asked for when Update returns true; the result replaces the whole text of the log area.
    /// </summary>
    public abstract string GetDebugViewString();

    /// <summary>
    /// RegisterView calls this before the view joins the list and before its first OnEnable.
    /// </summary>
    public virtual void OnCreate()
    {
    }

    /// <summary>
    /// Called when the view is removed or all views are cleared. A view on screen gets OnDisable
    /// first.
    /// </summary>
    public virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Called when the view becomes the current one, not when the console itself opens.
    /// </summary>
    public virtual void OnEnable()
    {
    }

    public virtual void OnDisable()
    {
    }
}

/// <summary>Where the console's nine per-frame requests come from (keys, touches).</summary>
public abstract class ConsoleInput : MonoBehaviour
{
    public abstract bool toggle { get; }
    /// <summary>
    /// Steps to the next view, or with shift to the previous one; with ctrl it removes the current
    /// view instead.
    /// </summary>
    public abstract bool cycleView { get; }
    public abstract bool previousCommand { get; }
    public abstract bool nextCommand { get; }
    public abstract bool scrollUp { get; }
    public abstract bool scrollDown { get; }
    public abstract bool validate { get; }
    public abstract bool ctrl { get; }
    public abstract bool shift { get; }

    /// <summary>Called once per frame after the console has read the requests.</summary>
    public virtual void AfterPoll()
    {
    }
}

/// <summary>Creates the console from its template; nothing in a player's run calls it.</summary>
public static class ConsoleUtility
{
    public const string kDefaultPrefix = "Default_";
    public const string kPrefabName = "Console_LegacyInput";

    public static Console? CreateConsole()
    {
        // The plain name is tried first, so a project's own template takes precedence over
        // "Default_Console_LegacyInput".
        var template = Resources.Load<GameObject>(kPrefabName) ?? Resources.Load<GameObject>(kDefaultPrefix + kPrefabName);
        if (template == null)
        {
            Debug.LogWarning("Could not load Console: Prefab not found");
            return null;
        }

        var go = EngineObject.Instantiate(template);
        go.name = "Console";
        // Keeps the console, and with it the log and history, alive across scene changes.
        EngineObject.DontDestroyOnLoad(go);
        return go.GetComponent<Console>();
    }
}

/// <summary>
/// The developer console: a log of its own lines and of the engine's, a command line with history,
/// aliases and completion, debug views in place of the log, and a peek toast while it is closed.
/// </summary>
public class Console : MonoBehaviour
{
    /// <summary>The log keeps this many lines, dropping the oldest.</summary>
    public const int kMaxLines = 2000;
    /// <summary>The history keeps this many command lines, dropping the oldest.</summary>
    public const int kMaxHistory = 100;
    /// <summary>
    /// Limits the displayed length only; the stored line keeps its full text.
    /// </summary>
    public const int kMaxShownLineLength = 1024;

    public delegate void ConsoleDelegate(bool visible);

    public readonly struct Alias
    {
        public readonly string AliasString;
        public readonly string Command;

        private Alias(string alias, string command)
        {
            AliasString = alias;
            Command = command;
        }

        public static Alias Get(string alias, string command) => new(alias, command);
    }

    /// <summary>The state of the enabled console: log, commands, aliases, history and views.</summary>
    public sealed class ConsoleData
    {
        /// <summary>
        /// Oldest first, with time stamp and colour markup already included.
        /// </summary>
        public readonly List<string> lines = new();
        /// <summary>
        /// Keyed by the upper-case name. Insertion order is kept because help and completion list
        /// commands in it.
        /// </summary>
        public readonly OrderedDictionary<string, IConsoleCommand> commands = new();
        /// <summary>
        /// Maps an upper-case alias to the command line it stands for, which may include arguments,
        /// as in "time pause".
        /// </summary>
        public readonly OrderedDictionary<string, string> aliases = new();
        public Action? OnLogUpdated;
        /// <summary>
        /// Newest first: index 0 is the line entered last.
        /// </summary>
        public readonly List<string> commandHistory = new();
        /// <summary>
        /// Holds one view per exact type when filled through RegisterView or AddView. The current
        /// view is an index into this list, so removals must adjust that index.
        /// </summary>
        internal readonly List<View> m_Views = new();

        public List<View> views => m_Views;

        public void AutoRegisterConsoleCommands()
        {
            foreach (var entry in CommandList.Entries)
            {
                // The attribute is checked as well as the list, so an entry whose class lacks the
                // mark is not even created.
                if (Marked(entry.type))
                    AddCommand(entry.create());
            }
        }

        public void AddView(View view)
        {
            if (!HasView(view.GetType()))
                m_Views.Add(view);
        }

        public bool HasView(Type type) => m_Views.Exists(v => v.GetType() == type);

        internal void AddCommand(IConsoleCommand command)
        {
            // Add throws if the name is already taken, so a second command cannot silently replace
            // the first.
            commands.Add(command.name.ToUpperInvariant(), command);
            if (command.aliases == null)
                return;
            foreach (var alias in command.aliases)
            {
                // A spaced alias could not be matched, because only the first word of a line is
                // looked up. It is reported and skipped, and the remaining aliases are still
                // added.
                if (alias.AliasString.Contains(' ', StringComparison.Ordinal))
                {
                    Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Cannot add alias for command {0} : alias '{1}' contains spaces",
                        command.name, alias.AliasString));
                    continue;
                }

                aliases.Add(alias.AliasString.ToUpperInvariant(), alias.Command);
            }
        }

        /// <summary>The command classes the console registers, in order.</summary>
        internal static List<Type> CommandTypes() => CommandList.Entries.Select(e => e.type).Where(Marked).ToList();

        static bool Marked(Type type) => type.GetCustomAttribute<AutoRegisterConsoleCommandAttribute>(true) != null;
    }

    public ConsoleInput? consoleInput;
    public Canvas? Canvas;
    public InputField? InputField;
    public Button? ExecuteButton;
    public Button? ClearButton;
    public Text? LogText;
    public Text? ScrollInfo;
    public GameObject? AutoPanelRoot;
    public Text? AutoPanelText;
    public GameObject? peekRoot;
    public Text? peekText;
    public bool showOnReleaseBuilds;
    public bool showOnEditor;
    public float peekDuration = 5f;
    public float ScrollSpeed = 5f;

    public static ConsoleData? s_ConsoleData;
    public static Console? s_Console;
    private static ConsoleDelegate? s_OnConsoleToggle;

    public bool bConsoleVisible;
    /// <summary>
    /// Position in commandHistory while browsing; -1 means that no entry is selected.
    /// </summary>
    public int history = -1;
    /// <summary>
    /// Index of the shown view, or -1 for the log.
    /// </summary>
    public int m_CurrentView = -1;
    /// <summary>
    /// Index of the first line on the page, or -1 to follow the end as new lines arrive.
    /// </summary>
    public int m_Scroll = -1;
    /// <summary>
    /// Live toasts by id, each with the number of its occurrences that have not expired. It must
    /// change together with m_PeekIds, which finds the id for a text.
    /// </summary>
    private readonly Dictionary<int, (string text, int count)> m_PeekData = new();
    private readonly Dictionary<string, int> m_PeekIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids grow and are not reused, so sorting by id lists toasts in order of first appearance.
    /// </summary>
    private int m_NextPeekId = 1;

    /// <summary>Raised on every change of visibility.</summary>
    public static event ConsoleDelegate onConsoleToggle
    {
        // Subscribes without a lock. The exchange succeeds only if the field still holds the
        // delegate that was read; if another thread changed it meanwhile, the loop combines again
        // from the new value, so no subscription is lost.
        add
        {
            ConsoleDelegate? seen, next;
            do
            {
                seen = s_OnConsoleToggle;
                next = (ConsoleDelegate?)Delegate.Combine(seen, value);
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref s_OnConsoleToggle, next, seen), seen));
        }
        remove
        {
            ConsoleDelegate? seen, next;
            do
            {
                seen = s_OnConsoleToggle;
                next = (ConsoleDelegate?)Delegate.Remove(seen, value);
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref s_OnConsoleToggle, next, seen), seen));
        }
    }

    public IReadOnlyDictionary<int, (string text, int count)> PeekData => m_PeekData;

    protected override void OnEnable()
    {
        // Each enable starts with new data, so log lines, history and commands added at run time
        // do not survive a disable.
        s_ConsoleData = new ConsoleData();
        s_ConsoleData.AutoRegisterConsoleCommands();
        // Attached before the first Log call, which already relies on it to redraw.
        s_ConsoleData.OnLogUpdated = UpdateLog;
        s_Console = this;
        Debug.logMessageReceived += OnEngineLog;
        Log("Console initialized successfully", false);
        UpdateLog();
        // Toasts from an earlier enable are dropped. An expiry that still fires for one of them
        // finds no entry and changes nothing.
        m_PeekData.Clear();
        m_PeekIds.Clear();
        UpdatePeek();
        if (Canvas != null)
            Canvas.gameObject.SetActive(bConsoleVisible);
    }

    protected override void OnDisable()
    {
        if (s_Console == null && s_ConsoleData == null)
            return;
        // Must come before the statics are cleared, since ClearViews works through them to give
        // the views their OnDisable and OnDestroy calls.
        if (ReferenceEquals(s_Console, this))
            ClearViews();
        if (s_ConsoleData != null)
            s_ConsoleData.OnLogUpdated = null;
        s_Console = null;
        s_ConsoleData = null;
        // The event would otherwise keep a reference to this component and go on calling it.
        Debug.logMessageReceived -= OnEngineLog;
    }

    private void OnEngineLog(string text, string stackTrace, LogType type)
    {
        Log("PLIMO", string.Format(CultureInfo.InvariantCulture, "[{0}] : {1}", type, text), type, true);
        // The pattern reads as (Error or Exception) and a non-empty trace. The trace goes to the
        // log without a toast, which already shows the message.
        if (type is LogType.Error or LogType.Exception && stackTrace.Length > 0)
            Log(stackTrace, false);
    }

    // ---- log ----

    public static string TypeColour(LogType type) => type switch
    {
        LogType.Error or LogType.Assert or LogType.Exception => "red",
        LogType.Warning => "orange",
        _ => "lime",
    };

    public static void Log(string message, bool logToPeek) => Log("", message, LogType.Log, logToPeek);

    /// <summary>
    /// Adds one log entry per line of the message, each with its own stamp and prefix. A null
    /// message counts as empty and gives one blank entry. Without an enabled console the text is
    /// dropped.
    /// </summary>
    public static void Log(string tag, string message, LogType type, bool logToPeek)
    {
        var data = s_ConsoleData;
        if (data == null)
            return;
        var prefix = string.IsNullOrEmpty(tag) ? "" : string.Format(CultureInfo.InvariantCulture, "[<color={1}>{0}</color>] ", tag.ToUpperInvariant(), TypeColour(type));
        var pieces = (message ?? "").Split('\n');
        foreach (var piece in pieces)
        {
            // Unscaled time keeps the stamps advancing while the time scale is 0.
            data.lines.Add("<color=gray>[" + Time.unscaledTime.ToString("F3", CultureInfo.InvariantCulture) + "]</color> " + prefix + piece);
        }

        // Trims from the front once the whole message is in: 1999 lines plus a three-line message
        // make 2002, so the two oldest go.
        if (data.lines.Count > kMaxLines)
            data.lines.RemoveRange(0, data.lines.Count - kMaxLines);
        data.OnLogUpdated?.Invoke();
        // The toast gets the first line without its time stamp; with the stamp, repeated messages
        // would differ and could not be counted together.
        if (logToPeek && pieces.Length > 0 && s_Console != null)
            s_Console.Peek(prefix + pieces[0]);
    }

    public static void Clear()
    {
        var data = s_ConsoleData;
        if (data == null)
            return;
        data.lines.Clear();
        // Logged after clearing, so this notice is the first line of the new log.
        Log("Console", "Cleared Output", LogType.Log, false);
        data.OnLogUpdated?.Invoke();
    }

    /// <summary>Lines of the log page: floor(text height / (line spacing + font size)).</summary>
    public int PageSize
    {
        get
        {
            if (LogText == null)
                return 0;
            // Height taken by one line. With spacing 1, font size 14 and a text height of 310, 310
            // / 15 = 20.67 gives a page of 20 lines.
            var per = LogText.lineSpacing + LogText.fontSize;
            return per > 0f ? (int)MathF.Floor(LogText.rectTransform.rect.height / per) : 0;
        }
    }

    /// <summary>The shown page of <paramref name="lines"/> from <paramref name="scroll"/> (-1: the end).</summary>
    public static string PageText(IReadOnlyList<string> lines, int scroll, int pageSize)
    {
        // With 50 lines and a page of 20, following the end starts at 30 and shows 30 to 49. With
        // 5 lines it starts at -15, and the range check in the loop skips the indexes that do not
        // exist.
        var first = scroll == -1 ? lines.Count - pageSize : scroll;
        var sb = new StringBuilder();
        for (var i = first; i < first + pageSize; i++)
        {
            if (i < 0 || i >= lines.Count)
                continue;
            var line = lines[i];
            // The cut leaves 1020 characters plus the four of " ...", which is exactly the limit
            // of 1024.
            sb.Append(line.Length > kMaxShownLineLength ? line[..1020] + " ..." : line).Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Shows position and length in whole pages, with a star while following the end. For 50 lines
    /// and a page of 20, the end reads "*[2/2]" and a scroll of 30 reads "[1/2]". A page size of 0
    /// gives zeros instead of a division error.
    /// </summary>
    public static string Indicator(int count, int scroll, int pageSize)
    {
        int Div(int a) => pageSize == 0 ? 0 : a / pageSize;
        return scroll == -1
            ? string.Format(CultureInfo.InvariantCulture, "*[{0}/{1}]", Div(count), Div(count))
            : string.Format(CultureInfo.InvariantCulture, "[{0}/{1}]", Div(scroll), Div(count));
    }

    private void UpdateLog()
    {
        var data = s_ConsoleData;
        // While a view is current it owns LogText, so drawing the log here would overwrite it. A
        // hidden console is redrawn when it opens.
        if (data == null || data.lines.Count == 0 || !bConsoleVisible || m_CurrentView != -1)
            return;
        // The log may have shrunk since the user scrolled, as after Clear; a position beyond it
        // returns to following the end.
        if (data.lines.Count < m_Scroll)
            m_Scroll = -1;
        var page = PageSize;
        if (LogText != null)
            LogText.text = PageText(data.lines, m_Scroll, page);
        if (ScrollInfo != null)
            ScrollInfo.text = Indicator(data.lines.Count, m_Scroll, page);
    }

    public void ScrollUp()
    {
        var data = s_ConsoleData;
        var page = PageSize;
        if (data == null || data.lines.Count < page)
            return;
        // Following the end is first turned into a real index. With 50 lines and a page of 20,
        // repeated calls go from 30 to 10 and then stop at 0.
        var from = m_Scroll == -1 ? data.lines.Count - page : m_Scroll;
        m_Scroll = Math.Max(0, from - page);
        UpdateLog();
    }

    public void ScrollDown()
    {
        var data = s_ConsoleData;
        var page = PageSize;
        if (data == null || data.lines.Count < page || m_Scroll == -1)
            return;
        // A step that would reach the last page switches to following the end. With 50 lines and a
        // page of 20, 0 goes to 20, and the next step would be 40, not below 30, so it becomes -1.
        m_Scroll = m_Scroll + page < data.lines.Count - page ? m_Scroll + page : -1;
        UpdateLog();
    }

    // ---- commands ----

    public static void AddCommand(IConsoleCommand command) => s_ConsoleData?.AddCommand(command);

    /// <summary>
    /// The name is compared as given with the upper-case keys, so pass "STAT", not "stat".
    /// </summary>
    public static bool HasCommand(string name) => s_ConsoleData != null && s_ConsoleData.commands.ContainsKey(name);

    /// <summary>
    /// Returns a new array, empty when no console is enabled, so callers can loop over it while
    /// commands are added.
    /// </summary>
    public static IConsoleCommand[] listAllCommands() => s_ConsoleData?.commands.Values.ToArray() ?? [];

    public static void ExecuteCommand(string line)
    {
        var data = s_ConsoleData;
        if (data == null)
            return;
        var words = line.Split(' ');
        IConsoleCommand? command = null;
        string[] args = [];
        var first = words[0].ToUpperInvariant();
        // Commands are looked up before aliases, so an alias equal to a command's name has no
        // effect here.
        if (data.commands.TryGetValue(first, out var direct))
        {
            command = direct;
            args = words[1..];
        }
        else if (data.aliases.TryGetValue(first, out var expansion))
        {
            // The expansion is split together with the rest: "scale 2" becomes "time scale 2",
            // giving the command "time" and the arguments "scale" and "2". The result is looked up
            // among commands only, so an alias cannot lead to another alias.
            var expanded = line.Replace(words[0], expansion, StringComparison.Ordinal).Split(' ');
            data.commands.TryGetValue(expanded[0].ToUpperInvariant(), out command);
            args = expanded[1..];
        }
        else
        {
            Log("Unknown Command: " + words[0], false);
        }

        if (command != null)
            Run(command, args);
        // Unknown commands are remembered too, so a typing mistake can be recalled and corrected.
        // Repeating the newest line adds no second entry. This runs after the command, so an
        // exception that escapes it leaves the line out of the history.
        if (data.commandHistory.Count == 0 || data.commandHistory[0] != line)
        {
            data.commandHistory.Insert(0, line);
            if (data.commandHistory.Count > kMaxHistory)
                data.commandHistory.RemoveRange(kMaxHistory, data.commandHistory.Count - kMaxHistory);
        }
    }

    /// <summary>The first line of a command's usage, for the one-line answer to a bad argument.</summary>
    public static string UsageLine(IConsoleCommand command)
    {
        // Takes the text before the first line break; an empty first line falls back to the
        // command's name.
        var help = command.help.Replace("\r", "", StringComparison.Ordinal).Split('\n')[0].Trim();
        return help.Length > 0 ? help : command.name;
    }

    // A bad argument is answered in one line with what the command expects; nothing was run.
    private static void Run(IConsoleCommand command, string[] args)
    {
        try
        {
            command.Execute(args);
        }
        catch (FormatException e)
        {
            // Limited to FormatException, which signals an unreadable argument. Other failures are
            // not disguised as usage errors.
            Log(command.name, e.Message + " (" + UsageLine(command) + ")", LogType.Error, true);
        }
    }

    public void ValidateCommand()
    {
        if (InputField == null)
            return;
        if (string.IsNullOrEmpty(InputField.text))
        {
            // Return on an empty line leaves the field ready for typing.
            FocusInput();
            return;
        }
        // The line goes and the field keeps the focus whatever the command did.
        try
        {
            ExecuteCommand(InputField.text);
        }
        finally
        {
            InputField.text = "";
            FocusInput();
            // Ends history browsing, so the next step back starts at the line just entered.
            history = -1;
            UpdateLog();
        }
    }

    private void FocusInput()
    {
        if (InputField == null)
            return;
        EventSystem.current?.SetSelectedGameObject(InputField.gameObject);
        InputField.ActivateInputField();
        InputField.caretPosition = 0;
    }

    /// <summary>The completion text for what is typed on the command line.</summary>
    public static string AutoPanelContent(string text)
    {
        var data = s_ConsoleData;
        if (data == null)
            return "";
        // Only the first word decides, so the help stays visible while arguments are being typed.
        var typed = text.Split(' ')[0];
        var word = typed.ToUpperInvariant();
        if (data.aliases.TryGetValue(word, out var expansion))
        {
            // An expansion may carry arguments, so its first word alone names the command whose
            // help is shown.
            var target = expansion.Split(' ')[0].ToUpperInvariant();
            var help = data.commands.TryGetValue(target, out var c) ? c.help : "";
            return string.Format(CultureInfo.InvariantCulture, "<color=lime><b>Alias</b></color> <color=orange>{0}</color> => <color=yellow>{1}</color>:\n", typed, expansion) + help;
        }

        if (data.commands.TryGetValue(word, out var command))
            return command.help;
        // Without an exact match, names containing the typed text anywhere are listed, aliases
        // first: "shot" finds "screenshot".
        var sb = new StringBuilder();
        foreach (var (key, value) in data.aliases)
            if (key.Contains(word, StringComparison.Ordinal))
                sb.Append("<color=orange>").Append(key.ToLowerInvariant()).Append("</color> <i>(alias for '<color=yellow>").Append(value).Append("</color>')</i>\n");
        foreach (var (key, value) in data.commands)
            if (key.Contains(word, StringComparison.Ordinal))
                sb.Append("<color=yellow>").Append(key.ToLowerInvariant()).Append("</color> <i>").Append(value.summary).Append("</i>\n");
        return sb.ToString();
    }

    /// <summary>The command line's text-changed notice.</summary>
    public void OnInputChanged(string text) => UpdateAutoPanel();

    public void UpdateAutoPanel()
    {
        var text = InputField?.text ?? "";
        AutoPanelRoot?.SetActive(text.Length > 0);
        if (AutoPanelText != null)
            AutoPanelText.text = AutoPanelContent(text);
    }

    // ---- visibility ----

    public static void SetVisible(bool visible)
    {
        var console = s_Console;
        if (console == null)
            return;
        console.SetVisibility(visible);
        // Repeated here because SetVisibility returns early when the state is unchanged, and the
        // toast area should follow the request even then.
        console.peekRoot?.SetActive(!visible);
    }

    public void ToggleVisibility() => SetVisibility(!bConsoleVisible);

    public void SetVisibility(bool visible)
    {
        // Keeps subscribers from being told about a change that did not happen, and keeps typed
        // text from being wiped by a second open request.
        if (visible == bConsoleVisible)
            return;
        // Set before the redraw below, because UpdateLog returns while the console counts as
        // hidden.
        bConsoleVisible = visible;
        Canvas?.gameObject.SetActive(visible);
        if (visible)
        {
            if (InputField != null)
                InputField.text = "";
            FocusInput();
            UpdateLog();
        }
        else
        {
            InputField?.DeactivateInputField();
        }

        s_OnConsoleToggle?.Invoke(visible);
        peekRoot?.SetActive(!visible);
    }

    // ---- views ----

    public static void RegisterView<T>() where T : View, new()
    {
        var data = s_ConsoleData;
        var console = s_Console;
        if (data == null || console == null)
            return;
        // An existing view of this type is reused with its state; OnCreate is not called again.
        if (!data.HasView(typeof(T)))
        {
            Log("Views", "Created new View of type " + typeof(T).Name, LogType.Log, false);
            var view = new T();
            view.OnCreate();
            data.m_Views.Add(view);
        }

        console.SetView(data.m_Views.FindIndex(v => v.GetType() == typeof(T)));
    }

    public static void RemoveView<T>() where T : View
    {
        var data = s_ConsoleData;
        if (data != null)
            RemoveView(data.m_Views.FindIndex(v => v.GetType() == typeof(T)));
    }

    public static void RemoveView(int index)
    {
        var data = s_ConsoleData;
        var console = s_Console;
        if (data == null || console == null || index < 0 || index >= data.m_Views.Count)
            return;
        // Runs while the view is still in the list, so that a view on screen gets OnDisable before
        // OnDestroy. It also keeps the index right: with view 2 current, removing view 0 moves the
        // index to 1, where that same view lands after the removal. Removing view 0 while it is
        // current leads back to the log.
        if (console.m_CurrentView >= index)
            console.SetView(console.m_CurrentView - 1);
        var view = data.m_Views[index];
        view.OnDestroy();
        data.m_Views.RemoveAt(index);
        Log("Views", "Removed View of type " + view.GetType().Name, LogType.Log, false);
    }

    public static void ClearViews()
    {
        var data = s_ConsoleData;
        var console = s_Console;
        if (data == null || console == null)
            return;
        // Returning to the log first lets the current view receive OnDisable before it is
        // destroyed, and avoids an index into an emptied list.
        console.SetView(-1);
        foreach (var view in data.m_Views)
            view.OnDestroy();
        data.m_Views.Clear();
        Log("Views", "Cleared All Views", LogType.Log, false);
    }

    public void SetView(int index)
    {
        var views = s_ConsoleData?.m_Views;
        if (views == null)
            return;
        // Wraps in both directions, with the log as one stop. With two views, stepping forward
        // goes -1, 0, 1 and then 2, which becomes -1; stepping back from -1 gives -2, which
        // becomes 1. With no views both directions end at -1.
        if (index >= views.Count)
            index = -1;
        else if (index < -1)
            index = views.Count - 1;
        if (index == m_CurrentView)
            return;
        if (m_CurrentView >= 0 && m_CurrentView < views.Count)
            views[m_CurrentView].OnDisable();
        // Must be stored before UpdateLog, which draws only when the current view is -1.
        m_CurrentView = index;
        var showLog = index == -1;
        // The command line and its buttons belong to the log and are hidden while a view is shown.
        InputField?.gameObject.SetActive(showLog);
        ExecuteButton?.gameObject.SetActive(showLog);
        ClearButton?.gameObject.SetActive(showLog);
        if (showLog)
        {
            UpdateLog();
            FocusInput();
        }
        else
        {
            views[index].OnEnable();
        }
    }

    // ---- peek ----

    private void Peek(string text)
    {
        // No toast is needed while the log itself is open, and an inactive object cannot run the
        // expiry coroutine.
        if (bConsoleVisible || !gameObject.activeInHierarchy)
            return;
        if (!m_PeekIds.TryGetValue(text, out var id))
        {
            id = m_NextPeekId++;
            m_PeekIds[text] = id;
        }

        // A repeated text raises its count and keeps its id, so it stays in its place in the list.
        m_PeekData[id] = m_PeekData.TryGetValue(id, out var entry) ? (entry.text, entry.count + 1) : (text, 1);
        // Each occurrence starts its own timer. The same message logged twice shows "[002]", falls
        // to "[001]" when the first timer ends and disappears with the second.
        StartCoroutine(PeekExpire(id));
        UpdatePeek();
    }

    private IEnumerator PeekExpire(int id)
    {
        yield return new WaitForSeconds(peekDuration);
        if (m_PeekData.TryGetValue(id, out var entry))
        {
            if (entry.count - 1 <= 0)
            {
                m_PeekData.Remove(id);
                // Both maps drop the toast together; if the text comes again later, it gets a new
                // id and joins the end of the list.
                m_PeekIds.Remove(entry.text);
            }
            else
                m_PeekData[id] = (entry.text, entry.count - 1);
        }

        UpdatePeek();
    }

    private void UpdatePeek()
    {
        // Skips the oldest entries so that at most kPeekLines remain, listed from older to newer.
        // Counts are padded to three digits, so 7 shows as "[007]".
        var sb = new StringBuilder();
        foreach (var (_, (text, count)) in m_PeekData.OrderBy(p => p.Key).Skip(Math.Max(0, m_PeekData.Count - ConsoleTemplate.kPeekLines)))
            sb.Append('[').Append(count.ToString("D3", CultureInfo.InvariantCulture)).Append("] ").Append(text).Append('\n');
        if (peekText != null)
            peekText.text = sb.ToString();
        peekRoot?.SetActive(m_PeekData.Count > 0 && !bConsoleVisible);
    }

    // ---- screenshot ----

    public static void CaptureScreenshot(string filename, int size) => s_Console?.StartCoroutine(s_Console.Screenshot(filename, size));

    public IEnumerator Screenshot(string filename, int size)
    {
        // Closes the console window before the frame is captured.
        SetVisible(false);
        // The capture has to wait until the frame has been drawn without the window.
        yield return new WaitForEndOfFrame();
        ScreenCapture.CaptureScreenshot(filename, size);
        yield return null;
        SetVisible(true);
    }

    // ---- frame ----

    protected override void Update()
    {
        try
        {
            Poll();
        }
        finally
        {
            // Runs even if a command throws inside Poll, so the input source is told that this
            // frame's requests were read.
            consoleInput?.AfterPoll();
        }
    }

    private void Poll()
    {
        var input = consoleInput;
        if (input == null)
            return;
        // Handled first because it is the one request that works while the console is closed. A
        // console opened here goes on to handle the other requests in the same frame.
        if (input.toggle)
            SetVisibility(!bConsoleVisible);
        if (!bConsoleVisible)
            return;
        if (input.cycleView)
        {
            if (input.ctrl)
            {
                if (m_CurrentView != -1)
                    RemoveView(m_CurrentView);
            }
            else
            {
                // The index may step outside the list; SetView does the wrapping.
                SetView(input.shift ? m_CurrentView - 1 : m_CurrentView + 1);
            }
        }

        var data = s_ConsoleData;
        // Checked after the view switch, so the rest of the frame acts on the new choice. The
        // chain below handles one request per frame, with history browsing before execution and
        // scrolling.
        if (m_CurrentView == -1 && data != null)
        {
            if (input.previousCommand)
            {
                // Steps towards older lines and stops at the oldest. With three entries it goes 0,
                // 1, 2 and stays at 2; with an empty history the minimum is -1 and the field is
                // left alone.
                history = Math.Min(history + 1, data.commandHistory.Count - 1);
                if (history >= 0 && InputField != null)
                    InputField.text = data.commandHistory[history];
                MoveCaretToEnd();
            }
            else if (input.nextCommand)
            {
                // Steps back towards newer lines; going past the newest empties the field and ends
                // browsing.
                history--;
                if (history < 0)
                {
                    if (InputField != null)
                        InputField.text = "";
                    history = -1;
                }
                else if (InputField != null)
                {
                    InputField.text = data.commandHistory[history];
                }

                MoveCaretToEnd();
            }
            else if (input.validate)
            {
                ValidateCommand();
            }
            else if (input.scrollUp)
            {
                ScrollUp();
            }
            else if (input.scrollDown)
            {
                ScrollDown();
            }
        }
        else if (data != null && m_CurrentView >= 0 && m_CurrentView < data.m_Views.Count)
        {
            var view = data.m_Views[m_CurrentView];
            // Views are updated only while the console is open and they are current, so a hidden
            // view's countdown stands still.
            if (view.Update() && LogText != null)
                LogText.text = view.GetDebugViewString();
        }
    }

    private void MoveCaretToEnd()
    {
        // Setting the text does not by itself promise a caret position, so it is placed at the end
        // for further typing.
        if (InputField != null)
            InputField.caretPosition = InputField.text.Length;
    }
}
