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

    public static void SetInt(string key, int value)
    {
        sCatalogDict[key] = kInt;
        PlayerPrefs.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        sCatalogDict[key] = kFloat;
        PlayerPrefs.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        sCatalogDict[key] = kString;
        PlayerPrefs.SetString(key, value);
    }

    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);

    /// <summary>Writes the catalog and flushes the store.</summary>
    public static void Save()
    {
        PlayerPrefs.SetInt(kCatalogCountKey, sCatalogDict.Count);
        int i = 0;
        foreach (var (key, kind) in sCatalogDict)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            PlayerPrefs.SetString(kCatalogKeyPrefix + index, key);
            PlayerPrefs.SetInt(kCatalogTypePrefix + index, kind);
            i++;
        }
        PlayerPrefs.Save();
    }

    /// <summary>Replaces the in-memory catalog with the one in the store.</summary>
    public static void LoadCatalog()
    {
        ClearCatalog();
        int n = PlayerPrefs.GetInt(kCatalogCountKey, 0);
        for (int i = 0; i < n; i++)
        {
            string index = i.ToString(CultureInfo.InvariantCulture);
            string key = PlayerPrefs.GetString(kCatalogKeyPrefix + index, "");
            int kind = PlayerPrefs.GetInt(kCatalogTypePrefix + index, 0);
            sCatalogDict[key] = kind;
        }
    }

    public static void ClearCatalog() => sCatalogDict.Clear();
}
