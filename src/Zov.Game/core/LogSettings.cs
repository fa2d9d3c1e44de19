using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zov.Game.Core;

/// <summary>Tag filter: an unchecked entry mutes every line whose tag contains its text.</summary>
public sealed class VerboseLogTagFilter : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => SettingsJsonContext.Default;

    public List<TagData> tags = new();

    public sealed class TagData
    {
        public string tagName = string.Empty;
        public bool isChecked;
    }
}

/// <summary>Developer gate: the aids show only on the device with this hardware address.</summary>
public sealed class PrivateLogMacIdSettings : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => SettingsJsonContext.Default;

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

    // Each settings type names the generated context of its reader; all read with these options.
    private static readonly JsonOptionsByContext sOptions = new(new JsonSerializerOptions
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    });

    /// <summary>The asset named <paramref name="name"/>, or null when it is missing or unreadable.</summary>
    public static T? Load<T>(string name) where T : class, IJsonRecord
    {
        var text = EngineBridge.LoadText(kFolder + name);
        return text == null ? null : Parse<T>(name, text);
    }

    public static T? Parse<T>(string name, string text) where T : class, IJsonRecord
    {
        try
        {
            return JsonSerializer.Deserialize(text, sOptions.InfoOf<T>());
        }
        catch (JsonException e)
        {
            EngineBridge.LogError("Settings asset " + name + " is not valid: " + e.Message);
            return null;
        }
    }
}
