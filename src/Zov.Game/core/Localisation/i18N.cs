using System.Text;

namespace Zov.Game.Core;

/// <summary>The key-to-text dictionary of the current language.</summary>
#pragma warning disable IDE1006 // the class keeps its short lower-case name
public static class i18N
#pragma warning restore IDE1006
{
    /// <summary>Folder of the language files under the content folder.</summary>
    public const string kFolder = "i18N";

    /// <summary>A language file is named by its code followed by this suffix, without extension.</summary>
    public const string kFileSuffix = "_i10n";

    /// <summary>The language that a damaged or missing language file falls back to.</summary>
    public const string kDefaultLanguage = "en_US";

    /// <summary>The languages the game ships.</summary>
    public static readonly IReadOnlyList<string> kLanguageCodes = ["en_US", "zh_CN", "ru"];

    private static Dictionary<string, string>? mContentDict;

    /// <summary>The code of the language file loaded last; null before the first load.</summary>
    public static string? CurrentLanguage { get; private set; }

    /// <summary>Where error lines go (the game's log once it stands).</summary>
    public static Action<string> ErrorLog { get; set; } = message => Console.Error.WriteLine(message);

    /// <summary>Largest language file read; the shipped ones are a few dozen kilobytes.</summary>
    public const long kMaxFileBytes = 1024 * 1024;

    /// <summary>Reads the bytes of a language file by code; null when it is missing.</summary>
    public static Func<string, byte[]?> FileSource { get; set; } = ReadPackagedFile;

    /// <summary>The packaged language file of a code; null when missing, an <see cref="IOException"/> when too large.</summary>
    public static byte[]? ReadPackagedFile(string code) =>
        ContentFiles.ReadBytes(kFolder + "/" + code + kFileSuffix, kMaxFileBytes);

    /// <summary>True while no language file could be read: texts show their keys.</summary>
    public static bool ShowsKeys { get; private set; }

    /// <summary>
    /// The translation of a key; a key the dictionary lacks logs an error line and gives "ERROR",
    /// or the key itself while no language file could be read.
    /// </summary>
#pragma warning disable CA1707
    public static string _(string key)
#pragma warning restore CA1707
    {
        if (mContentDict != null && mContentDict.TryGetValue(key, out var text))
            return text;
        ErrorLog("Not found i18n key: " + key);
        return ShowsKeys ? key : "ERROR";
    }

    /// <summary>
    /// The translation of a key, or the key itself (silently) when the language has none: for
    /// texts that must read even without a language file, and for text that may not be a key.
    /// </summary>
    public static string Or(string key) =>
        mContentDict != null && mContentDict.TryGetValue(key, out var text) ? text : key;

    /// <summary>Puts a dictionary in force (and ends a fall-back to the keys).</summary>
    public static void Initialize(Dictionary<string, string>? newContentDict)
    {
        mContentDict = newContentDict;
        ShowsKeys = false;
    }

    public static Dictionary<string, string>? GetDictionary() => mContentDict;

    /// <summary>
    /// Parses a language file. No bytes, or a root that is not a text dictionary, leaves no dictionary.
    /// Bytes that are not a language file throw <see cref="InvalidDataException"/> and keep the dictionary.
    /// </summary>
    public static void DeSerializeFromBytes(byte[]? byteArr)
    {
        if (byteArr == null || byteArr.Length == 0)
        {
            mContentDict = null;
            return;
        }
        mContentDict = I18nFile.ReadOrNull(byteArr);
    }

    public static void DeserializeFromFile(string savedFile) => DeSerializeFromBytes(Zov.Engine.BoundedFile.ReadAllBytes(savedFile, kMaxFileBytes));

    /// <summary>The dictionary as a language file; null when there is none.</summary>
    public static byte[]? SerializeToBytes() => mContentDict == null ? null : I18nFile.Write(mContentDict);

    public static void SerializeToFile(string savedFile)
    {
        var bytes = SerializeToBytes();
        if (bytes != null)
            File.WriteAllBytes(savedFile, bytes);
    }

    public static string SerializeToString()
    {
        var bytes = SerializeToBytes();
        return bytes == null ? "" : Encoding.UTF8.GetString(bytes);
    }

    public static void DeSerializationFromString(string content) => DeSerializeFromBytes(Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// Loads the language file of a code. A code the game does not ship, a missing file or a damaged
    /// one is reported and English is loaded instead; returns the code actually loaded, or null when
    /// not even English could be read (the dictionary then stays as it was).
    /// </summary>
    public static string? LoadLanguage(string? languageCode)
    {
        var code = languageCode ?? kDefaultLanguage;
        if (!kLanguageCodes.Contains(code))
        {
            ErrorLog($"Unknown language \"{code}\", using {kDefaultLanguage}.");
            code = kDefaultLanguage;
        }
        if (TryLoad(code))
            return code;
        if (code != kDefaultLanguage)
        {
            ErrorLog($"Falling back to {kDefaultLanguage}.");
            if (TryLoad(kDefaultLanguage))
                return kDefaultLanguage;
        }
        ShowsKeys = true;
        return null;
    }

    private static bool TryLoad(string code)
    {
        byte[]? bytes;
        try
        {
            bytes = FileSource(code);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ErrorLog($"Language file \"{code}{kFileSuffix}\" cannot be read: {e.Message}");
            return false;
        }
        if (bytes == null)
        {
            ErrorLog($"Language file \"{code}{kFileSuffix}\" is missing.");
            return false;
        }
        try
        {
            mContentDict = I18nFile.Read(bytes);
            CurrentLanguage = code;
            ShowsKeys = false;
            return true;
        }
        catch (InvalidDataException e)
        {
            ErrorLog($"Language file \"{code}{kFileSuffix}\": {e.Message}");
            return false;
        }
    }
}
