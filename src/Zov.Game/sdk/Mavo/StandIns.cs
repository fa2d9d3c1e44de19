using System.Globalization;
using System.Text.Json.Serialization.Metadata;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Mavo;

/// <summary>
/// Settings of the local stand-ins ("Settings/mavo_standins"): how long the dependency check takes
/// and a forced network status. The environment variable ZOV_SDK_NETWORK (for example "none")
/// overrides the forced status.
/// </summary>
public sealed class MavoStandInSettings : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => MavoJsonContext.Default;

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

    /// <summary>Whether the local consent form answers at all, and after how many seconds.</summary>
    public bool ConsentAnswers = true;

    public float ConsentDelaySeconds = 0.3f;

    /// <summary>The consent status it answers (1 not required, 3 obtained).</summary>
    public int ConsentStatus = 1;

    /// <summary>The purposes text it reports: empty outside the EEA, else "0"/"1" per purpose.</summary>
    public string ConsentPurposes = string.Empty;

    /// <summary>Whether the system lets the game post notifications, and how a request is answered.</summary>
    public bool NotificationAllowed;

    public string NotificationAnswer = "denied";

    /// <summary>The system level the notification agent acts as (33 and up ask for the permission).</summary>
    public int NotificationSystemLevel = 33;

    /// <summary>Seconds a simulated ad load takes, and its outcome per format: "fill", "no_fill" or "error".</summary>
    public float AdLoadDelaySeconds = 1.5f;

    public string BannerOutcome = "fill";

    public string InterstitialOutcome = "fill";

    public string RewardedOutcome = "fill";

    /// <summary>Seconds a simulated ad plays before it can be completed.</summary>
    public float AdCountdownSeconds = 5f;

    /// <summary>The publisher backend's base address; empty: the local identity provider, no network.</summary>
    public string BackendBaseAddress = string.Empty;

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
