/*
 * Picks the A/B test parameters out of the remote configuration and reports each one as a user
 * property. Init clears the list, passes every remote value through AddParam and
 * ABParamData.Parse, and only then sends the collected id and group pairs. Values that don't
 * qualify are left out, and an exception ends the pass without reaching the caller.
 */
using System.Text.Json;

namespace Mavo;

/// <summary>One A/B parameter: a remote value holding a "mavo_ab…" member.</summary>
public sealed class ABParamData
{
    /// <summary>
    /// Longest id kept, counted after the leading "mavo_" has been cut off.
    /// </summary>
    public const int PARAM_NAME_LENGTH = 23;

    public string id = string.Empty;
    public string group = string.Empty;
    public string value = string.Empty;

    /// <summary>The parameter of a value; null when it is not a JSON object with a "mavo_ab" member.</summary>
    public static ABParamData? Parse(string value)
    {
        MavoSDK.LogI("--- ABParamData.Parse: " + value);
        try
        {
            using var document = JsonDocument.Parse(value);
            // Thrown into the catch below, so an array or a bare number is logged and answered
            // with null just like malformed JSON.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not a JSON object");
            // The first matching member wins and later ones are ignored. An object without a match
            // gives null with no warning.
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!member.Name.StartsWith("mavo_ab", StringComparison.Ordinal))
                    continue;
                // Drops the five characters of "mavo_": "mavo_ab_shop" becomes "ab_shop".
                var id = member.Name.Length > 5 ? member.Name[5..] : string.Empty;
                if (id.Length > PARAM_NAME_LENGTH)
                    id = id[..PARAM_NAME_LENGTH];
                // A JSON string gives its plain text, any other kind its raw JSON, so 2 becomes
                // "2" and true becomes "true".
                var group = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() ?? "" : member.Value.GetRawText();
                return new ABParamData { id = id, group = group, value = value };
            }
        }
        catch (JsonException e)
        {
            MavoSDK.LogW("[AB] --- Parse AB Param Error -> Value: " + value + "\n" + e.Message);
            MavoSDK.CrashLogException("[AB] --- Parse AB Param Error: " + e.Message);
        }
        return null;
    }

    public override string ToString() => "id:" + id + ", group:" + group + ", value:" + value;
}

/// <summary>After every fetch: A/B parameters in the remote values become the own service's user properties.</summary>
public static class ABTestManager
{
    public const string Version = "1.0.2";

    private static readonly List<ABParamData> _params = new();

    public static IReadOnlyList<ABParamData> Params => _params;

    public static void Init()
    {
        try
        {
            MavoSDK.LogI("[AB] --- <color=#88ff00>ABTest Init</color>");
            _params.Clear();
            var all = RemoteConfigManager.GetAllValues() ?? new Dictionary<string, string>();
            MavoSDK.LogI("[AB] --- remoteConfig Counts: " + all.Count);
            foreach (var (key, value) in all)
            {
                MavoSDK.LogD("[AB] --- raw config: [" + key + "] : " + value);
                AddParam(value);
            }
            // A separate loop, so nothing is sent until all values have been parsed.
            foreach (var param in _params)
            {
                Analytics.SetOwnUserProperty(param.id, param.group);
                MavoSDK.LogI("[AB] --- Add AB Param " + param);
            }
        }
        catch (Exception e)
        {
            MavoSDK.LogE("[AB] --- AB pass failed: " + e.Message);
            MavoSDK.CrashException(e);
        }
    }

    /// <summary>
    /// A cheap text test that keeps ordinary values away from Parse, which would log a warning for
    /// each one that isn't JSON. It asks for "mavo_ab_" with the last underscore, which is stricter
    /// than Parse's own prefix.
    /// </summary>
    private static void AddParam(string value)
    {
        if (string.IsNullOrEmpty(value) || !value.Contains("mavo_ab_", StringComparison.Ordinal))
            return;
        var param = ABParamData.Parse(value);
        if (param != null)
            _params.Add(param);
    }

    internal static void ResetForEngineStart() => _params.Clear();
}
