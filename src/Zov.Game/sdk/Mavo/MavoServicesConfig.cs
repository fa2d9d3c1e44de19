/*
 * Holds the typed form of the services document: a root object with a version and five optional
 * sections, filled by the JSON reader through MavoJsonContext. A section absent from the document
 * stays null, so the root's methods read parameters through a null check and give 0, false or
 * empty text instead. The other sections are plain data, and whoever reads them has to test for
 * null first.
 */
using System.Text.Json.Serialization.Metadata;
using Zov.Game.Core;

namespace Mavo;

// The services document "mavo_services": JSON keys equal the field names.

public sealed class MavoServicesConfig : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => MavoJsonContext.Default;

    public long version;
    public MavoAppSettings? app_settings;
    public MavoParameters? parameters;
    public MavoAdjustSettings? adjust_settings;
    public MavoFbSettings? fb_settings;
    public MavoAdSettings? ad_settings;

    public double Tch02Value() => parameters?.tch_020 ?? 0;

    public bool IsAdsCompliance() => parameters?.ads_compliance ?? false;

    public bool DMACountryCheck() => parameters?.dma_country_check ?? false;

    /// <summary>
    /// The fallback covers a missing section and also a null placed in the field itself.
    /// </summary>
    public string DMAMapRule() => parameters?.dma_map_rule ?? string.Empty;

    public bool KeywordsEnabled() => parameters?.enable_keywords ?? false;

    public string CdnHost() => parameters?.cdn_host ?? string.Empty;
}

public sealed class MavoAppSettings
{
    public string? app_id;
    public string? product_name;
    public string? bundle_id;
    public string? support_email;
    public string? privacy_url;
    public string? terms_url;
    public string? android_store;
    public string? ios_store;
    /// <summary>
    /// A key left out of a present section keeps its initializer, so these three switches stay on
    /// until the document says false. A missing section gives no object at all, and so no defaults
    /// either.
    /// </summary>
    public bool enable_firebase = true;
    public bool enable_facebook = true;
    public bool enable_adjust = true;
    public bool custom_keystore;
}

public sealed class MavoParameters
{
    public int token_valid_time = 604800;
    public int level_end_success_num = 50;
    public bool enable_keywords;
    public double tch_020;
    public bool using_uuid;
    public string dma_map_rule = string.Empty;
    public bool dma_country_check;
    public bool apple_review;
    public bool enable_errorlog;
    public bool ads_compliance;
    public string cdn_host = string.Empty;
}

public sealed class MavoAdjustSettings
{
    public string[]? app_token;

    /// <summary>Entries "event name,Android token,iOS token".</summary>
    public string[]? events;

    /// <summary>
    /// Position decides the platform: ["abc"] gives "abc" here and empty text from iOSToken. The
    /// length pattern also fails on null, so an absent or empty array is not indexed.
    /// </summary>
    public string AndroidToken() => app_token is { Length: > 0 } ? app_token[0] ?? string.Empty : string.Empty;

    public string iOSToken() => app_token is { Length: > 1 } ? app_token[1] ?? string.Empty : string.Empty;
}

public sealed class MavoFbSettings
{
    public string? fb_app_id;
    public string? fb_client_token;
}

public sealed class MavoAdSettings
{
    public string? sdk_key;
    /// <summary>
    /// These arrays may be null or of any length; test the length before indexing, as
    /// MavoAdjustSettings does.
    /// </summary>
    public string[]? admob_app_id;
    public string[]? max_ids_android;
    public string[]? max_ids_ios;
    public string[]? amazon_ids_android;
    public string[]? amazon_ids_ios;
    public string[]? pubmatic_ids_android;
    public string[]? pubmatic_ids_ios;
    public string[]? moloco_ids_android;
    public string[]? moloco_ids_ios;
    public string[]? tradplus_ids_android;
    public string[]? tradplus_ids_ios;
}
