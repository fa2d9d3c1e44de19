using System.Globalization;
using Zov.Engine;

namespace Zov.Game;

/// <summary>
/// The save data's only way to the key-value store. Reads and writes pass through unchanged;
/// every written key is recorded with its kind in a catalog that each save writes to the store.
/// </summary>
public static class PlayerPrefsWrap
{
    public const int kInt = 0;
    public const int kFloat = 1;
    public const int kString = 2;

    public const string kCatalogCountKey = "catalog_count";
    public const string kCatalogKeyPrefix = "catalog_key_";
    public const string kCatalogTypePrefix = "catalog_type_";

    // Enumerates in the order keys were first recorded.
    static readonly OrderedDictionary<string, int> sCatalogDict = new(512, StringComparer.Ordinal);

    /// <summary>Key to kind (0 int, 1 float, 2 string) of every key written, in first-written order.</summary>
    public static OrderedDictionary<string, int> CatalogDict => sCatalogDict;

    /// <summary>A serialisable snapshot of keys, values and kinds; nothing builds one yet.</summary>
    [Serializable]
    public sealed class ArchiveData
    {
        public List<string> keys = new();
        public List<string> values = new();
        public List<int> types = new();
    }

    // Bumped whenever the catalog gains a key or a kind changes; a save whose catalog is the one
    // already in the store (same store, same version) need not name its thousands of keys again.
    static long sCatalogVersion;
    static long sWrittenCatalogVersion = -1;
    static long sWrittenStoreGeneration = -1;

    static void Record(string key, int kind)
    {
        if (sCatalogDict.TryGetValue(key, out int old) && old == kind)
            return;
        sCatalogDict[key] = kind;
        sCatalogVersion++;
    }

    public static void SetInt(string key, int value)
    {
        Record(key, kInt);
        PlayerPrefs.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        Record(key, kFloat);
        PlayerPrefs.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        Record(key, kString);
        PlayerPrefs.SetString(key, value);
    }

    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    /// <summary>Writes the catalog and flushes the store.</summary>
    public static void Save()
    {
        if (sWrittenCatalogVersion != sCatalogVersion || sWrittenStoreGeneration != PlayerPrefs.Generation)
            WriteCatalog();
        PlayerPrefs.Save();
    }

    static void WriteCatalog()
    {
        PlayerPrefs.SetInt(kCatalogCountKey, sCatalogDict.Count);
        int i = 0;
        foreach (var (key, kind) in sCatalogDict)
        {
            PlayerPrefs.SetString(CatalogKey(sKeyNames, kCatalogKeyPrefix, i), key);
            PlayerPrefs.SetInt(CatalogKey(sTypeNames, kCatalogTypePrefix, i), kind);
            i++;
        }
        sWrittenCatalogVersion = sCatalogVersion;
        sWrittenStoreGeneration = PlayerPrefs.Generation;
    }

    // The catalog's own key names, built once.
    static readonly List<string> sKeyNames = new(512);
    static readonly List<string> sTypeNames = new(512);

    static string CatalogKey(List<string> names, string prefix, int index)
    {
        while (names.Count <= index)
            names.Add(prefix + names.Count.ToString(CultureInfo.InvariantCulture));
        return names[index];
    }

    /// <summary>Replaces the in-memory catalog with the one in the store.</summary>
    public static void LoadCatalog()
    {
        ClearCatalog();
        int n = PlayerPrefs.GetInt(kCatalogCountKey, 0);
        for (int i = 0; i < n; i++)
        {
            string key = PlayerPrefs.GetString(CatalogKey(sKeyNames, kCatalogKeyPrefix, i), "");
            int kind = PlayerPrefs.GetInt(CatalogKey(sTypeNames, kCatalogTypePrefix, i), 0);
            sCatalogDict[key] = kind;
        }
    }

    public static void ClearCatalog()
    {
        sCatalogDict.Clear();
        sCatalogVersion++;
    }
}
