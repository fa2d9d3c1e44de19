namespace Mavo;

public sealed partial class MavoSDK
{
    /// <summary>
    /// The services document: the custom key's remote text when it has one, else "mavo_services"
    /// (whose default is the packaged document); null when there is none or it cannot be read.
    /// </summary>
    public static MavoServicesConfig? GetRemoteServicesConfig()
    {
        var defaultText = RemoteConfigManager.GetString(ServicesConfigKey, string.Empty);
        var customKey = InitConfig?.CustomServiceKey;
        var key = string.IsNullOrEmpty(customKey) ? ServicesConfigKey : customKey;
        var text = key == ServicesConfigKey ? defaultText : RemoteConfigManager.GetString(key, string.Empty);
        if (key != ServicesConfigKey && string.IsNullOrEmpty(text) && !string.IsNullOrEmpty(defaultText))
        {
            LogI("[Mavo] --- No remote data found with: " + key + "  -> Using default key mavo_services and local data!!!");
            text = defaultText;
        }
        return string.IsNullOrEmpty(text) ? null : JsonParser.ToObject<MavoServicesConfig>(text);
    }

    /// <summary>Applies the services document to the settings asset and the analytics.</summary>
    internal static void ApplyServicesConfig(MavoServicesConfig config)
    {
        LogI("#4.1 --- Start apply services ---");
        var settings = MavoSettings;
        if (config.adjust_settings != null && settings != null)
        {
            settings.UpdateAdjustTokens(config.adjust_settings.AndroidToken(), config.adjust_settings.iOSToken());
            settings.UpdateAdjustEvents(config.adjust_settings.events);
        }
        LogI("#4.2 --- Start MavoSettings ---");
        var app = config.app_settings;
        if (app == null)
            return;
        if (config.parameters != null && config.parameters.tch_020 > 0)
            Analytics.SetTch02TargetValue(config.parameters.tch_020);
        if (settings != null)
        {
            settings.UpdateAppSettings(app.bundle_id, config.fb_settings?.fb_app_id ?? string.Empty, app.support_email, app.privacy_url,
                app.terms_url, app.android_store, app.ios_store, config.parameters?.using_uuid ?? false, config.parameters?.cdn_host ?? string.Empty);
            _appBundleId = app.bundle_id;
        }
    }
}
