using System.Globalization;
using Zov.Engine;
using Zov.Game;

namespace Mavo;

/// <summary>
/// Settings of the local stand-ins ("Settings/mavo_standins"): how long the dependency check takes
/// and a forced network status. The environment variable ZOV_SDK_NETWORK (for example "none")
/// overrides the forced status.
/// </summary>
public sealed class MavoStandInSettings
{
    public const string kAssetName = "mavo_standins";
    public const string kNetworkEnvironmentVariable = "ZOV_SDK_NETWORK";

    private static MavoStandInSettings? sCurrent;

    /// <summary>Seconds before the dependency check answers "available".</summary>
    public float DependencyCheckDelaySeconds = 0.5f;

    /// <summary>"none", "wifi" or "mobile" forces that network status; empty reads the machine.</summary>
    public string ForceNetworkStatus = string.Empty;

    /// <summary>Every remote configuration fetch fails.</summary>
    public bool RemoteFetchFails;

    /// <summary>How often the remote values file is checked for edits (real seconds).</summary>
    public float RemoteValuesPollSeconds = 1f;

    public static MavoStandInSettings Current
    {
        get => sCurrent ??= SettingsAssets.Load<MavoStandInSettings>(kAssetName) ?? new MavoStandInSettings();
        set => sCurrent = value;
    }

    public string ForcedNetworkStatus
    {
        get
        {
            var fromEnvironment = Environment.GetEnvironmentVariable(kNetworkEnvironmentVariable);
            var forced = string.IsNullOrWhiteSpace(fromEnvironment) ? ForceNetworkStatus : fromEnvironment.Trim();
            return forced is NetworkStatusMonitor.kNone or NetworkStatusMonitor.kWifi or NetworkStatusMonitor.kMobile ? forced : string.Empty;
        }
    }

    internal static void ResetForEngineStart() => sCurrent = null;
}

/// <summary>The Firebase client as the layer's start-up uses it.</summary>
public interface IFirebaseClient
{
    /// <summary>
    /// Checks the platform dependencies, then reports on the main thread: the check's result, the
    /// installation id, the publisher login and the Firebase sign-in.
    /// </summary>
    void Init(Action<bool> onDepsCheckResult, Action<string> onGetFirebaseId, Action<bool> onGetMavoUIDResult, Action<bool> onFirebaseLoginResult);
}

/// <summary>
/// The local stand-in of Firebase and the publisher login: the dependency check answers after the
/// configured delay; the installation id and the backend user id are made once per install and kept.
/// </summary>
public sealed class LocalFirebaseClient : IFirebaseClient
{
    /// <summary>The dependency check's answer; "available" unless a test says otherwise.</summary>
    public bool DependenciesAvailable { get; set; } = true;

    /// <summary>Seconds the check takes; null takes the stand-in settings.</summary>
    public float? DelaySeconds { get; set; }

    public void Init(Action<bool> onDepsCheckResult, Action<string> onGetFirebaseId, Action<bool> onGetMavoUIDResult, Action<bool> onFirebaseLoginResult)
    {
        var delay = DelaySeconds ?? MavoStandInSettings.Current.DependencyCheckDelaySeconds;
        MavoSDK.Delay(delay, () =>
        {
            var available = DependenciesAvailable;
            onDepsCheckResult(available);
            if (!available)
                return;
            onGetFirebaseId(OztConfig.GetOrCreate(OztConfig.kFirebaseId, "fid-"));
            OztConfig.GetOrCreate(OztConfig.kUid, "local-");
            onGetMavoUIDResult(true);
            onFirebaseLoginResult(true);
        });
    }
}

/// <summary>The Facebook client's start.</summary>
public interface IFacebookService
{
    bool IsAvailable { get; }

    void Init(Action onComplete);
}

/// <summary>Local Facebook stand-in: available from the frame after its start.</summary>
public sealed class LocalFacebookService : IFacebookService
{
    public bool IsAvailable { get; private set; }

    public void Init(Action onComplete) => MavoSDK.Delay(0, () =>
    {
        IsAvailable = true;
        onComplete();
    });
}

/// <summary>The attribution service's start.</summary>
public interface IAdjustService
{
    void Start(string firebaseId, Action<string> onAdjustDeviceId);
}

/// <summary>Local attribution stand-in: reports a per-install device id the frame after its start.</summary>
public sealed class LocalAdjustService : IAdjustService
{
    public void Start(string firebaseId, Action<string> onAdjustDeviceId) =>
        MavoSDK.Delay(0, () => onAdjustDeviceId(OztConfig.GetOrCreate(OztConfig.kAdjustDeviceId, "adj-")));
}

/// <summary>The layer's store of installation ids (the few keys start-up needs).</summary>
public static class OztConfig
{
    public const string kUid = "OZT_UID";
    public const string kDeviceId = "SavedDeviceId";
    public const string kFirebaseId = "FIREBASE_ID";
    public const string kAdjustDeviceId = "ADJUST_DEVICE_ID";

    public static string OZT_UID => PlayerPrefs.GetString(kUid, string.Empty);

    public static string OZT_DEVICE_ID => GetOrCreate(kDeviceId, string.Empty);

    public static string FIREBASE_ID => PlayerPrefs.GetString(kFirebaseId, string.Empty);

    /// <summary>The value under a key, made (prefix and 32 random hex digits) and saved when missing.</summary>
    public static string GetOrCreate(string key, string prefix)
    {
        var value = PlayerPrefs.GetString(key, string.Empty);
        if (!string.IsNullOrEmpty(value) && value != NetworkStatusMonitor.kNotSet)
            return value;
        value = prefix + Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
        return value;
    }
}

/// <summary>The device description the layer reports with.</summary>
public static class MavoDeviceInfo
{
    public static string CountryCode
    {
        get
        {
            try
            {
                return RegionInfo.CurrentRegion.TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                return string.Empty;
            }
        }
    }

    /// <summary>The device header text.</summary>
    public static string HeaderText()
    {
        var settings = MavoSettings.Instance;
        var culture = CultureInfo.CurrentCulture;
        return "appIdentifier=" + (settings?.GameIdentifier ?? string.Empty)
            + ";appVersion=" + Zov.Game.Version.UserVersion
            + ";deviceType=desktop"
            + ";deviceCountry=" + CountryCode
            + ";appCountry=" + CountryCode
            + ";locale=" + culture.Name
            + ";language=" + culture.TwoLetterISOLanguageName
            + ";timezone=" + TimeZoneInfo.Local.Id
            + ";brand=" + Environment.OSVersion.Platform
            + ";model=" + System.Runtime.InteropServices.RuntimeInformation.OSDescription
            + ";androidId=not_set";
    }
}
