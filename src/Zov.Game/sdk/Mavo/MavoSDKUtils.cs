using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Mavo;

/// <summary>Small helpers of the service layer: maps, JSON text of parameter maps, log-safe text.</summary>
public static class MavoSDKUtils
{
    /// <summary>Parameter keys whose values identify a person or a device; logs show them hidden.</summary>
    public static readonly HashSet<string> IdentifierKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        "user_id", "uid", "device_id", "deviceId", "android_id", "androidId", "idfa", "idfv", "ad_id", "adid",
        "gpsAdid", "adjust_id", "firebase_id", "firebaseAppInstanceId", "secret", "token", "deviceToken",
        "userUuid", "uuid",
    };

    public const string kHidden = "<hidden>";

    private static readonly JsonWriterOptions sWriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A new map with every entry of source and then of other; other wins on equal keys.</summary>
    public static Dictionary<string, object> MergeDictionary(Dictionary<string, object>? source, Dictionary<string, object>? other)
    {
        var merged = new Dictionary<string, object>(source?.Count ?? other?.Count ?? 0);
        if (source != null)
        {
            foreach (var (key, value) in source)
                merged[key] = value;
        }
        if (other != null)
        {
            foreach (var (key, value) in other)
                merged[key] = value;
        }
        return merged;
    }

    /// <summary>Compact JSON of a parameter map (empty text for none); identifiers hidden when asked.</summary>
    public static string ToJson(IReadOnlyDictionary<string, object>? data, bool hideIdentifiers) =>
        data == null || data.Count == 0 ? string.Empty : Json(writer => WriteMap(writer, data, hideIdentifiers));

    /// <summary>The compact JSON text that body writes (texts kept readable, not escaped beyond JSON's needs).</summary>
    public static string Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, sWriterOptions))
            body(writer);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes a parameter map as a JSON object: numbers, booleans and texts keep their kind.</summary>
    public static void WriteMap(Utf8JsonWriter writer, IReadOnlyDictionary<string, object>? data, bool hideIdentifiers)
    {
        writer.WriteStartObject();
        if (data != null)
        {
            foreach (var (key, value) in data)
            {
                writer.WritePropertyName(key);
                if (hideIdentifiers && IdentifierKeys.Contains(key))
                    writer.WriteStringValue(kHidden);
                else
                    WriteValue(writer, value);
            }
        }
        writer.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string s: writer.WriteStringValue(s); break;
            case bool b: writer.WriteBooleanValue(b); break;
            case int i: writer.WriteNumberValue(i); break;
            case long l: writer.WriteNumberValue(l); break;
            case short sh: writer.WriteNumberValue(sh); break;
            case byte by: writer.WriteNumberValue(by); break;
            case uint ui: writer.WriteNumberValue(ui); break;
            case ulong ul: writer.WriteNumberValue(ul); break;
            case float f when float.IsFinite(f): writer.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): writer.WriteNumberValue(d); break;
            case decimal m: writer.WriteNumberValue(m); break;
            case JsonElement element: element.WriteTo(writer); break;
            default: writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>The value for a log line: hidden when the key names an identifier.</summary>
    public static string ForLog(string? key, string? value) =>
        key != null && IdentifierKeys.Contains(key) && !string.IsNullOrEmpty(value) ? kHidden : value ?? string.Empty;

    /// <summary>"{0}" of a number, in the invariant culture.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
