using System.Text.Json.Serialization.Metadata;
using Zov.Engine;
using Zov.Game.Core;

namespace Mavo;

/// <summary>
/// The layer's settings asset, packaged as "Settings/MavoSettings": application identities and
/// the outside services' keys. The packaged file holds placeholders only; the applied services
/// document overwrites some fields in memory.
/// </summary>
public sealed class MavoSettings : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => MavoJsonContext.Default;

    public const string kResourcePath = "Settings/MavoSettings";

    private static MavoSettings? sInstance;

    public string CompanyName = "Mavo";
    public string ProductName = "Default Product";
    public string GameIdentifier = "com.mavo.default.product";
    public string SupportEmail = "support@example.invalid";
    public string PriacyUrl = string.Empty;
    public string TermsUrl = string.Empty;
    public string AndroidStoreUrl = string.Empty;
    public string IOSStoreUrl = string.Empty;
    public OztSetting OztSetting = new();
    public AnalyticsSetting AnalyticsSetting = new();
    public ADSetting ADSetting = new();
    public AdjustSetting AdjustSetting = new();

    /// <summary>The asset, loaded from the packaged resources on the first call that finds none; null without one.</summary>
    public static MavoSettings? Instance => sInstance ??= Load();

    internal static void ResetForEngineStart() => sInstance = null;

    /// <summary>Replaces the loaded asset (tests).</summary>
    internal static void SetInstance(MavoSettings? settings) => sInstance = settings;

    private static MavoSettings? Load()
    {
        var text = Resources.Load<TextAsset>(kResourcePath)?.text;
        return text == null ? null : JsonParser.ToObject<MavoSettings>(text);
    }

    public void UpdateAdjustTokens(string? androidToken, string? iosToken)
    {
        if (!string.IsNullOrEmpty(androidToken))
            AdjustSetting.androidAppToken = androidToken;
        if (!string.IsNullOrEmpty(iosToken))
            AdjustSetting.iOSAppToken = iosToken;
    }

    /// <summary>Rebuilds the Adjust event table from "name,Android token,iOS token" entries; shorter entries are skipped.</summary>
    public void UpdateAdjustEvents(IReadOnlyList<string>? events)
    {
        if (events == null || events.Count == 0)
            return;
        var list = new List<AdjustEvent>(events.Count);
        foreach (var entry in events)
        {
            var parts = (entry ?? string.Empty).Split(',');
            if (parts.Length < 3)
                continue;
            list.Add(new AdjustEvent { EventName = parts[0], AndroidToken = parts[1], IOSToken = parts[2] });
        }
        AnalyticsSetting.adjustEventList = list;
    }

    /// <summary>
    /// Takes the application settings of the services document: each non-empty text replaces its
    /// field. The page and store addresses are opened for the player, so only https addresses are taken.
    /// </summary>
    public void UpdateAppSettings(string? bundleId, string? fbAppId, string? supportEmail, string? privacyUrl, string? termsUrl,
        string? androidStoreUrl, string? iosStoreUrl, bool usingUUID, string? cdnHost)
    {
        if (!string.IsNullOrEmpty(bundleId))
            OztSetting.bundleId = bundleId;
        if (!string.IsNullOrEmpty(supportEmail))
            SupportEmail = supportEmail;
        if (TakeAddress("privacy_url", privacyUrl))
            PriacyUrl = privacyUrl!;
        if (TakeAddress("terms_url", termsUrl))
            TermsUrl = termsUrl!;
        if (TakeAddress("android_store", androidStoreUrl))
            AndroidStoreUrl = androidStoreUrl!;
        if (TakeAddress("ios_store", iosStoreUrl))
            IOSStoreUrl = iosStoreUrl!;
        if (!string.IsNullOrEmpty(fbAppId))
            OztSetting.fbAppId = fbAppId;
        if (!string.IsNullOrEmpty(cdnHost))
            OztSetting.cdnHost = cdnHost;
        OztSetting.usingUUID = usingUUID;
    }

    public string CdnHost() => OztSetting.cdnHost;

    public bool UsingUUID() => OztSetting.usingUUID;

    /// <summary>
    /// False for an address that is only a placeholder: empty, or on the reserved ".invalid" domain
    /// (a page's host or a mail address's domain). Such an address is never opened.
    /// </summary>
    public static bool IsConfigured(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
            return false;
        var host = Uri.TryCreate(address, UriKind.Absolute, out var uri) && !string.IsNullOrEmpty(uri.Host)
            ? uri.Host
            : address[(address.LastIndexOf('@') + 1)..];
        host = host.TrimEnd('.');
        return !(host.Equals("invalid", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>True for an absolute https address; anything else is refused with a warning.</summary>
    public static bool IsHttpsAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    private static bool TakeAddress(string key, string? address)
    {
        if (string.IsNullOrEmpty(address))
            return false;
        if (IsHttpsAddress(address))
            return true;
        MavoSDK.LogW("--- services config: " + key + " is not an https address; the packaged one stays");
        return false;
    }
}

/// <summary>The publisher backend's settings.</summary>
public sealed class OztSetting
{
    public string appID = string.Empty;
    public int tokenValidTime = 604800;
    public string bundleId = string.Empty;
    public string fbAppId = string.Empty;
    public string fbClientToken = string.Empty;
    public string cdnHost = string.Empty;
    public bool usingUUID = true;
}

public sealed class AnalyticsSetting
{
    public int levelEndSuccessNum = 50;
    public bool enalbeFirebaseAnalytics = true;
    public bool enalbeFacebookAnalytics = true;
    public bool enalbeAdjustAnalytics = true;
    public List<AdjustEvent> adjustEventList = new();
}

public sealed class AdjustEvent
{
    public string EventName = string.Empty;
    public string AndroidToken = string.Empty;
    public string IOSToken = string.Empty;
}

public sealed class ADSetting
{
    public string SDK_KEY = string.Empty;
    public string Android_Banner_ID = string.Empty;
    public string Android_Interstitial_ID = string.Empty;
    public string Android_Rewarded_ID = string.Empty;
    public string IOS_Banner_ID = string.Empty;
    public string IOS_Interstitial_ID = string.Empty;
    public string IOS_Rewarded_ID = string.Empty;

    public string GetBannerID() => Android_Banner_ID;

    public string GetInterstitialID() => Android_Interstitial_ID;

    public string GetRewardedVideoID() => Android_Rewarded_ID;
}

public sealed class AdjustSetting
{
    public string androidAppToken = string.Empty;
    public string iOSAppToken = string.Empty;

    public string GetAppToken() => androidAppToken;
}
