using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zov.Game.Core;

/// <summary>Tag filter: an unchecked entry mutes every line whose tag contains its text.</summary>
public sealed class VerboseLogTagFilter
{
    public List<TagData> tags = new();

    public sealed class TagData
    {
        public string tagName = string.Empty;
        public bool isChecked;
    }
}

/// <summary>Developer gate: the aids show only on the device with this hardware address.</summary>
public sealed class PrivateLogMacIdSettings
{
    public bool enablePrivateLogCheck;
    public string macId = string.Empty;
}

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(VerboseLogTagFilter))]
[JsonSerializable(typeof(PrivateLogMacIdSettings))]
[JsonSerializable(typeof(AudioImporterExtraScriptableObject))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;

/// <summary>Reads the game's JSON settings assets from content/Settings.</summary>
public static class SettingsAssets
{
    public const string kFolder = "Settings/";

    // The readers of the core's own settings are generated at build time, which spares start-up
    // their reflection; any other type is read through reflection with the same options.
    private static readonly JsonSerializerOptions sOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(SettingsJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>The asset named <paramref name="name"/>, or null when it is missing or unreadable.</summary>
    public static T? Load<T>(string name) where T : class
    {
        var text = EngineBridge.LoadText(kFolder + name);
        return text == null ? null : Parse<T>(name, text);
    }

    public static T? Parse<T>(string name, string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, sOptions);
        }
        catch (JsonException e)
        {
            EngineBridge.LogError("Settings asset " + name + " is not valid: " + e.Message);
            return null;
        }
    }
}
