using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zov.Game.Core;

namespace Mavo;

// Readers of the layer's own records, generated at build time; each reader names the options it reads with.
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RemoteConfigModel))]
[JsonSerializable(typeof(MavoAnalyticsExperimentData))]
[JsonSerializable(typeof(MavoSettings))]
[JsonSerializable(typeof(MavoServicesConfig))]
[JsonSerializable(typeof(MavoStandInSettings))]
[JsonSerializable(typeof(MavoSDKSerializedModel))]
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
internal sealed partial class MavoJsonContext : JsonSerializerContext;

/// <summary>The layer's JSON reader.</summary>
public static class JsonParser
{
    private static readonly JsonOptionsByContext sOptions = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    });

    /// <summary>True when the trimmed text is shaped like a JSON object or array.</summary>
    public static bool IsJsonShaped(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return false;
        var text = json.Trim();
        return (text[0] == '{' && text[^1] == '}') || (text[0] == '[' && text[^1] == ']');
    }

    /// <summary>
    /// The document mapped onto a new T (objects and lists of T's defaults are replaced, not merged);
    /// null when the text is not JSON-shaped or does not map, the failure logged.
    /// </summary>
    public static T? ToObject<T>(string? json) where T : class, IJsonRecord => ToObject<T>(json, T.JsonContext);

    /// <summary>As <see cref="ToObject{T}(string?)"/>, T read by the generated context given.</summary>
    public static T? ToObject<T>(string? json, IJsonTypeInfoResolver context) where T : class
    {
        if (!IsJsonShaped(json))
            return null;
        try
        {
            return JsonSerializer.Deserialize(json!.Trim(), sOptions.InfoOf<T>(context));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            MavoSDK.LogE("--- JsonParser: cannot read " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }
}
