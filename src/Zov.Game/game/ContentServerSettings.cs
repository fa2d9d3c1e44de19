using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zov.Game;

/// <summary>The settings file's reader, generated at build time (start-up reads the file).</summary>
[JsonSerializable(typeof(ContentServerSettings))]
internal sealed partial class ContentServerSettingsJson : JsonSerializerContext;

/// <summary>
/// Where the content server lives and how long its reads may take. Loaded once from
/// "Settings/content_server.json" in the content folder; the environment variable
/// ZOV_CONTENT_URL overrides the base address.
/// </summary>
public sealed class ContentServerSettings
{
    public const string kDefaultBaseAddress = "http://127.0.0.1:18130";
    public const string kSettingsFile = "Settings/content_server.json";
    public const string kBaseAddressVariable = "ZOV_CONTENT_URL";

    /// <summary>Base address of the server files; HTTPS, or HTTP on a loopback address.</summary>
    public string BaseAddress { get; set; } = kDefaultBaseAddress;

    /// <summary>The base address as configured, once the in-game server has moved <see cref="BaseAddress"/> to the port it got.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? ConfiguredBaseAddress { get; set; }

    /// <summary>Start the development server inside the game when the base address is on this machine.</summary>
    public bool ServeLocally { get; set; } = true;

    /// <summary>Folder the in-game server serves, relative to the content folder.</summary>
    public string LocalServerFolder { get; set; } = "ContentServer";

    /// <summary>Every read time-out is multiplied by this (tests shorten them).</summary>
    public double TimeoutScale { get; set; } = 1.0;

    /// <summary>Largest body a remote read accepts.</summary>
    public long MaxDownloadBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Most entries a stage package may hold.</summary>
    public int MaxZipEntries { get; set; } = 4096;

    /// <summary>Most bytes a stage package may unpack to.</summary>
    public long MaxUnpackedBytes { get; set; } = 256L * 1024 * 1024;

    private static ContentServerSettings? sCurrent;

    /// <summary>The settings in use; tests assign their own.</summary>
    public static ContentServerSettings Current
    {
        get => sCurrent ??= Load(DefaultContentFolder());
        set => sCurrent = value;
    }

    public TimeSpan Timeout(int seconds) => TimeSpan.FromSeconds(Math.Max(0.01, seconds * TimeoutScale));

    /// <summary>Reads the settings file of a content folder (missing file: defaults) and the override.</summary>
    public static ContentServerSettings Load(string contentFolder)
    {
        var settings = new ContentServerSettings();
        var path = Path.Combine(contentFolder, kSettingsFile);
        if (File.Exists(path))
        {
            try
            {
                var read = JsonSerializer.Deserialize(Zov.Engine.BoundedFile.ReadAllText(path, Zov.Engine.BoundedFile.TextBytes), ContentServerSettingsJson.Default.ContentServerSettings);
                if (read != null) settings = read;
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                // A broken settings file leaves the defaults in place.
                Zov.Engine.Debug.LogWarning("content server settings " + path + " are unreadable, using the defaults: " + e.Message);
            }
        }
        var env = Environment.GetEnvironmentVariable(kBaseAddressVariable);
        if (!string.IsNullOrWhiteSpace(env)) settings.BaseAddress = env.Trim();
        return settings;
    }

    /// <summary>
    /// The base address must be absolute HTTPS; plain HTTP is only allowed to this machine.
    /// </summary>
    public static bool IsAllowedBaseAddress(string? address, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            error = "content server address is not an absolute URL: " + address;
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme == Uri.UriSchemeHttp && IsLoopbackHost(uri)) return true;
        error = "content server address must use https (http only on loopback): " + address;
        return false;
    }

    public static bool IsLoopbackHost(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    private static string DefaultContentFolder() =>
        string.IsNullOrEmpty(Zov.Engine.Application.contentPath) ? Path.Combine(AppContext.BaseDirectory, "content") : Zov.Engine.Application.contentPath;
}
