/*
 * Checks that the SDK layer reads JSON with the same outcome as the reflection-based
 * System.Text.Json serializer. Each theory works out its expectation at run time by giving the
 * same text to the reflection reader, then compares that with what the layer produced: the params
 * that reached the event sink, or the model loaded from PlayerPrefs. Texts the reflection reader
 * rejects are compared as well, so the fallback must match too.
 */
using System.Text.Json;
using Mavo;
using Zov.Engine;

namespace Zov.Game.Tests.Sdk;

/// <summary>The layer's generated readers take the texts the reflection reader took, with the same results.</summary>
public class SdkJsonReaderTests : SdkTest
{
    // What the event's parameters were with the reflection reader (default options).
    private static string ReflectionParams(string parameters)
    {
        Dictionary<string, object>? data;
        try
        {
            // A JSON null gives a null dictionary without throwing, and the map is then expected
            // as {}. A repeated key keeps its last value, so "a":1,"a":2 gives 2.
            data = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(parameters)?.ToDictionary(p => p.Key, p => (object)p.Value);
        }
        catch (JsonException)
        {
            // Trailing commas, comments and a root that is not an object all throw under the
            // default options; the whole text is then kept under one key.
            data = new Dictionary<string, object> { ["raw"] = parameters };
        }
        return MavoSDKUtils.Json(w => MavoSDKUtils.WriteMap(w, data, false));
    }

    [Theory]
    [InlineData("""{"level":7,"result":"success","rate":0.25,"tags":["a","b"],"more":{"x":null,"ok":true}}""", "\"level\":7")]
    [InlineData("""{"a":1,"a":2}""", "\"a\":2")]
    [InlineData("""{"a":1,}""", "\"raw\"")]
    [InlineData("""{"a":1 /* note */}""", "\"raw\"")]
    [InlineData("""[1,2]""", "\"raw\"")]
    [InlineData("""not json""", "\"raw\"")]
    [InlineData("""null""", "{}")]
    [InlineData("""{"текст":"строка","中文":"值"}""", "\"текст\"")]
    public void EventParametersParseAsBefore(string parameters, string part)
    {
        var agent = new LocalAnalyticsAgent();

        agent.LogEvent("json_probe", parameters, 3);

        var written = Assert.Single(SinkEvents("mavo", "json_probe")).GetProperty("params").GetRawText();
        // Comparing raw text makes key order, number format and escaping count, not just the
        // values.
        Assert.Equal(ReflectionParams(parameters), written);
        Assert.Contains(part, written, StringComparison.Ordinal);
        Assert.Equal(1, agent.GetEventCountUploaded());
    }

    [Theory]
    [InlineData("""{"uid":"u-7","b_level":3,"b_play":4,"no_ads":true}""")]
    [InlineData("""{"UID":"upper","B_LEVEL":3,"no_ads":true}""")]
    [InlineData("""{"uid":"u","b_level":"5"}""")]
    [InlineData("""{"uid":"u","b_level":2,}""")]
    [InlineData("""{"uid":null,"extra":[1,2]}""")]
    public void TheStoredModelReadsAsBefore(string stored)
    {
        MavoSDKSerializedModel expected;
        try
        {
            // Names match case-sensitively here, so UID and B_LEVEL leave their fields at the
            // defaults while no_ads is still read.
            expected = JsonSerializer.Deserialize<MavoSDKSerializedModel>(stored, new JsonSerializerOptions { IncludeFields = true }) ?? new();
        }
        catch (JsonException)
        {
            expected = new();
        }
        PlayerPrefs.SetString(MavoSDKModel.kSaveKey, stored);
        MavoSDKModel.ResetForEngineStart();

        var model = MavoSDK.Model;

        Assert.Equal((expected.uid ?? "", expected.b_level, expected.b_play, expected.no_ads), (model.UserId, model.BLevel, model.BPlay, model.IsNoAds));
    }
}
