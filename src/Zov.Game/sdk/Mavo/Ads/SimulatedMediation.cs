using System.Globalization;

namespace Mavo;

/// <summary>The ad mediation client as the ad service uses it; answers come on the main thread.</summary>
public interface IMediationClient
{
    bool IsInitialized { get; }

    void Initialize(string sdkKey, string userId, bool verbose, Action onInitialized);

    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format, string adUnitId);

    void Show(AdFormat format, string adUnitId, string placement);

    void HideBanner(string adUnitId);

    void SetBannerAutoRefresh(string adUnitId, bool on);

    void ShowDebugger();

    event Action<AdFormat, AdInfo>? Loaded;

    event Action<AdFormat, string, int, string>? LoadFailed;

    event Action<AdFormat, AdInfo, int, string>? DisplayFailed;

    event Action<AdFormat, AdInfo>? Displayed;

    event Action<AdFormat, AdInfo>? Clicked;

    event Action<AdFormat, AdInfo>? Hidden;

    event Action<AdFormat, AdInfo>? RevenuePaid;

    event Action<AdFormat, AdInfo>? RewardReceived;
}

/// <summary>An interstitial or rewarded ad on screen, ended by one of its three buttons.</summary>
public sealed class SimulatedAd
{
    private readonly SimulatedMediationClient _client;
    private bool _ended;

    internal SimulatedAd(SimulatedMediationClient client, AdFormat format, AdInfo info, float countdown)
    {
        _client = client;
        Format = format;
        Info = info;
        Countdown = countdown;
    }

    public AdFormat Format { get; }

    public AdInfo Info { get; }

    /// <summary>Seconds the ad plays before it can be completed.</summary>
    public float Countdown { get; }

    public bool Ended => _ended;

    /// <summary>Closed by the player before the end: no reward.</summary>
    public void Close() => End(() => _client.RaiseHidden(Format, Info));

    /// <summary>Watched to the end: the reward (rewarded ads), then hidden.</summary>
    public void Complete() => End(() =>
    {
        if (Format == AdFormat.Rewarded)
            _client.RaiseReward(Format, Info);
        _client.RaiseHidden(Format, Info);
    });

    /// <summary>The ad could not be displayed.</summary>
    public void FailDisplay() => End(() => _client.RaiseDisplayFailed(Format, Info, -23, "Simulated display failure"));

    public void Click() => _client.RaiseClicked(Format, Info);

    private void End(Action raise)
    {
        if (_ended)
            return;
        _ended = true;
        _client.EndActive(this);
        raise();
    }
}

/// <summary>
/// The local stand-in of the ad mediation service: loads answer after the configured delay with the
/// configured outcome per format (fill, no_fill, error); a shown interstitial or rewarded ad is a
/// full-screen panel of the game's own with a countdown, and the banner a strip at the bottom.
/// Revenue is made up. No network is reached.
/// </summary>
public sealed class SimulatedMediationClient : IMediationClient
{
    private readonly HashSet<string> _ready = new();
    private int _creative;

    public bool IsInitialized { get; private set; }

    /// <summary>The ad on screen, if any.</summary>
    public SimulatedAd? Active { get; private set; }

    public bool BannerVisible { get; private set; }

    public bool BannerAutoRefresh { get; private set; }

    public int DebuggerOpened { get; private set; }

    /// <summary>Opens the ad's panel; set by the game's interface (none headless).</summary>
    public static Action<SimulatedAd>? Presenter { get; set; }

    /// <summary>Shows or hides the banner strip; set by the game's interface.</summary>
    public static Action<bool>? BannerPresenter { get; set; }

    public event Action<AdFormat, AdInfo>? Loaded;
    public event Action<AdFormat, string, int, string>? LoadFailed;
    public event Action<AdFormat, AdInfo, int, string>? DisplayFailed;
    public event Action<AdFormat, AdInfo>? Displayed;
    public event Action<AdFormat, AdInfo>? Clicked;
    public event Action<AdFormat, AdInfo>? Hidden;
    public event Action<AdFormat, AdInfo>? RevenuePaid;
    public event Action<AdFormat, AdInfo>? RewardReceived;

    public void Initialize(string sdkKey, string userId, bool verbose, Action onInitialized) => MavoSDK.Delay(0.2f, () =>
    {
        IsInitialized = true;
        onInitialized();
    });

    public void Load(AdFormat format, string adUnitId)
    {
        var settings = MavoStandInSettings.Current;
        var outcome = format switch
        {
            AdFormat.Banner => settings.BannerOutcome,
            AdFormat.Interstitial => settings.InterstitialOutcome,
            _ => settings.RewardedOutcome,
        };
        MavoSDK.Delay(Math.Max(0f, settings.AdLoadDelaySeconds), () =>
        {
            switch (outcome)
            {
                case "no_fill":
                    LoadFailed?.Invoke(format, adUnitId, 204, "No Fill");
                    break;
                case "error":
                    LoadFailed?.Invoke(format, adUnitId, -1, "Simulated load error");
                    break;
                default:
                    _ready.Add(Key(format, adUnitId));
                    Loaded?.Invoke(format, Info(format, adUnitId, string.Empty));
                    break;
            }
        });
    }

    public bool IsReady(AdFormat format, string adUnitId) => IsInitialized && _ready.Contains(Key(format, adUnitId));

    public void Show(AdFormat format, string adUnitId, string placement)
    {
        var info = Info(format, adUnitId, placement);
        if (format == AdFormat.Banner)
        {
            BannerVisible = true;
            BannerPresenter?.Invoke(true);
            if (_ready.Contains(Key(format, adUnitId)))
                RevenuePaid?.Invoke(format, info);
            return;
        }
        if (!_ready.Remove(Key(format, adUnitId)) || Active != null)
        {
            DisplayFailed?.Invoke(format, info, -24, Active != null ? "Another ad is showing" : "Ad not ready");
            return;
        }
        var ad = new SimulatedAd(this, format, info, MavoStandInSettings.Current.AdCountdownSeconds);
        Active = ad;
        Displayed?.Invoke(format, info);
        RevenuePaid?.Invoke(format, info);
        Presenter?.Invoke(ad);
    }

    public void HideBanner(string adUnitId)
    {
        BannerVisible = false;
        BannerPresenter?.Invoke(false);
    }

    public void SetBannerAutoRefresh(string adUnitId, bool on) => BannerAutoRefresh = on;

    public void ShowDebugger()
    {
        DebuggerOpened++;
        MavoSDK.LogI("[SDK][ADS] --- simulated mediation debugger: " + _ready.Count + " ads loaded");
    }

    internal void EndActive(SimulatedAd ad)
    {
        if (Active == ad)
            Active = null;
    }

    internal void RaiseHidden(AdFormat format, AdInfo info) => Hidden?.Invoke(format, info);

    internal void RaiseReward(AdFormat format, AdInfo info) => RewardReceived?.Invoke(format, info);

    internal void RaiseClicked(AdFormat format, AdInfo info) => Clicked?.Invoke(format, info);

    internal void RaiseDisplayFailed(AdFormat format, AdInfo info, int code, string message) => DisplayFailed?.Invoke(format, info, code, message);

    private static string Key(AdFormat format, string unit) => format + "/" + unit;

    private AdInfo Info(AdFormat format, string unit, string placement) => new()
    {
        AdUnitIdentifier = unit,
        AdFormat = format switch { AdFormat.Banner => "BANNER", AdFormat.Interstitial => "INTER", _ => "REWARDED" },
        NetworkName = "SimulatedNetwork",
        NetworkPlacement = "sim_" + format.ToString().ToLowerInvariant(),
        Placement = placement,
        CreativeIdentifier = "sim-creative-" + (++_creative).ToString(CultureInfo.InvariantCulture),
        WaterfallName = "Simulated",
        Revenue = format switch { AdFormat.Banner => 0.0008, AdFormat.Interstitial => 0.012, _ => 0.025 },
    };
}
