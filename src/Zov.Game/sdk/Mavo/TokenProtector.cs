using System.Security.Cryptography;
using System.Text;
using Zov.Engine;

namespace Mavo;

/// <summary>
/// Keeps credentials out of the key-value store in the clear: AES-GCM with a key from the setting
/// ZOV_SDK_TOKEN_KEY (base64, 32 bytes) or, without one, a key made once per install and kept in
/// "mavo_token.key" in the data folder (readable by the owner only). Never a built-in key.
/// </summary>
public static class TokenProtector
{
    public const string kPrefix = "enc1:";
    public const string kKeyFileName = "mavo_token.key";
    public const string kKeyEnvironmentVariable = "ZOV_SDK_TOKEN_KEY";

    private static byte[]? sKey;

    internal static void ResetForEngineStart() => sKey = null;

    public static bool IsProtected(string? stored) => stored != null && stored.StartsWith(kPrefix, StringComparison.Ordinal);

    public static string Protect(string clear)
    {
        if (string.IsNullOrEmpty(clear))
            return string.Empty;
        var key = Key();
        var nonce = RandomNumberGenerator.GetBytes(12);
        var plain = Encoding.UTF8.GetBytes(clear);
        var cipher = new byte[plain.Length];
        var tag = new byte[16];
        using (var aes = new AesGcm(key, 16))
            aes.Encrypt(nonce, plain, cipher, tag);
        var packed = new byte[nonce.Length + cipher.Length + tag.Length];
        nonce.CopyTo(packed, 0);
        cipher.CopyTo(packed, nonce.Length);
        tag.CopyTo(packed, nonce.Length + cipher.Length);
        return kPrefix + Convert.ToBase64String(packed);
    }

    /// <summary>The clear text of a protected value; null when it cannot be opened (another key, damage).</summary>
    public static string? Unprotect(string stored)
    {
        if (!IsProtected(stored))
            return null;
        try
        {
            var packed = Convert.FromBase64String(stored[kPrefix.Length..]);
            if (packed.Length < 28)
                return null;
            var nonce = packed.AsSpan(0, 12);
            var tag = packed.AsSpan(packed.Length - 16);
            var cipher = packed.AsSpan(12, packed.Length - 28);
            var plain = new byte[cipher.Length];
            using var aes = new AesGcm(Key(), 16);
            aes.Decrypt(nonce, cipher, tag, plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    private static byte[] Key()
    {
        if (sKey != null)
            return sKey;
        var fromSetting = Environment.GetEnvironmentVariable(kKeyEnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromSetting))
        {
            try
            {
                var key = Convert.FromBase64String(fromSetting.Trim());
                if (key.Length == 32)
                    return sKey = key;
            }
            catch (FormatException)
            {
            }
            MavoSDK.LogW("--- " + kKeyEnvironmentVariable + " is not 32 bytes of base64; the install's own key is used");
        }
        return sKey = InstallKey();
    }

    /// <summary>The largest key file read; a key is 44 characters of base64.</summary>
    public const int kKeyFileMaxBytes = 4096;

    // The key in the file, or null when the file does not hold one.
    private static byte[]? ReadKeyFile(string path)
    {
        try
        {
            var key = Convert.FromBase64String(BoundedFile.ReadAllText(path, kKeyFileMaxBytes).Trim());
            return key.Length == 32 ? key : null;
        }
        catch (Exception e) when (e is FormatException or FileRefusedException)
        {
            return null;
        }
    }

    private static byte[] InstallKey()
    {
        var folder = Application.persistentDataPath;
        var path = Path.Combine(folder, kKeyFileName);
        try
        {
            if (File.Exists(path))
            {
                if (ReadKeyFile(path) is { } existing)
                    return existing;
                // A damaged key opens nothing: keep it aside and make a new one, so tokens are kept again.
                var aside = Zov.Engine.Storage.KeyValueStore.DamagedCopyPath(path, DateTime.Now);
                File.Move(path, aside);
                MavoSDK.LogW("--- token key file is damaged; kept as " + aside + ", a new key is made");
            }
            var key = RandomNumberGenerator.GetBytes(32);
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            File.WriteAllText(temp, Convert.ToBase64String(key));
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(temp, path, true);
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a place for the key, tokens live for this run only.
            MavoSDK.LogW("--- token key cannot be kept (" + e.Message + "); stored tokens will not open next run");
            return RandomNumberGenerator.GetBytes(32);
        }
    }
}
