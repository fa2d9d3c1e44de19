/*
 * Provides the in-app debugger: a page of rows grouped in tabs and a monitor of recent ad states.
 * MavoSDK.Debugger creates the MavoDebugger on first use; its constructor subscribes to the ad
 * events, and InitDebuggerLayout adds the standard rows. Each ad event becomes an AdStatusInfo in
 * the AdStatusModel, from which MonitorText builds the display text. Drawing is left to
 * ViewRefresh, which is called after a change of state and reads the debugger it is given. Debug
 * properties decide whether the monitor opens at start.
 */
using System.Globalization;
using System.Text;

namespace Mavo;

/// <summary>Reads the debug properties; on the desktop they are environment variables ("mavosdk.plimo.dbg" → MAVOSDK_PLIMO_DBG).</summary>
public static class AndroidSystemPropertiesHelper
{
    /// <summary>Where property values come from (tests replace it).</summary>
    public static Func<string, string?> Source { get; set; } = key => Environment.GetEnvironmentVariable(key.Replace('.', '_').ToUpperInvariant());

    public static string GetPropValue(string key)
    {
        try
        {
            // Source can be replaced and may throw, so a failure is logged and reads as an empty
            // value, the same as a property that is not set.
            return Source(key) ?? string.Empty;
        }
        catch (Exception e)
        {
            MavoSDK.LogE("--- system property " + key + " cannot be read: " + e.Message);
            return string.Empty;
        }
    }

    public static string Get(string key) => GetPropValue(key);

    internal static void ResetForEngineStart() =>
        Source = key => Environment.GetEnvironmentVariable(key.Replace('.', '_').ToUpperInvariant());
}

public enum AdStatusType
{
    NotReady = 0,
    Loading = 1,
    Loaded = 2,
    LoadFailed = 3,
    DisplayFailed = 4,
    Closed = 5,
    Paid = 6,
    Clicked = 7,
}

/// <summary>One ad step as the monitor shows it.</summary>
public sealed class AdStatusInfo
{
    public string adUnitId = string.Empty;
    public AdFormat adType;
    public AdStatusType status;
    public string info = string.Empty;
    /// <summary>
    /// Set when the entry is created, which for the monitor is the moment the ad event arrives.
    /// </summary>
    public DateTime time = DateTime.Now;
    public string network = string.Empty;
    public string creativeId = string.Empty;
    public double revenue;
    public string waterfall = string.Empty;
    public string format = string.Empty;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[{0:HH:mm:ss}] {1} {2} {3} {4}", time, adType, status, network, info);
}

public static class AdStatusConsts
{
    public const int MaxInfoCount = 20;
    public const string ColorGreen = "88FF00";
    public const string ColorRed = "FF0000";
    public const string ColorGray = "747474";
    public const string ColorYellow = "FFE700";
    public const float MonitorStartAlpha = 0.72f;
    public const float MonitorStayTime = 5f;
}

/// <summary>The latest ad states per format, with their counts, and the monitor text.</summary>
public sealed class AdStatusModel
{
    /// <summary>
    /// Holds at most MaxInfoCount entries per format, while _latest keeps just the newest one for
    /// the monitor and _counts goes on growing.
    /// </summary>
    private readonly Dictionary<AdFormat, Queue<AdStatusInfo>> _queues = new();
    private readonly Dictionary<AdFormat, AdStatusInfo> _latest = new();
    private readonly Dictionary<AdFormat, (int total, int success, int fail)> _counts = new();

    /// <summary>
    /// A format without any counted step gives zeros, which lets Add start from this value without
    /// a separate first case.
    /// </summary>
    public (int total, int success, int fail) Counts(AdFormat format) => _counts.TryGetValue(format, out var c) ? c : (0, 0, 0);

    public int QueueLength(AdFormat format) => _queues.TryGetValue(format, out var q) ? q.Count : 0;

    public void Add(AdStatusInfo entry)
    {
        MavoSDK.LogI("[SDK][ADS] --- " + entry);
        if (!_queues.TryGetValue(entry.adType, out var queue))
            _queues[entry.adType] = queue = new Queue<AdStatusInfo>();
        // Room is made before the new entry goes in, so the 21st entry of a format pushes out its
        // first and the length stays at 20.
        while (queue.Count >= AdStatusConsts.MaxInfoCount)
            queue.Dequeue();
        queue.Enqueue(entry);
        _latest[entry.adType] = entry;
        var (total, success, fail) = Counts(entry.adType);
        // Only finished outcomes are counted, so total equals success plus fail. An ad that loads
        // and then fails to display adds both: (2, 1, 1). Loading, paid, clicked and closed change
        // no count.
        if (entry.status == AdStatusType.Loaded)
            _counts[entry.adType] = (total + 1, success + 1, fail);
        else if (entry.status is AdStatusType.LoadFailed or AdStatusType.DisplayFailed)
            _counts[entry.adType] = (total + 1, success, fail + 1);
    }

    /// <summary>
    /// Wraps the word in a rich-text color tag, so the view has to render rich text for the color
    /// to show.
    /// </summary>
    private static string Colored(string word, string color) => "<color=#" + color + ">" + word + "</color>";

    public string MonitorText(bool serviceInitialized)
    {
        // Without the ad service the per-format blocks would say nothing useful, so a single line
        // replaces them.
        if (!serviceInitialized)
            return Colored("AdService not initialized...", AdStatusConsts.ColorRed);
        var text = new StringBuilder();
        foreach (var (format, prefix) in new[] { (AdFormat.Banner, "BADS: "), (AdFormat.Interstitial, "IADS: "), (AdFormat.Rewarded, "RADS: ") })
            text.Append(Block(format, prefix));
        return text.ToString();
    }

    private string Block(AdFormat format, string prefix)
    {
        // No event has arrived for this format yet. The word is red here, while an explicit
        // NotReady status shows it in gray.
        if (!_latest.TryGetValue(format, out var e))
            return prefix + Colored("not ready", AdStatusConsts.ColorRed) + "\n";
        // Shows the newest entry only. The banner arm of Paid must stay above the general one, or
        // it would not be reached. In the general arm the prefix is part of the format string, so
        // it must contain no braces. Closed and Clicked end in the last arm, for example "other
        // Closed".
        return e.status switch
        {
            AdStatusType.NotReady => prefix + Colored("not ready", AdStatusConsts.ColorGray) + "\n",
            AdStatusType.Loading => prefix + Colored("loading...", AdStatusConsts.ColorYellow) + "\n\tformat: " + e.format + "\n",
            AdStatusType.Loaded => prefix + Colored("loaded", AdStatusConsts.ColorGreen) + "\n\tnetwork: " + e.network + "\n\twaterfall: " + e.waterfall + "\n",
            AdStatusType.LoadFailed => prefix + Colored("loading failed", AdStatusConsts.ColorRed) + "\n\tmessage: " + e.info + "\n",
            AdStatusType.DisplayFailed => prefix + Colored("display failed", AdStatusConsts.ColorRed) + "\n\tmessage: " + e.info + "\n",
            AdStatusType.Paid when format == AdFormat.Banner => string.Format(CultureInfo.InvariantCulture, "BADS: {0}\n\tnetwork: {1}\n\trevenue: {2}\n",
                Colored("display", AdStatusConsts.ColorGreen), e.network, e.revenue),
            AdStatusType.Paid => string.Format(CultureInfo.InvariantCulture, prefix + "{0}\n\trevenue: {1}\n", Colored("display", AdStatusConsts.ColorGreen), e.revenue),
            _ => prefix + Colored("other", AdStatusConsts.ColorGray) + " " + e.status + "\n",
        };
    }
}

/// <summary>One row of the debugger page.</summary>
public sealed class OptionLayout
{
    public string name = string.Empty;
    public string content = string.Empty;
    public Action? onClick;
    public readonly List<(string kind, string text, Action? onClick)> items = new();
}

public static class OptionLayoutExtensions
{
    /// <summary>Adds a copy button that copies the row's content.</summary>
    public static OptionLayout AddCopyButton(this OptionLayout layout, Action<string> onClick)
    {
        // Reads the content when the button is clicked, so a later change to the row's content is
        // what gets copied.
        layout.items.Add(("button", "Copy", () => onClick(layout.content)));
        return layout;
    }
}

/// <summary>The in-app debugger: rows in tabs and the ad-status monitor.</summary>
public sealed class MavoDebugger
{
    public const string Version = "1.0.0";

    /// <summary>
    /// Static, so subscribers are shared by all instances and outlive a single debugger;
    /// ResetForEngineStart drops them.
    /// </summary>
    private static Action? _onViewClosed;
    private readonly Dictionary<string, List<OptionLayout>> optionDicts = new();
    /// <summary>
    /// Keeps the order in which tabs were first added, which a Dictionary does not promise. The
    /// first entry is the default page.
    /// </summary>
    private readonly List<string> _tabOrder = new();
    private string _curTabName = string.Empty;

    public static event Action? OnClosed
    {
        add => _onViewClosed += value;
        remove => _onViewClosed -= value;
    }

    public AdStatusModel AdStatus { get; } = new();

    public bool IsPageShown { get; private set; }

    public bool IsMonitorShown { get; private set; }

    public string CurrentTab => _curTabName;

    public IReadOnlyList<string> Tabs => _tabOrder;

    /// <summary>Shows the page and the monitor; set by the game's interface.</summary>
    public static Action<MavoDebugger>? ViewRefresh { get; set; }

    internal static void ResetForEngineStart() => _onViewClosed = null;

    public MavoDebugger()
    {
        // Subscribing happens on creation, so ad steps from before that are missing from the
        // model. A second instance would add subscriptions of its own; go through MavoSDK.Debugger
        // for the shared one.
        InstallMonitor();
    }

    public IReadOnlyList<OptionLayout> Options(string tab) => optionDicts.TryGetValue(tab, out var list) ? list : [];

    /// <summary>
    /// Adds a row under "tab/name" and returns it, so that buttons can be chained on.
    /// </summary>
    public OptionLayout AddOption(string uri, string content, Action? clickHandler)
    {
        var tab = "Tab";
        var name = "Opt";
        // Splits at the first slash only: "Info/Uid" is row "Uid" in tab "Info", and "A/B/C" is
        // row "B/C" in tab "A". Without a slash, the defaults "Tab" and "Opt" are used.
        int slash = uri.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            tab = uri[..slash];
            name = uri[(slash + 1)..];
        }
        if (!optionDicts.TryGetValue(tab, out var list))
        {
            optionDicts[tab] = list = new List<OptionLayout>();
            _tabOrder.Add(tab);
        }
        // Names are unique within a tab. An existing row is returned unchanged, and the new
        // content and click handler are ignored; to update a row, change the returned object.
        var existing = list.FirstOrDefault(o => o.name == name);
        if (existing != null)
            return existing;
        var option = new OptionLayout { name = name, content = content, onClick = clickHandler };
        list.Add(option);
        return option;
    }

    public void ShowPage(string tabName)
    {
        // An empty name means the first tab. With no tabs at all it stays empty and ends in the
        // error below.
        if (string.IsNullOrEmpty(tabName))
            tabName = _tabOrder.FirstOrDefault() ?? string.Empty;
        // An unknown tab leaves the current page and its visibility as they were.
        if (!optionDicts.ContainsKey(tabName))
        {
            MavoSDK.LogE("Tab [" + tabName + "] not found!");
            return;
        }
        _curTabName = tabName;
        IsPageShown = true;
        ViewRefresh?.Invoke(this);
    }

    /// <summary>A page event: "evt_tab_clicked", "evt_view_closed" or "evt_monitor_clicked".</summary>
    public void OnPageEvent(string name, string arg = "")
    {
        switch (name)
        {
            case "evt_tab_clicked":
                // A click on the tab already shown is ignored, which spares a redraw.
                if (arg != _curTabName)
                    ShowPage(arg);
                break;
            case "evt_view_closed":
                // Subscribers run first and still see IsPageShown as true. Closing the page then
                // leads to the monitor, not to an empty screen.
                _onViewClosed?.Invoke();
                IsPageShown = false;
                ShowAdStatus();
                break;
            case "evt_monitor_clicked":
                ShowPage(string.Empty);
                break;
        }
    }

    /// <summary>
    /// The monitor takes the page's place; ShowPage leaves IsMonitorShown set, so both flags can be
    /// true at once.
    /// </summary>
    public void ShowAdStatus()
    {
        IsPageShown = false;
        IsMonitorShown = true;
        ViewRefresh?.Invoke(this);
    }

    public string MonitorText() => AdStatus.MonitorText(ADService.Instance.IsInitialized);

    private void InstallMonitor()
    {
        var client = ADService.Instance.Client;
        // Common end of all ad events. Missing ad details become empty text or 0, and the format
        // name falls back to the enum's name, so the monitor never meets null.
        void Add(AdFormat f, AdStatusType s, AdInfo? info, string message = "")
        {
            AdStatus.Add(new AdStatusInfo
            {
                adType = f,
                status = s,
                adUnitId = info?.AdUnitIdentifier ?? string.Empty,
                network = info?.NetworkName ?? string.Empty,
                creativeId = info?.CreativeIdentifier ?? string.Empty,
                revenue = info?.Revenue ?? 0,
                waterfall = info?.WaterfallName ?? string.Empty,
                format = info?.AdFormat ?? f.ToString(),
                info = message,
            });
            // Entries are stored in any case, but the view is redrawn only while the page or the
            // monitor is shown.
            if (IsMonitorShown || IsPageShown)
                ViewRefresh?.Invoke(this);
        }
        client.Loaded += (f, i) => Add(f, AdStatusType.Loaded, i);
        // This event carries only the unit id, so an AdInfo is made around it. The message is kept
        // for the monitor, the code is not.
        client.LoadFailed += (f, unit, code, msg) => Add(f, AdStatusType.LoadFailed, new AdInfo { AdUnitIdentifier = unit }, msg);
        client.DisplayFailed += (f, i, code, msg) => Add(f, AdStatusType.DisplayFailed, i, msg);
        client.Hidden += (f, i) => Add(f, AdStatusType.Closed, i);
        client.Clicked += (f, i) => Add(f, AdStatusType.Clicked, i);
        client.RevenuePaid += (f, i) => Add(f, AdStatusType.Paid, i);
        // The ad client subscriptions above do not cover the start of a load, so that step is
        // taken from the SDK's own callbacks, one per format.
        MavoSDK.Callbacks.Ads.OnBannerADStartLoad += u => Add(AdFormat.Banner, AdStatusType.Loading, new AdInfo { AdUnitIdentifier = u, AdFormat = "BANNER" });
        MavoSDK.Callbacks.Ads.OnInterstitialADStartLoad += u => Add(AdFormat.Interstitial, AdStatusType.Loading, new AdInfo { AdUnitIdentifier = u, AdFormat = "INTER" });
        MavoSDK.Callbacks.Ads.OnRewardedADStartLoad += u => Add(AdFormat.Rewarded, AdStatusType.Loading, new AdInfo { AdUnitIdentifier = u, AdFormat = "REWARDED" });
    }
}

public sealed partial class MavoSDK
{
    public const string K_CMD_NAME_DEBUGGER = "mavosdk.plimo.dbg";
    public const string K_CMD_NAME_WATERMARK = "mavosdk.plimo.wm";
    public const string K_CMD_NAME_CONSOLE = "mavosdk.plimo.con";

    private static MavoDebugger? _debugger;
    /// <summary>
    /// Read once, when the debugger is created; false gives a debugger without the standard rows.
    /// </summary>
    private static bool _useBaseOptions = true;

    private static void ResetDebugState()
    {
        _debugger = null;
        _useBaseOptions = true;
        MavoDebugger.ResetForEngineStart();
        AndroidSystemPropertiesHelper.ResetForEngineStart();
    }

    /// <summary>
    /// Exact match: "True" or "1 " does not count as on.
    /// </summary>
    public static bool IsCmdAvailable(string value) => value is "1" or "true";

    /// <summary>The ad-status monitor shows at start when the debug property names this app.</summary>
    public static void StartAndroidDebugCmds()
    {
        // An id set on the SDK wins over the one in the settings.
        var bundle = string.IsNullOrEmpty(_appBundleId) ? MavoSettings?.GameIdentifier : _appBundleId;
        // The check also protects the comparison below: an unset property reads as an empty string
        // and would equal an empty bundle id, opening the monitor unasked.
        if (string.IsNullOrEmpty(bundle))
        {
            LogE("--- App Bundle Id is empty, please set it first. ---");
            return;
        }
        // The property has to hold this app's bundle id exactly, case included; "1" or "true" does
        // not open the monitor.
        if (AndroidSystemPropertiesHelper.GetPropValue(K_CMD_NAME_DEBUGGER) == bundle)
            Debugger.ShowAdStatus();
    }

    public static MavoDebugger Debugger
    {
        get
        {
            if (_debugger != null)
                return _debugger;
            // The field is set before the rows are added, because InitDebuggerLayout raises a
            // callback whose subscribers may use Debugger; they then get this instance instead of
            // starting another one.
            _debugger = new MavoDebugger();
            if (_useBaseOptions)
                InitDebuggerLayout(_debugger);
            return _debugger;
        }
    }

    /// <summary>
    /// Looks at the field, not at the Debugger property, which would create the debugger just by
    /// being asked.
    /// </summary>
    public static bool DebuggerCreated => _debugger != null;

    /// <summary>Shows a token masked: its first four characters, never more.</summary>
    public static string Mask(string? token) => string.IsNullOrEmpty(token) ? "NULL" : (token.Length <= 4 ? "****" : token[..4] + new string('*', 8));

    private static void InitDebuggerLayout(MavoDebugger d)
    {
        // Shows a missing value as "NULL", so an empty row is not mistaken for a display problem.
        // It also covers settings being null, since the ?. calls below then give null.
        static string Or(string? v) => string.IsNullOrEmpty(v) ? "NULL" : v;
        Action<string> copy = text =>
        {
            Zov.Engine.Clipboard.text = text;
            LogI("[SDK] --- copied to the clipboard");
        };
        var settings = MavoSettings;
        var version = MavoAppVersion.raw.Length > 0 ? MavoAppVersion.version + "  (" + MavoAppVersion.code + ")" : Zov.Game.Version.UserVersion + " (unknown)";
        // The rows hold the values as they are at this moment; an id that arrives later does not
        // change a row already added.
        d.AddOption("Info/Mavo SDK", Version, null);
        d.AddOption("Info/Plimo Version", Environment.Version.ToString(), null);
        d.AddOption("Info/Name", Or(settings?.ProductName), null);
        d.AddOption("Info/Bundle Id", Or(settings?.GameIdentifier), null);
        d.AddOption("Info/Version", version, null);
        d.AddOption("Info/Uid", Or(UID), null).AddCopyButton(copy);
        d.AddOption("Info/Device ID", Or(DeviceId), null).AddCopyButton(copy);
        // The tokens are masked, for example "abcdefgh" becomes "abcd********" whatever its
        // length, and have no copy button. Keep Mask here, as the content is what the page shows.
        d.AddOption("Info/Push Token", Mask(PushToken), null);
        d.AddOption("Info/Auth Token", Mask(AuthToken), null);
        d.AddOption("Info/Firebase Id", Or(FirebaseId), null).AddCopyButton(copy);
        d.AddOption("Info/Adjust Id", Or(AdjustId), null).AddCopyButton(copy);
        d.AddOption("Info/IDFA", Or(IDFA), null).AddCopyButton(copy);
        d.AddOption("Info/GSADID", Or(GSADID), null).AddCopyButton(copy);
        d.AddOption("Info/Debug Mode", _isDebugEnabled ? "true" : "false", null);
        d.AddOption("Info/Screen size", string.Format(CultureInfo.InvariantCulture, "{0} x {1}", Zov.Engine.Screen.width, Zov.Engine.Screen.height), null);
        d.AddOption("Ads/Show Ads Debug Panel", string.Empty, ShowMaxDebugPanel);
        d.AddOption("Ads/Banner Id", Or(settings?.ADSetting.GetBannerID()), null);
        d.AddOption("Ads/Interstitial Id", Or(settings?.ADSetting.GetInterstitialID()), null);
        d.AddOption("Ads/Rewarded Id", Or(settings?.ADSetting.GetRewardedVideoID()), null);
        // OnClosed is static, so a subscription left by an earlier debugger could still be there;
        // removing it first keeps one call per close.
        MavoDebugger.OnClosed -= OnDebuggerClosed;
        MavoDebugger.OnClosed += OnDebuggerClosed;
        Callbacks.SDK.InvokeOnDebuggerDisplayed(true);
    }

    private static void OnDebuggerClosed()
    {
        MavoDebugger.OnClosed -= OnDebuggerClosed;
        Callbacks.SDK.InvokeOnDebuggerDisplayed(false);
    }

    public static bool ShowAdStatus()
    {
        // Checked before Debugger is touched, so a call that comes too early creates nothing and
        // returns false.
        if (!IsServiceReady)
            return false;
        Debugger.ShowAdStatus();
        return true;
    }

    public static bool ShowDebugger()
    {
        if (!IsServiceReady)
            return false;
        Debugger.ShowPage(string.Empty);
        return true;
    }

    public static bool ShowDebuggerWithData(out MavoDebugger? debugger)
    {
        // Stays null whenever the result is false; on true the caller gets the shared instance,
        // with its page request already made.
        debugger = null;
        if (!ShowDebugger())
            return false;
        debugger = Debugger;
        return true;
    }

    /// <summary>
    /// Creates the debugger if there is none yet, so the standard rows come before the caller's
    /// own.
    /// </summary>
    public static OptionLayout AddOption(string uri, string content, Action? clickHandler) => Debugger.AddOption(uri, content, clickHandler);
}
