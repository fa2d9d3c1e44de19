using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Zov.Engine;

namespace Zov.Game.Core;

/// <summary>
/// Settings that lie beside the clips (a JSON text asset in the same folder); one configures the
/// clip whose name its own asset name begins with.
/// </summary>
public sealed class AudioImporterExtraScriptableObject : IJsonRecord
{
    public static IJsonTypeInfoResolver JsonContext => SettingsJsonContext.Default;

    [JsonIgnore]
    public string name = string.Empty;

    public bool isVariant;
    public string variantName = string.Empty;
    public float volume = 1f;
    public bool isLoop = true;

    /// <summary>Name of the output group; the manager keeps one group per name.</summary>
    [JsonPropertyName("audioMixerGroup")]
    public string? audioMixerGroupName;

    [JsonIgnore]
    public AudioMixerGroup? audioMixerGroup;

    public float playOffset;
    public float finishedOffset;
    public float pitchRandomRange = 0.1f;
}
