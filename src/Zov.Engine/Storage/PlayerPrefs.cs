using Zov.Engine.Storage;

namespace Zov.Engine;

/// <summary>
/// The persistent key-value store of integers, floats and strings. Writes go to memory and reach
/// the disk at <see cref="Save"/>, all of them or none. The store opens on first use in
/// <see cref="Application.persistentDataPath"/> (or <see cref="StoragePaths.DataDirectory"/> before
/// the engine starts); <see cref="Open"/> points it elsewhere. An engine reset closes it.
/// </summary>
public static class PlayerPrefs
{
    static readonly object sGate = new();
    static KeyValueStore? sStore;
    static long sGeneration;
    static bool sMemoryOnly;

    /// <summary>Where problems of the store are reported; the log by default.</summary>
    public static Action<string> ProblemSink { get; set; } = DefaultProblemSink;

    static void DefaultProblemSink(string text) => Debug.LogError("[PlayerPrefs] " + text);

    static KeyValueStore Store
    {
        get
        {
            lock (sGate)
            {
                if (sStore == null)
                {
                    string folder = Application.persistentDataPath is { Length: > 0 } p ? p : StoragePaths.DataDirectory;
                    sStore = sMemoryOnly ? KeyValueStore.InMemory(Report) : KeyValueStore.Open(folder, report: Report);
                    sGeneration++;
                }
                return sStore;
            }
        }
    }

    static void Report(string text) => ProblemSink(text);

    /// <summary>Closes the current store and opens the one in <paramref name="directory"/>.</summary>
    public static KeyValueStore Open(string directory, string fileName = KeyValueStore.DefaultFileName)
    {
        lock (sGate)
        {
            sStore?.Dispose();
            sStore = null;
            sStore = KeyValueStore.Open(directory, fileName, Report);
            sGeneration++;
            return sStore;
        }
    }

    /// <summary>
    /// From now on the store lives in memory only and no save file is opened, for a run that
    /// must leave the save alone (another copy of the game holds it).
    /// </summary>
    public static void UseMemoryOnly()
    {
        lock (sGate)
        {
            sMemoryOnly = true;
            sStore?.Dispose();
            sStore = null;
            sGeneration++;
        }
    }

    /// <summary>Closes the store without saving; the next use opens the default one again.</summary>
    public static void Close()
    {
        lock (sGate)
        {
            sStore?.Dispose();
            sStore = null;
            sGeneration++;
        }
    }

    /// <summary>Writes what is not saved yet, when a store is open, and closes it.</summary>
    public static void SaveAndClose()
    {
        lock (sGate)
        {
            sStore?.Save();
            Close();
        }
    }

    /// <summary>
    /// Changes whenever the whole content may have changed under its readers: another store
    /// opened, or everything deleted.
    /// </summary>
    public static long Generation
    {
        get { lock (sGate) return sGeneration; }
    }

    /// <summary>Text of a problem met when the store opened (a damaged file kept aside), or null.</summary>
    public static string? StartupProblem => Store.StartupProblem;

    /// <summary>That problem as its text with {0}... and the arguments, or null.</summary>
    public static (string Format, string[] Arguments)? StartupProblemParts => Store.StartupProblemParts;

    /// <summary>Why saving fails while changes are held for the next try; null when saves go through.</summary>
    public static string? SaveProblem => Store.SaveProblem;

    /// <summary>The file behind the store.</summary>
    public static string FilePath => Store.FilePath;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll()
    {
        lock (sGate)
        {
            Store.DeleteAll();
            sGeneration++;
        }
    }

    /// <summary>Writes every change since the last save in one transaction.</summary>
    public static void Save() => Store.Save();
}
