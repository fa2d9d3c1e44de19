/*
 * Checks how the SDK is configured: the init options and their builder, the tolerant JSON parser,
 * the choice of services document, and the copying of such a document into the settings. A
 * document goes from text through JsonParser to MavoServicesConfig, and ApplyServicesConfig then
 * writes it into the installed MavoSettings. That method takes no settings argument, so tests call
 * SetInstance before it and read the same object afterwards. Missing or unacceptable members must
 * leave earlier values alone, which is why tests fill the settings first.
 */
using System.Text.Json.Serialization.Metadata;
using Mavo;

namespace Zov.Game.Tests.Sdk;

public class SdkConfigTests : SdkTest
{
    [Fact]
    public void InitConfigTextFormListsEveryOption()
    {
        var config = MavoSDKInitConfig.Builder().SetDebugMode(true).SetIsBuyNoAds(false).Build();
        config.DefaultRemoteData["a"] = 1;
        config.DefaultRemoteData["b"] = "x";
        // The whole text is compared, so a new option or a changed default shows up here. The
        // remote defaults appear only as a count, 2 in this case, and not with their values.
        Assert.Equal(
            "------- Custom InitConfig -------\n" +
            "\t  UseCustomConsent: False\n" +
            "\t  AutoLoadWhenAdsReady: True\n" +
            "\t  AutoNotificationPermission: True\n" +
            "\t  AutoRecordFinishedLevels: False\n" +
            "\t  CustomServiceKey: \n" +
            "\t  BannerBackgroundColor: #00000040\n" +
            "\t  IsBuyNoAds: False\n" +
            "\t  DebugMode: True\n" +
            "\t  DefaultRemote: Count: 2\n" +
            "------- Custom InitConfig -------\n", config.ToString());
    }

    [Fact]
    public void BuilderHandsOutOneRecord()
    {
        var builder = MavoSDKInitConfig.Builder();
        // Build hands out the builder's own record and not a copy, so a later setter call also
        // changes a configuration that was already built.
        Assert.Same(builder.Build(), builder.SetDebugMode(true).Build());
        Assert.True(builder.Build().DebugMode);
    }

    /// <summary>
    /// Text that cannot be mapped gives null and no exception. That covers blank text, broken JSON,
    /// a member of the wrong type, and a valid array where an object is wanted.
    /// </summary>
    [Theory]
    [InlineData("  {}  ", true)]
    [InlineData("{\"version\": 3}", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("version: 3", false)]
    [InlineData("{\"version\": 3", false)]
    [InlineData("[1, 2]", false)]
    [InlineData("{\"version\": \"three\"}", false)]
    public void JsonParserTakesOnlyJsonShapedTextThatMaps(string text, bool reads)
    {
        var config = JsonParser.ToObject<MavoServicesConfig>(text);
        Assert.Equal(reads, config != null);
        if (config != null && text.Trim() == "{}")
        {
            Assert.Null(config.app_settings);
            Assert.Null(config.parameters);
            Assert.Null(config.adjust_settings);
            // The sections are null for an empty object, but these accessors cope with that and
            // give 0 and an empty text.
            Assert.Equal(0, config.Tch02Value());
            Assert.Equal("", config.CdnHost());
        }
    }

    [Fact]
    public void JsonParserReplacesDefaultListsAndReadsArrays()
    {
        var data = JsonParser.ToObject<MavoAnalyticsExperimentData>("{\"experiments\":[{\"groupId\":\"C\"}]}")!;
        // Single shows that the list read from the text replaces the default entries and is not
        // appended to them.
        Assert.Equal("C", Assert.Single(data.experiments).groupId);
        Assert.Equal([1, 2], JsonParser.ToObject<List<int>>(" [1,2] ", new DefaultJsonTypeInfoResolver()));
    }

    [Fact]
    public void TheCustomKeyFallsBackToTheDefaultDocumentOnlyWhenItHasNoText()
    {
        var config = MavoSDKInitConfig.Builder().Build();
        config.CustomServiceKey = "custom_services";
        config.DefaultRemoteData["custom_services"] = "{\"version\": 7}";
        StartSdk(config);
        // Nothing was fetched under the custom key, so its registered default, version 7, supplies
        // the document.
        Assert.Equal(7, MavoSDK.GetRemoteServicesConfig()!.version);

        // Written straight into the active values, where an empty text hides the registered
        // default. The key then has no usable text and the document under the default key, version
        // 1, is read instead.
        Remote.Active["custom_services"] = "";
        var fallback = MavoSDK.GetRemoteServicesConfig()!;
        Assert.Equal(1, fallback.version);
        Assert.Contains(LogLines, l => l.Contains("No remote data found with: custom_services  -> Using default key mavo_services", StringComparison.Ordinal));
    }

    [Fact]
    public void AdjustEventsWithFewerThanThreePartsAreDropped()
    {
        var settings = new MavoSettings();
        // Each entry is split at commas into an event name, the Android token and a third part.
        // Two parts or an empty entry are dropped, while a fourth part does no harm.
        settings.UpdateAdjustEvents(["level_end,tokA,tokI", "short,only", "", "tutorial_begin,t1,t2,extra"]);
        Assert.Equal(["level_end", "tutorial_begin"], settings.AnalyticsSetting.adjustEventList.Select(e => e.EventName));
        Assert.Equal("tokA", settings.AnalyticsSetting.adjustEventList[0].AndroidToken);

        // An empty list means no change: the two events from before stay.
        settings.UpdateAdjustEvents([]);
        Assert.Equal(2, settings.AnalyticsSetting.adjustEventList.Count);
    }

    [Fact]
    public void ADocumentWithoutAppSettingsAppliesOnlyAdjust()
    {
        var settings = new MavoSettings { SupportEmail = "keep@example.invalid" };
        settings.AdjustSetting.iOSAppToken = "old-ios";
        MavoSettings.SetInstance(settings);
        var config = JsonParser.ToObject<MavoServicesConfig>(
            "{\"adjust_settings\":{\"app_token\":[\"new-android\"],\"events\":[\"level_start,a,b\"]},\"parameters\":{\"tch_020\":0.5}}")!;

        MavoSDK.ApplyServicesConfig(config);

        Assert.Equal("new-android", settings.AdjustSetting.androidAppToken);
        // The token array has only its first element, the Android one, so the iOS token keeps its
        // old value.
        Assert.Equal("old-ios", settings.AdjustSetting.iOSAppToken);
        Assert.Equal("level_start", Assert.Single(settings.AnalyticsSetting.adjustEventList).EventName);
        Assert.Equal("keep@example.invalid", settings.SupportEmail);
        Assert.False(Analytics.EnableTch02Event);
        Assert.Null(MavoSDK.AppBundleId);
    }

    [Fact]
    public void FetchedPageAndStoreAddressesMustBeHttps()
    {
        var settings = new MavoSettings { PriacyUrl = "https://packaged.example/privacy", TermsUrl = "https://packaged.example/terms" };
        MavoSettings.SetInstance(settings);
        var config = JsonParser.ToObject<MavoServicesConfig>(
            "{\"app_settings\":{\"bundle_id\":\"com.example.b\",\"support_email\":\"help@example.invalid\"," +
            "\"privacy_url\":\"http://evil.example/p\",\"terms_url\":\"https://good.example/terms\"," +
            "\"android_store\":\"javascript:alert(1)\",\"ios_store\":\"file:///etc/passwd\"},\"parameters\":{\"tch_020\":0.3}}")!;

        MavoSDK.ApplyServicesConfig(config);

        // A plain http address is refused and the packaged one stays, while the https terms
        // address replaces its predecessor. Both refused store addresses leave their settings
        // empty.
        Assert.Equal("https://packaged.example/privacy", settings.PriacyUrl);
        Assert.Equal("https://good.example/terms", settings.TermsUrl);
        Assert.Equal("", settings.AndroidStoreUrl);
        Assert.Equal("", settings.IOSStoreUrl);
        // The address rule does not apply to the mail address, which is taken over as it stands.
        Assert.Equal("help@example.invalid", settings.SupportEmail);
        Assert.Equal("com.example.b", settings.OztSetting.bundleId);
        Assert.Equal("com.example.b", MavoSDK.AppBundleId);
        Assert.True(Analytics.EnableTch02Event);
        Assert.False(settings.UsingUUID());
    }

    [Fact]
    public void PackagedAssetsHoldOnlyPlaceholders()
    {
        var settings = MavoSettings.Instance!;
        Assert.Contains("placeholder", settings.OztSetting.appID, StringComparison.Ordinal);
        Assert.EndsWith(".invalid", settings.SupportEmail, StringComparison.Ordinal);
        var text = Zov.Engine.Resources.Load<Zov.Engine.TextAsset>(MavoSDK.kServicesAssetPath)!.text;
        var services = JsonParser.ToObject<MavoServicesConfig>(text)!;
        Assert.All(services.adjust_settings!.app_token!, t => Assert.StartsWith("placeholder", t, StringComparison.Ordinal));
        // The packaged address must itself meet the https rule, or applying the document would
        // skip it.
        Assert.True(MavoSettings.IsHttpsAddress(services.app_settings!.privacy_url));
    }
}
