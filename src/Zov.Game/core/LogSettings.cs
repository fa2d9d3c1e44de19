using System.Text.Json;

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

/// <summary>Reads the game's JSON settings assets from content/Settings.</summary>
public static class SettingsAssets
{
    public const string kFolder = "Settings/";

    private static readonly JsonSerializerOptions sOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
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
