using System.Text.Json;

namespace Mavo;

/// <summary>The layer's JSON reader.</summary>
public static class JsonParser
{
    private static readonly JsonSerializerOptions sOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowReadingFromString,
    };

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
    public static T? ToObject<T>(string? json) where T : class
    {
        if (!IsJsonShaped(json))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(json!.Trim(), sOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            MavoSDK.LogE("--- JsonParser: cannot read " + typeof(T).Name + ": " + e.Message);
            return null;
        }
    }
}
