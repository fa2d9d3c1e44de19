/*
 * Forwards remote configuration calls to RemoteConfigManager, so that game code needs only the
 * MavoSDK facade. The methods add no checks, caching or error handling, so the answer for a
 * missing key or a failed read is whatever the manager gives. Start-up calls
 * RemoteConfigManager.Init, which receives the default values, only once the Firebase dependency
 * check has answered.
 */
namespace Mavo;

public sealed partial class MavoSDK
{
    public static void FetchAllRemote(bool immediately) => RemoteConfigManager.FetchAll(immediately);

    public static void RegisterRemoteConfig(string key, string defaultJson) => RemoteConfigManager.RegisterConfig(key, defaultJson);

    /// <summary>
    /// T must be a class that implements IJsonRecord, and callers have to handle a null result.
    /// </summary>
    public static T? GetRemoteConfig<T>(string key) where T : class, Zov.Game.Core.IJsonRecord => RemoteConfigManager.GetConfig<T>(key);

    public static string GetRemoteString(string key, string defaultValue = "") => RemoteConfigManager.GetString(key, defaultValue);

    public static int GetRemoteInt(string key, int defaultValue = 0) => RemoteConfigManager.GetInt(key, defaultValue);

    public static long GetRemoteLong(string key, long defaultValue = 0) => RemoteConfigManager.GetLong(key, defaultValue);

    public static double GetRemoteDouble(string key, double defaultValue = 0) => RemoteConfigManager.GetDouble(key, defaultValue);

    public static float GetRemoteFloat(string key, float defaultValue = 0) => RemoteConfigManager.GetFloat(key, defaultValue);

    public static bool GetRemoteBool(string key, bool defaultValue = false) => RemoteConfigManager.GetBool(key, defaultValue);

    public static void RegisterOnValueChanged(string key, Action<string, string> action) => RemoteConfigManager.RegisterOnValueChanged(key, action);

    public static void UnRegisterOnValueChanged(string key, Action<string, string> action) => RemoteConfigManager.UnRegisterOnValueChanged(key, action);

    public static IReadOnlyDictionary<string, string>? GetRemoteAllValues() => RemoteConfigManager.GetAllValues();

    public static string? GetRemoteStaticValue(string key) => RemoteConfigManager.GetStaticValue(key);
}
