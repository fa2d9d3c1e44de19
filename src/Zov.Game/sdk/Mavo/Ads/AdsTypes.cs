/*
 * Holds the data that ad code passes around: which formats to run, what is known about one ad, the
 * analytics values built from it, and the counters kept between sessions. AdParams.Build flattens
 * an AdInfo into a record with defaults filled in, and its two dictionary methods turn that record
 * into event parameters. AdsModel is separate from these: Load restores it from PlayerPrefs, its
 * setters only mark it changed, and OnUpdate or a forced Save later stores it as JSON.
 */
using System.Globalization;
using System.Text.Json;
using Zov.Engine;

namespace Mavo;

public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}

/// <summary>Which ad formats to run.</summary>
public sealed class AdsInitSpec
{
    public bool loadBanner;
    public bool loadInterstitial;
    public bool loadRewarded;
    public bool autoLoad;
    public bool isDebug;
    /// <summary>
    /// Hex digits in the order red, green, blue, alpha, as ParseColor reads them; 40 at the end is
    /// 64/255, about 25% opaque black.
    /// </summary>
    public string bannerColorHex = "#00000040";

    public static AdsInitSpec Build(bool loadBanner, bool loadInterstitial, bool loadReward, bool autoLoad, bool isDebug, string bannerColorHex) => new()
    {
        loadBanner = loadBanner,
        loadInterstitial = loadInterstitial,
        loadRewarded = loadReward,
        autoLoad = autoLoad,
        isDebug = isDebug,
        bannerColorHex = bannerColorHex,
    };

    public static AdsInitSpec BuildDefault(bool autoLoad, bool isDebug) => Build(true, true, true, autoLoad, isDebug, "#00000040");

    /// <summary>
    /// Turns off banner and interstitial but keeps rewarded ads loading.
    /// </summary>
    public static AdsInitSpec BuildWithNoAds(bool autoLoad, bool isDebug) => Build(false, false, true, autoLoad, isDebug, "#00000040");

    /// <summary>"#RRGGBB" or "#RRGGBBAA" as a colour; anything shorter is transparent black.</summary>
    public static Color ParseColor(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
            return new Color(0, 0, 0, 0);
        // Every "#" is removed, so the prefix is optional.
        var digits = hex.Replace("#", string.Empty, StringComparison.Ordinal);
        if (digits.Length < 6)
            return new Color(0, 0, 0, 0);
        // Pair i covers the two digits starting at i * 2; a pair that is not hex counts as 0
        // instead of throwing. The length checks around the calls keep the slice inside the
        // string.
        int Pair(int i) => int.TryParse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v) ? v : 0;
        // Alpha is read only when both its digits exist, so six or seven digits give an opaque
        // colour. "#FF800040" becomes 255, 128, 0 and 64, each divided by 255: about 1, 0.5, 0 and
        // 0.25.
        return new Color(Pair(0) / 255f, Pair(1) / 255f, Pair(2) / 255f, digits.Length >= 8 ? Pair(3) / 255f : 1f);
    }
}

/// <summary>What the mediation client tells about one ad.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier = string.Empty;
    public string AdFormat = string.Empty;
    public string NetworkName = string.Empty;
    public string NetworkPlacement = string.Empty;
    public string Placement = string.Empty;
    public string CreativeIdentifier = string.Empty;
    public string WaterfallName = string.Empty;
    public double Revenue;
}

/// <summary>One ad step's analytics record.</summary>
public sealed class AdParams
{
    /// <summary>
    /// Longest creative id, in characters, that Build keeps; the other strings are not cut.
    /// </summary>
    public const int MAX_VALUE_LENGTH = 96;

    public double value;
    public string currency = "USD";
    public string category = "not_set";
    public string networkPlacement = string.Empty;
    public string adPlatform = "MAX";
    public string adSource = string.Empty;
    public string adFormat = string.Empty;
    public string adUnitId = string.Empty;
    public int errorCode;
    public int duration;
    public string creativeId = "not_set";
    public string reviewCreativeId = string.Empty;

    /// <summary>
    /// Accepts a null adInfo, as when no ad was obtained: revenue becomes 0 and the texts fall back
    /// to their defaults. Null and empty arguments are treated alike.
    /// </summary>
    public static AdParams Build(AdInfo? adInfo, string? adUnitId, string? category, int duration = 0, int errorCode = 0,
        string? reviewCreativeId = null, string? adPlatform = null, string? currency = null)
    {
        var creative = adInfo?.CreativeIdentifier ?? string.Empty;
        if (string.IsNullOrEmpty(creative))
            creative = "not_set";
        // The range below would throw on a shorter string, so the length is tested first.
        if (creative.Length > MAX_VALUE_LENGTH)
            creative = creative[..MAX_VALUE_LENGTH];
        // An adUnitId passed by the caller wins over the one in adInfo, which is used only when
        // the argument is null or empty.
        return new AdParams
        {
            adUnitId = string.IsNullOrEmpty(adUnitId) ? adInfo?.AdUnitIdentifier ?? string.Empty : adUnitId,
            value = adInfo?.Revenue ?? 0,
            adSource = adInfo?.NetworkName ?? string.Empty,
            networkPlacement = adInfo?.NetworkPlacement ?? string.Empty,
            adFormat = adInfo?.AdFormat ?? string.Empty,
            creativeId = creative,
            adPlatform = string.IsNullOrEmpty(adPlatform) ? "MAX" : adPlatform,
            category = string.IsNullOrEmpty(category) ? "not_set" : category,
            currency = string.IsNullOrEmpty(currency) ? "USD" : currency,
            duration = duration,
            errorCode = errorCode,
            reviewCreativeId = reviewCreativeId ?? string.Empty,
        };
    }

    /// <summary>The parameters of a shown ad ("iads_imp", "rads_imp").</summary>
    public Dictionary<string, object> ImpressionData() => new()
    {
        ["ad_platform"] = adPlatform,
        ["ad_source"] = adSource,
        ["ad_unit_name"] = adUnitId,
        ["ad_placement"] = networkPlacement,
        ["ad_creative_id"] = creativeId,
        ["item_category"] = category,
        ["review_creative_id"] = reviewCreativeId,
    };

    /// <summary>The parameters with the revenue (clicks, rewards, paid).</summary>
    public Dictionary<string, object> RevenueData()
    {
        // Starts with the revenue pair and adds the impression parameters, so a key added to
        // ImpressionData appears here too and would overwrite one of the same name.
        var data = new Dictionary<string, object> { ["value"] = value, ["currency"] = currency };
        foreach (var (k, v) in ImpressionData())
            data[k] = v;
        return data;
    }
}

/// <summary>
/// The persisted ad counters ("AdsModel"). Changes are written at most every 2 s; one made inside
/// the window is written when it ends, at pause and at quit.
/// </summary>
public sealed class AdsModel : IUpdater
{
    public const string kSaveKey = "AdsModel";
    public const string kRewardCountKey = "RadsRewardCount";
    public const float SaveInterval = 2f;

    private int _radsRewardCount;
    private double _tchAd001Value;
    private double _tchAd02Value;
    private bool _buyNoAds;
    private bool _dirty;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first change is written at the
    /// next OnUpdate without waiting.
    /// </summary>
    private float _lastWrite = float.NegativeInfinity;
    private UpdaterState _state = UpdaterState.Prepare;

    /// <summary>
    /// Time source in seconds for the write interval, replaceable and shared by all instances.
    /// </summary>
    internal static Func<float> Clock = () => Time.realtimeSinceStartup;

    public UpdaterState State => _state;

    public bool HasPendingWrite => _dirty;

    /// <summary>
    /// Like the other setters, marks the model dirty even when the value is unchanged, and leaves
    /// the writing to OnUpdate or Save.
    /// </summary>
    public int radsRewardCount { get => _radsRewardCount; set { _radsRewardCount = value; _dirty = true; } }

    public double tchAd001Value { get => _tchAd001Value; set { _tchAd001Value = value; _dirty = true; } }

    public double tchAd02Value { get => _tchAd02Value; set { _tchAd02Value = value; _dirty = true; } }

    public bool buyNoAds { get => _buyNoAds; set { _buyNoAds = value; _dirty = true; } }

    public static AdsModel Load()
    {
        // Values are restored through the fields, not the properties, so a freshly loaded model
        // has no pending write.
        var model = new AdsModel();
        var text = PlayerPrefs.GetString(kSaveKey, string.Empty);
        if (string.IsNullOrEmpty(text))
            return model;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            // Each value is read on its own; a missing one keeps its default, so saves lacking a
            // newer key still load.
            if (root.TryGetProperty("radsRewardCount", out var r) && r.TryGetInt32(out var count))
                model._radsRewardCount = count;
            if (root.TryGetProperty("tchAd001Value", out var a) && a.TryGetDouble(out var first))
                model._tchAd001Value = first;
            if (root.TryGetProperty("tchAd02Value", out var b) && b.TryGetDouble(out var second))
                model._tchAd02Value = second;
            if (root.TryGetProperty("buyNoAds", out var n) && n.ValueKind is JsonValueKind.True or JsonValueKind.False)
                model._buyNoAds = n.GetBoolean();
        }
        catch (JsonException e)
        {
            // Malformed JSON fails in Parse before any field is set, so the model returned has all
            // defaults.
            MavoSDK.LogE("[SDK][ADS] --- AdsModel cannot be read: " + e.Message);
        }
        return model;
    }

    /// <summary>
    /// The property names must match those Load looks up, or the value is lost at the next start.
    /// </summary>
    public string ToJson() => MavoSDKUtils.Json(writer =>
    {
        writer.WriteStartObject();
        writer.WriteNumber("radsRewardCount", _radsRewardCount);
        writer.WriteNumber("tchAd001Value", _tchAd001Value);
        writer.WriteNumber("tchAd02Value", _tchAd02Value);
        writer.WriteBoolean("buyNoAds", _buyNoAds);
        writer.WriteEndObject();
    });

    public void Start() => _state = UpdaterState.Running;

    public void OnUpdate()
    {
        // A change made 0.5 s after a write stays pending for another 1.5 s; further changes in
        // that time go out in the same write.
        if (_dirty && Clock() - _lastWrite >= SaveInterval)
            Write();
    }

    /// <summary>Writes a pending change now (forced, pause, quit).</summary>
    public void Save(bool force)
    {
        // Skips the interval but still writes nothing when no change is pending; with force false
        // the call has no effect.
        if (force && _dirty)
            Write();
    }

    private void Write()
    {
        _dirty = false;
        // Restarts the interval for forced writes as well, so the next OnUpdate write comes at
        // least SaveInterval later.
        _lastWrite = Clock();
        PlayerPrefs.SetString(kSaveKey, ToJson());
    }
}
