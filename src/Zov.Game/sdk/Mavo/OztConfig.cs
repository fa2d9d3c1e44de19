/*
 * Keeps installation ids, tokens and a few times and flags in PlayerPrefs behind static
 * properties. Text values pass through Read and Write, which share an in-memory cache; Read also
 * moves values from older key names, and the token keys go through TokenProtector on the way in
 * and out. Numbers and the upload flag bypass the cache and go through SetInt. Some getters make a
 * missing value and save it, so reading them can write. DeriveUuid turns the backend user id into
 * the UUID that OZT_UUID keeps.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zov.Engine;

namespace Mavo;

/// <summary>
/// The layer's store of installation ids and tokens. Ids are cached after the first read; the
/// three tokens are kept only in protected form and never logged. Four older keys move to their
/// new names on first read.
/// </summary>
public static class OztConfig
{
    /// <summary>
    /// These texts name values already saved on devices. Changing one loses the saved value unless
    /// the former name is added to MovedKeys.
    /// </summary>
    public const string kUid = "OZT_UID";
    public const string kUidInt = "OZT_UID_INT";
    public const string kUuid = "OZT_UUID";
    public const string kDeviceId = "SavedDeviceId";
    public const string kAuthToken = "OZT_AUTH_TOKEN";
    public const string kAuthTokenTime = "OZT_AUTH_TOKEN_TIME";
    public const string kFirebaseAuthToken = "FIREBASE_AUTH_TOKEN";
    public const string kFirebaseTokenTime = "OZT_FIREBASE_TOKEN_TIME";
    public const string kPushToken = "FIREBASE_PUSH_TOKEN";
    public const string kUserCreated = "USER_CREATED_TIMESTAMP";
    public const string kFirebaseId = "FIREBASE_ID";
    public const string kAdjustDeviceId = "ADJUST_DEVICE_ID";
    public const string kGoogleAdId = "GOOGLE_ADID";
    public const string kFirstOpenTime = "FIRST_OPEN_TIME";
    public const string kUploadDone = "IS_UPLOAD_DEVICE_SUCCESS";
    public const string kNoSupport = "no_support_for_android";
    public const string kNotSet = "not_set";

    /// <summary>Older key → new key, moved on first read.</summary>
    public static readonly IReadOnlyDictionary<string, string> MovedKeys = new Dictionary<string, string>
    {
        ["OZT_TOKEN"] = kAuthToken,
        ["OZT_FIREBASE_TOKEN"] = kFirebaseAuthToken,
        ["OZT_PUSH_TOKEN"] = kPushToken,
        ["OZT_CREATED_TIMESTAMP"] = kUserCreated,
    };

    /// <summary>
    /// Read and Store treat exactly these keys as secrets. A key added here has its existing clear
    /// value protected on its next uncached read.
    /// </summary>
    private static readonly HashSet<string> sTokenKeys = [kAuthToken, kFirebaseAuthToken, kPushToken];
    private static readonly Dictionary<string, string> sCache = new();

    /// <summary>
    /// Drops only the cached copies; the saved values stay, and the next read of each key goes
    /// through the move and token steps again.
    /// </summary>
    internal static void ResetForEngineStart() => sCache.Clear();

    // ---- ids ----

    public static string OZT_UID
    {
        get => Read(kUid);
        set => Write(kUid, value);
    }

    public static string OZT_UID_INT
    {
        get => Read(kUidInt, "0");
        set => Write(kUidInt, value);
    }

    /// <summary>The user UUID; derived from the user id and saved while empty.</summary>
    public static string OZT_UUID
    {
        get
        {
            var stored = Read(kUuid);
            if (!string.IsNullOrEmpty(stored))
                return stored;
            var uid = OZT_UID;
            if (string.IsNullOrEmpty(uid))
                return string.Empty;
            var derived = DeriveUuid(uid);
            // An id that yields no UUID is not saved, so a later read tries again, perhaps with
            // another user id.
            if (!string.IsNullOrEmpty(derived))
                Write(kUuid, derived);
            return derived;
        }
        set => Write(kUuid, value);
    }

    /// <summary>The device id: made once per install and kept.</summary>
    public static string OZT_DEVICE_ID
    {
        get
        {
            var stored = Read(kDeviceId);
            if (!string.IsNullOrEmpty(stored))
                return stored;
            // Format "N" gives 32 hex digits without dashes.
            var made = Guid.NewGuid().ToString("N");
            Write(kDeviceId, made);
            return made;
        }
    }

    public static string OZT_AUTH_TOKEN
    {
        get => Read(kAuthToken);
        set => Write(kAuthToken, value);
    }

    public static long OZT_AUTH_TOKEN_TIME
    {
        // PlayerPrefs holds 32-bit integers, so the long read here lies within the int range;
        // SetInt limits what is written.
        get => PlayerPrefs.GetInt(kAuthTokenTime, 0);
        set => SetInt(kAuthTokenTime, value);
    }

    public static string FIREBASE_AUTH_TOKEN
    {
        get => Read(kFirebaseAuthToken);
        set => Write(kFirebaseAuthToken, value);
    }

    public static long OZT_FIREBASE_TOKEN_TIME
    {
        get => PlayerPrefs.GetInt(kFirebaseTokenTime, 0);
        set => SetInt(kFirebaseTokenTime, value);
    }

    public static string FIREBASE_PUSH_TOKEN
    {
        get => Read(kPushToken);
        set => Write(kPushToken, value);
    }

    public static string USER_CREATED_TIMESTAMP
    {
        get => Read(kUserCreated);
        set => Write(kUserCreated, value);
    }

    public static string FIREBASE_ID
    {
        get => Read(kFirebaseId);
        set
        {
            // An empty value is ignored, so an id already known cannot be erased through this
            // setter.
            if (!string.IsNullOrEmpty(value))
                Write(kFirebaseId, value);
        }
    }

    public static string ADJUST_DEVICE_ID
    {
        // The default is cached but not saved, so "not_set" can come back from later reads
        // although no such text is stored.
        get => Read(kAdjustDeviceId, kNotSet);
        set => Write(kAdjustDeviceId, value);
    }

    public static string GOOGLE_ADID
    {
        get => Read(kGoogleAdId);
        set => Write(kGoogleAdId, value);
    }

    /// <summary>UNIX milliseconds of the first read, written on that read.</summary>
    public static string FIRST_OPEN_TIME
    {
        get
        {
            var stored = Read(kFirstOpenTime);
            if (!string.IsNullOrEmpty(stored))
                return stored;
            // Kept as text because UNIX milliseconds, about 1.7 trillion, do not fit the 32-bit
            // integers of PlayerPrefs.
            var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);
            Write(kFirstOpenTime, now);
            return now;
        }
    }

    public static bool IS_UPLOAD_DEVICE_SUCCESS
    {
        get => PlayerPrefs.GetInt(kUploadDone, 0) == 1;
        set => SetInt(kUploadDone, value ? 1 : 0);
    }

    public static string IDFA => kNoSupport;

    public static string IDFV => kNoSupport;

    public static string ANDROID_ID => kNotSet;

    public static string OZT_X_APP_ID => MavoSettings.Instance?.OztSetting.appID ?? string.Empty;

    /// <summary>
    /// Held in memory only; no key saves it.
    /// </summary>
    public static bool OZT_NEW_USER { get; set; }

    /// <summary>Made and kept when missing (the local stand-ins' ids).</summary>
    public static string GetOrCreate(string key, string prefix)
    {
        var value = Read(key);
        // "not_set" counts as missing because an earlier read of ADJUST_DEVICE_ID may have left
        // that default in the cache.
        if (!string.IsNullOrEmpty(value) && value != kNotSet)
            return value;
        value = prefix + Guid.NewGuid().ToString("N");
        Write(key, value);
        return value;
    }

    // ---- storage ----

    private static string Read(string key, string defaultValue = "")
    {
        // The cache also holds defaults, so the first read of a key settles the result until a
        // Write or a reset; a different default passed later has no effect.
        if (sCache.TryGetValue(key, out var cached))
            return cached;
        // A non-empty older value replaces whatever the new key holds, and an empty one is just
        // deleted. Storing through Store protects a moved token at once, and the code below then
        // reads it back like any other.
        foreach (var (old, now) in MovedKeys)
        {
            if (now != key || !PlayerPrefs.HasKey(old))
                continue;
            var moved = PlayerPrefs.GetString(old, string.Empty);
            PlayerPrefs.DeleteKey(old);
            if (!string.IsNullOrEmpty(moved))
                Store(key, moved);
            PlayerPrefs.Save();
        }
        var stored = PlayerPrefs.GetString(key, string.Empty);
        string value;
        if (sTokenKeys.Contains(key) && !string.IsNullOrEmpty(stored))
        {
            if (TokenProtector.IsProtected(stored))
            {
                // A token that cannot be opened reads as empty, which callers cannot tell from a
                // token that was never saved.
                value = TokenProtector.Unprotect(stored) ?? string.Empty;
                if (value.Length == 0)
                    MavoSDK.LogW("--- a stored token cannot be opened and is dropped: " + key);
            }
            else
            {
                // Found in the clear: kept protected from now on.
                value = stored;
                Store(key, value);
                PlayerPrefs.Save();
            }
        }
        else
        {
            value = string.IsNullOrEmpty(stored) ? defaultValue : stored;
        }
        sCache[key] = value;
        return value;
    }

    private static void Write(string key, string? value)
    {
        value ??= string.Empty;
        // The cache changes before the save is handed over, so a following read sees the new value
        // even if the save runs later. Null is treated as empty text.
        sCache[key] = value;
        MavoSDK.RunOnMainThreadOrNow(() =>
        {
            Store(key, value);
            PlayerPrefs.Save();
        });
    }

    private static void Store(string key, string value)
    {
        if (sTokenKeys.Contains(key))
        {
            // Clearing a token removes its key, so no protected form of an empty text is ever
            // stored.
            if (string.IsNullOrEmpty(value))
                PlayerPrefs.DeleteKey(key);
            else
                PlayerPrefs.SetString(key, TokenProtector.Protect(value));
        }
        else
        {
            PlayerPrefs.SetString(key, value);
        }
    }

    private static void SetInt(string key, long value)
    {
        // Limits the value instead of letting the cast wrap: 5,000,000,000 is stored as
        // 2,147,483,647. With no cache in front, a reader sees the new number only once the action
        // below has run.
        int stored = (int)Math.Clamp(value, int.MinValue, int.MaxValue);
        MavoSDK.RunOnMainThreadOrNow(() =>
        {
            PlayerPrefs.SetInt(key, stored);
            PlayerPrefs.Save();
        });
    }

    // ---- UUID ----

    /// <summary>
    /// The user UUID of a backend user id: a short last part (after the last "-") is spelled in hex
    /// behind "1b6eb1"; a longer one gives a name-based UUID of the whole id's MD5.
    /// </summary>
    public static string DeriveUuid(string? uid)
    {
        if (string.IsNullOrEmpty(uid))
        {
            MavoSDK.LogE("<color=red>Invalid Key</color>");
            return string.Empty;
        }
        // Without a dash the whole id is the tail; an id that ends in a dash has an empty tail,
        // which takes the short branch and gives only padding zeros after the prefix.
        int dash = uid.LastIndexOf('-');
        var tail = dash >= 0 ? uid[(dash + 1)..] : uid;
        // Thirteen characters at two hex digits each fill exactly the 26 digits left after the six
        // of the prefix; a fourteenth would not fit.
        if (tail.Length < 14)
        {
            var hex = new StringBuilder(32);
            foreach (var c in tail)
            {
                // A code above 255 needs more than two hex digits and would break the fixed width,
                // so the id gets no UUID.
                if (c > 255)
                    return string.Empty;
                hex.Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            }
            // For "user-42" the tail "42" becomes "3432", padded on the left to 26 digits, and the
            // result is 1b6eb100-0000-0000-0000-000000003432.
            var digits = ("1b6eb1" + hex.ToString().PadLeft(26, '0')).ToLowerInvariant();
            return digits[..8] + "-" + digits[8..12] + "-" + digits[12..16] + "-" + digits[16..20] + "-" + digits[20..32];
        }
        // Depends on nothing but the id, so the same user gets the same UUID on every device.
        // Changing the input or the encoding would give existing users another one wherever none
        // is saved yet.
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(uid));
        hash[6] = (byte)((hash[6] & 0x0F) | 0x50);
        // Guid reads its first three groups with the byte order reversed, so hash bytes 01 02 03
        // 04 print as 04030201 and the text is not the plain hex of the hash.
        return new Guid(hash).ToString("D");
    }
}
