using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Zov.Engine;

namespace Zov.Game;

/// <summary>The bytes of a local read, kept until disposed.</summary>
public sealed class DownloadHandler : IDisposable
{
    private byte[]? mData;

    public DownloadHandler(byte[] data) => mData = data;

    public byte[] data => mData ?? Array.Empty<byte>();

    public string text => Encoding.UTF8.GetString(data);

    public void Dispose() => mData = null;
}

public static partial class Utilities
{
    /// <summary>What <see cref="WebRequestGet"/> read.</summary>
    public sealed class WebRequestResult
    {
        /// <summary>Body of a remote 2xx response as UTF-8 text.</summary>
        public string remoteText = "";
        /// <summary>Body of a remote 2xx response.</summary>
        public byte[] remoteBytes = Array.Empty<byte>();
        /// <summary>The buffer of a local read.</summary>
        public DownloadHandler? downloadHandler;
        public bool isError;
        /// <summary>HTTP status of a remote read, 0 when no response came.</summary>
        public int statusCode;
        /// <summary>Why the read failed; empty on success.</summary>
        public string error = "";
        /// <summary>The transfer of a file download, once started.</summary>
        public WebTransfer? transfer;
    }

    /// <summary>What <see cref="WebRequestTexture"/> read.</summary>
    public sealed class WebRequestTextureResult
    {
        public DownloadHandler? downloadHandler;
        public Texture2D? tex2d;
        public bool isError;
        public int statusCode;
        public string error = "";
    }

    public const string kLocalResourcePrefix = "File:///";

    public static string WrapAccessLocalResourceFormat(string path) => kLocalResourcePrefix + path;

    /// <summary>The file path inside a wrapped local URL (the path itself when not wrapped).</summary>
    public static string UnwrapLocalResourceFormat(string url) =>
        url.StartsWith(kLocalResourcePrefix, StringComparison.OrdinalIgnoreCase) ? url.Substring(kLocalResourcePrefix.Length) : url;

    /// <summary>
    /// Reads a local file (<paramref name="wrapAccessLocalFormat"/> set) or GETs a URL, frame by
    /// frame, into <paramref name="result"/>. A remote status outside 2xx is an error.
    /// Never throws on a failed transfer. With <paramref name="quickAnswer"/> an answer that comes
    /// within <see cref="kQuickAnswerMilliseconds"/> is taken in the frame that asked.
    /// </summary>
    public static IEnumerator WebRequestGet(string url, WebRequestResult result, bool wrapAccessLocalFormat, int timeOut,
        Action<float>? onProgress = null, bool printErrorLog = true, bool quickAnswer = false)
    {
        int quickMs = quickAnswer ? kQuickAnswerMilliseconds : 0;
        var settings = ContentServerSettings.Current;
        if (wrapAccessLocalFormat)
        {
            var transfer = ContentWeb.ReadLocal(url, settings.Timeout(timeOut), settings.MaxDownloadBytes);
            yield return WaitForTransfer(transfer, onProgress, quickMs);
            onProgress?.Invoke(1f);
            result.isError = transfer.IsError;
            result.error = transfer.Error ?? "";
            if (transfer.Body != null) result.downloadHandler = new DownloadHandler(transfer.Body);
            if (result.isError && printErrorLog) LogWebError(url, result.error);
            yield break;
        }

        onProgress?.Invoke(0f);
        var remote = ContentWeb.Get(url, settings.Timeout(timeOut), settings.MaxDownloadBytes);
        yield return WaitForTransfer(remote, onProgress, quickMs);
        result.statusCode = remote.StatusCode;
        result.isError = remote.IsError;
        result.error = remote.Error ?? "";
        if (!remote.IsError)
        {
            onProgress?.Invoke(1f);
            result.remoteBytes = remote.Body ?? Array.Empty<byte>();
            result.remoteText = Encoding.UTF8.GetString(result.remoteBytes);
        }
        else if (printErrorLog)
        {
            LogWebError(url, result.error);
        }
    }

    /// <summary>
    /// GETs a URL straight into a file (the cache downloads), frame by frame. The file is
    /// created at once and closed when the transfer ends; on an error the caller deletes it.
    /// <see cref="WebRequestResult.transfer"/> is the running transfer, so its owner can cancel it.
    /// </summary>
    public static IEnumerator WebRequestDownloadFile(string url, string filePath, WebRequestResult result, int timeOut,
        Action<float>? onProgress = null, bool printErrorLog = true)
    {
        var settings = ContentServerSettings.Current;
        onProgress?.Invoke(0f);
        FileStream stream;
        try
        {
            stream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            result.isError = true;
            result.error = e.Message;
            if (printErrorLog) LogWebError(url, result.error);
            yield break;
        }
        var remote = ContentWeb.Get(url, settings.Timeout(timeOut), settings.MaxDownloadBytes, stream);
        result.transfer = remote;
        yield return WaitForTransfer(remote, onProgress, 0);
        result.statusCode = remote.StatusCode;
        result.isError = remote.IsError;
        result.error = remote.Error ?? "";
        if (!remote.IsError) onProgress?.Invoke(1f);
        else if (printErrorLog) LogWebError(url, result.error);
    }

    /// <summary>
    /// Reads an image (a local file, or a URL with a 2xx response) and decodes it (PNG) into a
    /// texture named after the file name without extension. Never throws on a failed read.
    /// </summary>
    public static IEnumerator WebRequestTexture(string url, WebRequestTextureResult result, bool wrapAccessLocalFormat, int timeOut,
        Action<float>? onProgress = null)
    {
        var read = new WebRequestResult();
        yield return WebRequestGet(url, read, wrapAccessLocalFormat, timeOut, onProgress, false);
        result.statusCode = read.statusCode;
        var bytes = wrapAccessLocalFormat ? read.downloadHandler?.data : read.remoteBytes;
        var name = Path.GetFileNameWithoutExtension(UnwrapLocalResourceFormat(url).Split('?')[0]);
        Texture2D? texture = null;
        try
        {
            if (!read.isError && bytes != null) texture = Texture2D.FromPng(bytes, name);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            texture = null;
        }
        if (texture == null)
        {
            result.isError = true;
            result.error = read.isError ? read.error : "not a PNG image";
            read.downloadHandler?.Dispose();
            LogWebError(url, result.error);
            yield break;
        }
        texture.name = name;
        result.tex2d = texture;
        result.downloadHandler = read.downloadHandler;
        result.isError = false;
    }

    /// <summary>MD5 of a file as 32 lower-case hexadecimal digits; a missing file, or one larger than a download may be, throws.</summary>
    public static string GetMd5(string path)
    {
        using var stream = BoundedFile.OpenRead(path, ContentServerSettings.Current.MaxDownloadBytes);
        return GetMd5(stream);
    }

    /// <summary>MD5 of the stream's remaining bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetMd5(Stream stream)
    {
        var hash = MD5.HashData(stream);
        var sb = new StringBuilder(32);
        foreach (var b in hash) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }

    /// <summary>
    /// Milliseconds the main thread may wait for a read that has just started before it lets the
    /// frame go on, for the reads that hold up start-up: a quick answer (the game's own content
    /// server) then costs no frame of its own.
    /// </summary>
    public const int kQuickAnswerMilliseconds = 15;

    /// <summary>Waits frame by frame for the transfer to end, reporting its progress each frame.</summary>
    private static IEnumerator WaitForTransfer(WebTransfer transfer, Action<float>? onProgress, int quickAnswerMilliseconds)
    {
        if (quickAnswerMilliseconds > 0)
            transfer.Wait(TimeSpan.FromMilliseconds(quickAnswerMilliseconds));
        while (!transfer.IsDone)
        {
            onProgress?.Invoke(transfer.Progress);
            yield return null;
        }
    }

    private static void LogWebError(string url, string error)
    {
        ContentLog.Error("url: " + url + " error: " + error);
    }
}
