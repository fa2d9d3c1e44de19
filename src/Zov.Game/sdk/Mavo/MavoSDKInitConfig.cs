/*
 * Holds start options in plain mutable fields and offers a builder for filling them in.
 * `Builder()` wraps one fresh record whose field initializers supply the defaults; the setters
 * write straight into it and return the builder, so calls chain. `Build()` hands out that record
 * without copying, so a setter called afterwards still changes it. Options that have no setter on
 * the builder are assigned on the record itself.
 */
using System.Text;

namespace Mavo;

/// <summary>The start options the game passes to <see cref="MavoSDK.Init(MavoSDKInitConfig, Action{bool})"/>.</summary>
public class MavoSDKInitConfig
{
    public bool UseCustomConsent;
    public bool AutoLoadWhenAdsReady = true;
    public bool AutoNotificationPermission = true;
    public bool AutoRecordFinishedLevels;
    public string CustomServiceKey = string.Empty;
    public string BannerBackgroundColor = "#00000040";
    public bool IsBuyNoAds;
    public bool DebugMode;
    public bool EnableDebugLogEvent;
    /// <summary>
    /// Stays null until a caller assigns it, so check for null before invoking.
    /// </summary>
    public Action<string>? OnAdjustDeeplinkCallback;

    /// <summary>Remote configuration defaults.</summary>
    public Dictionary<string, object> DefaultRemoteData { get; } = new();

    public static MavoSDKInitConfigBuilder Builder() => new();

    /// <summary>
    /// Lists options by hand, so a new field appears only once a line is added here;
    /// EnableDebugLogEvent and the callback are not printed.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        const string rule = "------- Custom InitConfig -------";
        text.Append(rule).Append('\n');
        text.Append("\t  UseCustomConsent: ").Append(Bool(UseCustomConsent)).Append('\n');
        text.Append("\t  AutoLoadWhenAdsReady: ").Append(Bool(AutoLoadWhenAdsReady)).Append('\n');
        text.Append("\t  AutoNotificationPermission: ").Append(Bool(AutoNotificationPermission)).Append('\n');
        text.Append("\t  AutoRecordFinishedLevels: ").Append(Bool(AutoRecordFinishedLevels)).Append('\n');
        text.Append("\t  CustomServiceKey: ").Append(CustomServiceKey).Append('\n');
        text.Append("\t  BannerBackgroundColor: ").Append(BannerBackgroundColor).Append('\n');
        text.Append("\t  IsBuyNoAds: ").Append(Bool(IsBuyNoAds)).Append('\n');
        text.Append("\t  DebugMode: ").Append(Bool(DebugMode)).Append('\n');
        // Gives only the number of entries: two defaults print "Count: 2", without their keys or
        // values.
        text.Append("\t  DefaultRemote: Count: ").Append(MavoSDKUtils.Text(DefaultRemoteData.Count)).Append('\n');
        text.Append(rule).Append('\n');
        return text.ToString();
    }

    private static string Bool(bool value) => value ? "True" : "False";
}

/// <summary>Builds one <see cref="MavoSDKInitConfig"/> with its defaults.</summary>
public sealed class MavoSDKInitConfigBuilder
{
    /// <summary>
    /// One record per builder; independent configurations need separate `Builder()` calls.
    /// </summary>
    private readonly MavoSDKInitConfig _config = new();

    public MavoSDKInitConfigBuilder SetIsBuyNoAds(bool isBuyNoAds)
    {
        _config.IsBuyNoAds = isBuyNoAds;
        return this;
    }

    public MavoSDKInitConfigBuilder SetDebugMode(bool debugMode)
    {
        _config.DebugMode = debugMode;
        return this;
    }

    /// <summary>The held record; the same object on every call.</summary>
    public MavoSDKInitConfig Build() => _config;
}
