using System.Collections;
using System.Net.NetworkInformation;

namespace Zov.Game;

/// <summary>
/// The content server side of <see cref="ResourceManager"/>: reachability, version, the MD5
/// list, downloads into the cache and unpacking into the extraction folder. Every operation
/// is a routine that reports through a <see cref="ResourceManager.AsyncResult"/>.
/// </summary>
public sealed class ContentServerClient
{
    public const string kPlatform = "android_130";
    public const string kZipExt = ".zip";
    public const string kGlobalCategory = "zov_global";
    public const string kCacheFolder = "/hot_reload/";
    public const string kExtractFolder = "/zov_cache/";

    public const int kVersionTimeOut = 5;
    public const int kMd5TimeOut = 15;
    public const int kDownloadTimeOut = 120;
    public const int kLoadTimeOut = 15;
    public const int kMaxVersionLength = 6;

    private readonly string mPersistentDataPath;
    private readonly string mTemporaryCachePath;
    private readonly ContentServerSettings? mSettings;

    public ContentServerClient(string persistentDataPath, string temporaryCachePath, ContentServerSettings? settings = null)
    {
        mPersistentDataPath = persistentDataPath.TrimEnd('/');
        mTemporaryCachePath = temporaryCachePath.TrimEnd('/');
        mSettings = settings;
    }

    public ContentServerSettings Settings => mSettings ?? ContentServerSettings.Current;

    public bool IsCdnServerConnectable { get; set; }
    public string NetworkVersion { get; set; } = "";
    public string StoreVersion { get; set; } = "";

    /// <summary>Whether the device has a network at all; loopback servers skip this.</summary>
    public Func<bool> DeviceHasNetwork { get; set; } = NetworkInterface.GetIsNetworkAvailable;

    // ---- paths

    public string GetLocalPath(string category, string ext) => mPersistentDataPath + kCacheFolder + category + ext;
    public string GetLocalPath(int tableId) => GetLocalPath(tableId.ToString(), kZipExt);
    public string GetRemotePath(string downloadName, string ext) => Settings.BaseAddress.TrimEnd('/') + "/" + kPlatform + "_" + downloadName + ext;
    public string GetRemotePath(int tableId) => GetRemotePath(tableId.ToString(), kZipExt);
    public string GetTempExtractPath(string category) => mTemporaryCachePath + kExtractFolder + category + "/";
    public string GetTempExtractPath(int tableId) => GetTempExtractPath(tableId.ToString());
    public string CacheFolder => mPersistentDataPath + kCacheFolder;
    public string ExtractFolder => mTemporaryCachePath + kExtractFolder;

    public bool HasStageCache(int tableId) => File.Exists(GetLocalPath(tableId));
    public bool HasGlobalCache() => File.Exists(GetLocalPath(kGlobalCategory, kZipExt));

    /// <summary>The base address is usable (HTTPS, or HTTP to this machine); logs why not.</summary>
    public bool CheckBaseAddress()
    {
        if (ContentServerSettings.IsAllowedBaseAddress(Settings.BaseAddress, out var error)) return true;
        ContentLog.Error(error);
        return false;
    }

    private bool IsLoopbackServer() =>
        Uri.TryCreate(Settings.BaseAddress, UriKind.Absolute, out var uri) && ContentServerSettings.IsLoopbackHost(uri);

    // ---- reachability

    /// <summary>
    /// Reads the server's version file: good when it arrives with at most 6 characters.
    /// A later call (<paramref name="isRecoveryConnect"/>) can find the server again;
    /// a failure never clears an earlier success.
    /// </summary>
    public IEnumerator CheckNetworkIsConnectable(bool isRecoveryConnect, ResourceManager.AsyncResult? asyncResult = null)
    {
        asyncResult?.Fail(ResourceManager.EContentFailure.Network);
        if (!CheckBaseAddress()) yield break;
        if (!IsLoopbackServer() && !DeviceHasNetwork())
        {
            if (!isRecoveryConnect) IsCdnServerConnectable = false;
            yield break;
        }
        // Start-up waits for these reads: an answer within a few milliseconds is taken in the same frame.
        var first = new Utilities.WebRequestResult();
        yield return Utilities.WebRequestGet(GetRemotePath("version", ".txt"), first, false, kVersionTimeOut, null, false, quickAnswer: true);
        if (!IsGoodVersion(first)) yield break;
        asyncResult?.Succeed();
        IsCdnServerConnectable = true;
        NetworkVersion = first.remoteText;

        var second = new Utilities.WebRequestResult();
        yield return Utilities.WebRequestGet(GetRemotePath("version", ".txt"), second, false, kVersionTimeOut, null, false, quickAnswer: true);
        if (IsGoodVersion(second)) StoreVersion = second.remoteText;
    }

    private static bool IsGoodVersion(Utilities.WebRequestResult read) => !read.isError && read.remoteText.Length <= kMaxVersionLength;

    // ---- MD5

    /// <summary>
    /// Compares the local file's MD5 with the server's list. Only a listed, equal digest
    /// is verified: a missing file, an unreadable list or a missing line give false.
    /// </summary>
    public IEnumerator CheckServerZipMd5(string localPath, ResourceManager.AsyncResult asyncResult) =>
        CheckFileMd5(localPath, Path.GetFileName(localPath), asyncResult);

    private IEnumerator CheckFileMd5(string localPath, string name, ResourceManager.AsyncResult asyncResult)
    {
        string digest;
        try
        {
            digest = Utilities.GetMd5(localPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error("MD5 of " + localPath + " failed: " + e.Message);
            digest = "";
        }
        var list = new Utilities.WebRequestResult();
        yield return ReadMd5List(list);
        if (list.isError)
        {
            asyncResult.Fail(ResourceManager.EContentFailure.Network);
            yield break;
        }
        var listed = Md5List.Find(list.remoteText, name);
        if (listed == null)
        {
            ContentLog.Error("MD5 list has no line for " + name);
            asyncResult.Fail(ResourceManager.EContentFailure.NotListed);
        }
        else if (digest.Length == 0)
        {
            asyncResult.Fail(ResourceManager.EContentFailure.MissingFile);
        }
        else if (listed == digest)
        {
            asyncResult.Succeed();
        }
        else
        {
            ContentLog.Error("MD5 of " + name + " is " + digest + ", the server lists " + listed);
            asyncResult.Fail(ResourceManager.EContentFailure.Mismatch);
        }
    }

    public IEnumerator CheckStageDataZipMd5(int tableId, ResourceManager.AsyncResult asyncResult) =>
        CheckServerZipMd5(GetLocalPath(tableId), asyncResult);

    public IEnumerator CheckGlobalDataZipMd5(ResourceManager.AsyncResult asyncResult) =>
        CheckServerZipMd5(GetLocalPath(kGlobalCategory, kZipExt), asyncResult);

    private IEnumerator ReadMd5List(Utilities.WebRequestResult list)
    {
        if (!CheckBaseAddress())
        {
            list.isError = true;
            yield break;
        }
        yield return Utilities.WebRequestGet(GetRemotePath("md5", ".txt"), list, false, kMd5TimeOut, null, true);
    }

    // ---- downloads

    /// <summary>
    /// Downloads a restaurant's package into the cache: into a temporary file first, checked
    /// against the server's MD5 list, then moved over the cached file. Any failure leaves the
    /// cache as it was.
    /// </summary>
    public IEnumerator CacheStageZip(int tableId, Action<float>? onProgress, ResourceManager.AsyncResult asyncResult) =>
        CacheZip(tableId.ToString(), onProgress, asyncResult);

    /// <summary>The global package's download (nothing starts it).</summary>
    public IEnumerator CacheGlobalZip(Action<float>? onProgress, ResourceManager.AsyncResult asyncResult) =>
        CacheZip(kGlobalCategory, onProgress, asyncResult);

    private IEnumerator CacheZip(string category, Action<float>? onProgress, ResourceManager.AsyncResult asyncResult)
    {
        asyncResult.Fail(ResourceManager.EContentFailure.Network);
        if (!CheckBaseAddress()) yield break;
        // A download whose routine was dropped without a cancel must not hold the file.
        CancelDownload();
        var finalPath = GetLocalPath(category, kZipExt);
        var partPath = finalPath + ".part";
        Directory.CreateDirectory(CacheFolder);
        var read = new Utilities.WebRequestResult();
        var download = (read, partPath);
        mDownload = download;
        yield return Utilities.WebRequestDownloadFile(GetRemotePath(category, kZipExt), partPath, read, kDownloadTimeOut, onProgress, true);
        if (mDownload != download)
        {
            // Cancelled meanwhile: the file is gone already.
            yield break;
        }
        mDownload = null;
        if (read.isError)
        {
            TryDeleteFile(partPath);
            yield break;
        }
        var check = new ResourceManager.AsyncResult();
        yield return CheckFileMd5(partPath, Path.GetFileName(finalPath), check);
        if (!check.result)
        {
            TryDeleteFile(partPath);
            asyncResult.Fail(check.failure);
            yield break;
        }
        // A package that would not unpack never replaces a good cache.
        try
        {
            using var part = Zov.Engine.BoundedFile.OpenRead(partPath, Settings.MaxDownloadBytes);
            StageZipExtractor.Verify(part, Settings.MaxZipEntries, Settings.MaxUnpackedBytes);
        }
        catch (Exception e)
        {
            // Bad zips raise several kinds of errors; each one refuses the package.
            ContentLog.Error("downloaded package " + category + " is refused: " + e.Message);
            TryDeleteFile(partPath);
            asyncResult.Fail(ResourceManager.EContentFailure.BadPackage);
            yield break;
        }
        try
        {
            File.Move(partPath, finalPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error("caching " + finalPath + " failed: " + e.Message);
            TryDeleteFile(partPath);
            asyncResult.Fail(ResourceManager.EContentFailure.MissingFile);
            yield break;
        }
        asyncResult.Succeed();
    }

    private (Utilities.WebRequestResult read, string partPath)? mDownload;

    /// <summary>True while a package download runs.</summary>
    public bool IsDownloading => mDownload != null;

    /// <summary>
    /// Ends the running package download at once: its transfer stops, its file is closed and
    /// deleted, and a new download may start right after. Nothing runs: nothing happens.
    /// </summary>
    public void CancelDownload()
    {
        if (mDownload is not { } download) return;
        mDownload = null;
        var transfer = download.read.transfer;
        if (transfer != null)
        {
            transfer.Cancel();
            // A cancelled read ends within milliseconds; the wait only bounds a stuck file system.
            if (!transfer.Wait(TimeSpan.FromSeconds(2)))
                ContentLog.Error("the cancelled download of " + download.partPath + " did not end in time");
        }
        TryDeleteFile(download.partPath);
    }

    // ---- versions (nothing starts these)

    /// <summary>Result true when the cached "version.txt" equals the server's.</summary>
    public IEnumerator CheckRemoteVersion(ResourceManager.AsyncResult asyncResult)
    {
        asyncResult.Fail(ResourceManager.EContentFailure.Network);
        var local = new Utilities.WebRequestResult();
        yield return Utilities.WebRequestGet(GetLocalPath("version", ".txt"), local, true, kLoadTimeOut, null, true);
        if (!CheckBaseAddress()) yield break;
        var remote = new Utilities.WebRequestResult();
        yield return Utilities.WebRequestGet(GetRemotePath("version", ".txt"), remote, false, kLoadTimeOut, null, true);
        if (local.isError || remote.isError) yield break;
        if (local.downloadHandler!.text == remote.remoteText) asyncResult.Succeed();
        else asyncResult.Fail(ResourceManager.EContentFailure.None);
        local.downloadHandler.Dispose();
    }

    /// <summary>Replaces the cached "version.txt" with the server's.</summary>
    public IEnumerator CacheRemoteVersion(ResourceManager.AsyncResult asyncResult)
    {
        asyncResult.Fail(ResourceManager.EContentFailure.Network);
        if (!CheckBaseAddress()) yield break;
        var remote = new Utilities.WebRequestResult();
        yield return Utilities.WebRequestGet(GetRemotePath("version", ".txt"), remote, false, kVersionTimeOut, null, true);
        if (remote.isError) yield break;
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllBytes(GetLocalPath("version", ".txt"), remote.remoteBytes);
        asyncResult.Succeed();
    }

    // ---- unpacking

    /// <summary>
    /// Reads a package (from the cache with <paramref name="useCache"/>, else from the server)
    /// and unpacks it into an emptied extraction folder. The read buffer of a cached package
    /// is handed to <paramref name="onBuffer"/> so its owner can release it.
    /// </summary>
    public IEnumerator ExtractPackage(string category, bool useCache, ResourceManager.AsyncResult asyncResult,
        Action<DownloadHandler>? onBuffer = null, int timeOut = kLoadTimeOut)
    {
        asyncResult.Fail(useCache ? ResourceManager.EContentFailure.MissingFile : ResourceManager.EContentFailure.Network);
        var read = new Utilities.WebRequestResult();
        byte[] bytes;
        if (useCache)
        {
            yield return Utilities.WebRequestGet(GetLocalPath(category, kZipExt), read, true, timeOut, null, true);
            if (read.isError || read.downloadHandler == null) yield break;
            onBuffer?.Invoke(read.downloadHandler);
            bytes = read.downloadHandler.data;
        }
        else
        {
            if (!CheckBaseAddress()) yield break;
            yield return Utilities.WebRequestGet(GetRemotePath(category, kZipExt), read, false, timeOut, null, true);
            if (read.isError) yield break;
            bytes = read.remoteBytes;
        }

        var folder = GetTempExtractPath(category);
        StageZipExtractor.TryDeleteFolder(folder);
        try
        {
            Directory.CreateDirectory(folder);
            using var zip = new MemoryStream(bytes, writable: false);
            StageZipExtractor.Extract(zip, folder, Settings.MaxZipEntries, Settings.MaxUnpackedBytes);
        }
        catch (Exception e)
        {
            // Bad zips raise several kinds of errors; each one refuses the package.
            ContentLog.Error("unpacking package " + category + " failed: " + e.Message);
            StageZipExtractor.TryDeleteFolder(folder);
            asyncResult.Fail(ResourceManager.EContentFailure.BadPackage);
            yield break;
        }
        asyncResult.Succeed();
    }

    // ---- cleanup

    /// <summary>Deletes the download cache and the extraction folder.</summary>
    public void CleanupLocalData()
    {
        StageZipExtractor.TryDeleteFolder(CacheFolder);
        CleanupTemporaryData();
    }

    /// <summary>Deletes the extraction folder.</summary>
    public void CleanupTemporaryData() => StageZipExtractor.TryDeleteFolder(ExtractFolder);

    /// <summary>Deletes a file if it is there; a failure is logged, never thrown.</summary>
    internal static void TryDeleteFile(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Error("deleting " + path + " failed: " + e.Message);
        }
    }
}
