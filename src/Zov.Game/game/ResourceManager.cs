using System.Collections;
using System.Text.Json;
using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game;

/// <summary>
/// Sprites, textures and kitchen-item objects by key, from the packaged resources or from the
/// loaded stage package according to <see cref="LoadMode"/>; plus the content server's
/// reachability, downloads, MD5 checks and caches (<see cref="ContentServerClient"/>).
/// </summary>
public partial class ResourceManager : MonoSingleton<ResourceManager>
{
    public enum ELoadMode
    {
        Resources = 0,
        HotReload = 1,
        Max = 2,
    }

    /// <summary>What a package load created: a read buffer and/or an engine object, freed only by the release operations.</summary>
    public sealed class LoadedContent
    {
        public IDisposable? disposable;
        public EngineObject? plimoObj;

        public LoadedContent(IDisposable? disposable, EngineObject? plimoObj)
        {
            this.disposable = disposable;
            this.plimoObj = plimoObj;
        }
    }

    /// <summary>One loaded stage package.</summary>
    public sealed class StageDeserializeSet
    {
        public ImageSeriObj imageSeriObj = new();
        public HashSet<Texture2D> spriteAtlasHashSet = new(4);
        /// <summary>The atlas textures in the order they were read (the set's order).</summary>
        internal readonly List<Texture2D> atlasOrder = new(4);
        public List<Texture2D> largeTextureList = new(4);
        public List<Sprite> spriteList = new(256);
        public PrefabSeriObj prefabSeriObj = new();
        public StageSceneSeriData stageSceneSeriData = new();
        public LocalTableDataSeriData localTableDataSeriData = new();
    }

    /// <summary>The global package (nothing loads it).</summary>
    public sealed class GlobalDeserializeSet
    {
        public GlobalDataSeriData globalDataSeriData = new();
        public MainMenuSeriData mainMenuSeriData = new();
        public HashSet<Texture2D> spriteAtlasHashSet = new(4);
        public Sprite[] mainMenuSprites = Array.Empty<Sprite>();
        public Texture2D?[] mainMenuRawImages = new Texture2D?[5];
        public string i18nPath = "";
    }

    public const string sPlatform = ContentServerClient.kPlatform;
    public const int kTextReadTimeOut = 15;
    public const int kImageReadTimeOut = 5;
    public const int kKitchenItemLayer = 6;
    public const string kProgressHudTemplate = "Misc/Game_ProgressHud";

    /// <summary>The tables a stage package may replace: the per-restaurant ones.</summary>
    public static readonly IReadOnlySet<string> kStageTableNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "LevelData", "MakeData", "UpgradeData", "CustomerData", "PoolConfig", "PoolConfigPrototype", "PoolTemplate",
    };

    /// <summary>The content server's base address (a setting).</summary>
    public static string sURL => ContentServerSettings.Current.BaseAddress;

    private List<LoadedContent> mGlobalLoadedContentList = new(64);
    private List<LoadedContent> mStageLoadedContentList = new(64);
    private ContentServerClient? mClient;
    private static LocalContentServer? sLocalServer;

    public int LoadedStageTableId { get; set; }
    public StageDeserializeSet StageDeserializeObj { get; set; } = new();
    public GlobalDeserializeSet GlobalDeserializeObj { get; set; } = new();
    public ELoadMode LoadMode { get; set; } = ELoadMode.Resources;

    public bool IsCdnServerConnectable { get => Client.IsCdnServerConnectable; set => Client.IsCdnServerConnectable = value; }
    public string StoreVersion { get => Client.StoreVersion; set => Client.StoreVersion = value; }
    public string NetworkVersion { get => Client.NetworkVersion; set => Client.NetworkVersion = value; }

    /// <summary>The content server client over the engine's data folders.</summary>
    public ContentServerClient Client => mClient ??= new ContentServerClient(Application.persistentDataPath, Application.temporaryCachePath);

    /// <summary>Content lists of the current stage and of the global package (for tests and tools).</summary>
    public IReadOnlyList<LoadedContent> StageLoadedContent => mStageLoadedContentList;
    public IReadOnlyList<LoadedContent> GlobalLoadedContent => mGlobalLoadedContentList;

    protected override void OnCreate()
    {
        base.OnCreate();
        StageDeserializeObj = new StageDeserializeSet();
        GlobalDeserializeObj = new GlobalDeserializeSet();
    }

    /// <summary>Creates the content lists, starts the development server when asked, then checks the content server.</summary>
    public IEnumerator Initialize()
    {
        mGlobalLoadedContentList = new List<LoadedContent>(64);
        mStageLoadedContentList = new List<LoadedContent>(64);
        StartLocalServerIfWanted();
        yield return Client.CheckNetworkIsConnectable(false);
    }

    /// <summary>
    /// Serves the packed content folder beside the program on the configured loopback port when the
    /// settings ask for it; when another program holds that port, on a free port, and the client's
    /// base address follows it. True when a server started now.
    /// </summary>
    public static bool StartLocalServerIfWanted()
    {
        var settings = ContentServerSettings.Current;
        if (sLocalServer != null || !settings.ServeLocally) return false;
        var configured = settings.ConfiguredBaseAddress ?? settings.BaseAddress;
        if (!Uri.TryCreate(configured, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp || !ContentServerSettings.IsLoopbackHost(uri)) return false;
        var folder = Path.Combine(Application.contentPath, settings.LocalServerFolder);
        if (!Directory.Exists(folder)) return false;
        try
        {
            sLocalServer = LocalContentServer.Start(folder, uri.Port);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            ZovLog.VerboseLog("[Info]", "[Resource]", "content server port " + uri.Port + " is taken (" + e.Message + "), serving on a free port");
            try
            {
                sLocalServer = LocalContentServer.Start(folder);
            }
            catch (System.Net.Sockets.SocketException again)
            {
                Debug.LogWarning("the content server could not start: " + again.Message);
                return false;
            }
        }
        settings.ConfiguredBaseAddress = configured;
        settings.BaseAddress = new UriBuilder(uri) { Port = sLocalServer.Port }.Uri.ToString().TrimEnd('/');
        ZovLog.VerboseLog("[Info]", "[Resource]", "content server started at " + sLocalServer.BaseAddress);
        return true;
    }

    /// <summary>Stops the in-game development server (quit, tests).</summary>
    public static void StopLocalServer()
    {
        sLocalServer?.Dispose();
        sLocalServer = null;
        var settings = ContentServerSettings.Current;
        if (settings.ConfiguredBaseAddress != null)
        {
            settings.BaseAddress = settings.ConfiguredBaseAddress;
            settings.ConfiguredBaseAddress = null;
        }
    }

    public void ChangeLoadMode(ELoadMode loadMode) => LoadMode = loadMode;

    // ---- lookups

    public Sprite? GetSprite(int worldMapId, string key) => Lookup(StageDeserializeObj.spriteList, key);

    public Texture2D? GetTexture(string key) => Lookup(StageDeserializeObj.largeTextureList, key);

    /// <summary>By name from the stage package's list, or from the packaged resources, by load mode.</summary>
    private T? Lookup<T>(List<T> loaded, string key) where T : EngineObject
    {
        switch (LoadMode)
        {
            case ELoadMode.HotReload:
                foreach (var item in loaded)
                    if (item.name == key) return item;
                return null;
            case ELoadMode.Resources:
                var packaged = Resources.Load<T>(key);
                if (packaged == null) ContentLog.Error("Resource Path is Null: " + key);
                return packaged;
            default:
                return null;
        }
    }

    public GameObject? InstantiatePrefab(int worldMapId, string key)
    {
        switch (LoadMode)
        {
            case ELoadMode.Resources:
                var template = Resources.Load<GameObject>(key);
                if (template == null)
                {
                    ContentLog.Error("Resource Path is Null: " + key);
                    return null;
                }
                return EngineObject.Instantiate(template);
            case ELoadMode.HotReload:
                foreach (var data in StageDeserializeObj.prefabSeriObj.seriDataList)
                    if (data.key == key) return StageKitchenItemBuilder.Build(this, data);
                return null;
            default:
                return null;
        }
    }

    // ---- stage tables

    /// <summary>
    /// The loaded package's tables that a package may replace (the per-restaurant tables);
    /// any other table it carries is refused with a log line.
    /// </summary>
    public static (string[] names, string[] jsons) FilterStageTables(LocalTableDataSeriData data)
    {
        var names = new List<string>();
        var jsons = new List<string>();
        var count = Math.Min(data.dataTableNames.Length, data.dataTableContents.Length);
        for (var i = 0; i < count; i++)
        {
            var name = data.dataTableNames[i];
            if (name != null && kStageTableNames.Contains(name))
            {
                names.Add(name);
                jsons.Add(data.dataTableContents[i]);
            }
            else
            {
                ContentLog.Error("stage package table refused (not a restaurant table): " + name);
            }
        }
        return (names.ToArray(), jsons.ToArray());
    }

    /// <summary>Loads the loaded stage package's restaurant tables; false when no stage is loaded.</summary>
    public bool LoadStageTables()
    {
        if (LoadedStageTableId == 0) return false;
        var (names, jsons) = FilterStageTables(StageDeserializeObj.localTableDataSeriData);
        TableImporter.RefreshTableData(names, jsons);
        return true;
    }

    // ---- content server operations (see ContentServerClient)

    public string GetLocalPath(string category, string ext) => Client.GetLocalPath(category, ext);
    public string GetLocalPath(int tableId) => Client.GetLocalPath(tableId);
    public string GetRemotePath(string downloadName, string ext) => Client.GetRemotePath(downloadName, ext);
    public string GetRemotePath(int tableId) => Client.GetRemotePath(tableId);
    public string GetTempExtractPath(string category) => Client.GetTempExtractPath(category);
    public string GetTempExtractPath(int tableId) => Client.GetTempExtractPath(tableId);
    public bool HasStageCache(int tableId) => Client.HasStageCache(tableId);
    public bool HasGlobalCache() => Client.HasGlobalCache();

    public IEnumerator CheckNetworkIsConnectable(bool isRecoveryConnect, AsyncResult? asyncResult = null) =>
        Client.CheckNetworkIsConnectable(isRecoveryConnect, asyncResult);

    public IEnumerator CheckServerZipMd5(string localPath, AsyncResult asyncResult) => Client.CheckServerZipMd5(localPath, asyncResult);
    public IEnumerator CheckStageDataZipMd5(int tableId, AsyncResult asyncResult) => Client.CheckStageDataZipMd5(tableId, asyncResult);
    public IEnumerator CheckGlobalDataZipMd5(AsyncResult asyncResult) => Client.CheckGlobalDataZipMd5(asyncResult);
    public IEnumerator CacheStageZip(int tableId, Action<float>? onProgress, AsyncResult asyncResult) => Client.CacheStageZip(tableId, onProgress, asyncResult);
    public IEnumerator CacheGlobalZip(Action<float>? onProgress, AsyncResult asyncResult) => Client.CacheGlobalZip(onProgress, asyncResult);
    public IEnumerator CheckRemoteVersion(AsyncResult asyncResult) => Client.CheckRemoteVersion(asyncResult);
    public IEnumerator CacheRemoteVersion(AsyncResult asyncResult) => Client.CacheRemoteVersion(asyncResult);
    /// <summary>
    /// The download panel's content steps: when the start-up check did not find the server, look
    /// again; then download and verify the package (<see cref="CacheStageZip"/>). A false result
    /// with <see cref="AsyncResult.IsRetryable"/> is a "Download Fail!" the player may retry; only
    /// a package that fails its check (<see cref="EContentFailure.Mismatch"/>) warrants the
    /// content-check-failed dialog.
    /// </summary>
    public IEnumerator DownloadStage(int tableId, Action<float>? onProgress, AsyncResult asyncResult)
    {
        // The in-game server may not be running (its start failed): look again, then check the address anew.
        if (StartLocalServerIfWanted()) IsCdnServerConnectable = false;
        if (!IsCdnServerConnectable) yield return Client.CheckNetworkIsConnectable(true);
        if (!IsCdnServerConnectable)
        {
            asyncResult.Fail(EContentFailure.Network);
            yield break;
        }
        yield return Client.CacheStageZip(tableId, onProgress, asyncResult);
    }

    /// <summary>Ends a running package download at once and deletes its partial file.</summary>
    public void CancelDownload() => Client.CancelDownload();

    public void CleanupLocalData() => Client.CleanupLocalData();
    public void CleanupTemporaryData() => Client.CleanupTemporaryData();

    /// <summary>
    /// Reads a restaurant's package (from the cache with <paramref name="useCache"/>), unpacks it
    /// into its extraction folder and builds the stage set, reporting 0, 0.2, 0.4, 0.6, 0.7, 0.8, 1.
    /// </summary>
    public IEnumerator LoadStageZip(int tableId, bool useCache, Action<float>? onProgress, AsyncResult asyncResult)
    {
        yield return Client.ExtractPackage(tableId.ToString(), useCache, asyncResult,
            buffer => mStageLoadedContentList.Add(new LoadedContent(buffer, null)));
        if (!asyncResult.result) yield break;
        yield return BuildStageSet(tableId, Client.GetTempExtractPath(tableId), onProgress, asyncResult);
    }

    /// <summary>Builds the stage set from an unpacked package folder.</summary>
    public IEnumerator BuildStageSet(int tableId, string folder, Action<float>? onProgress, AsyncResult asyncResult)
    {
        asyncResult.Fail(EContentFailure.BadPackage);
        var set = new StageDeserializeSet();
        StageDeserializeObj = set;
        onProgress?.Invoke(0f);

        var scene = new RecordHolder<StageSceneSeriData>();
        yield return ReadRecord(Path.Combine(folder, "stage_scene_data.json"), scene);
        if (scene.record == null) yield break;
        set.stageSceneSeriData = scene.record;
        onProgress?.Invoke(0.2f);

        var prefabs = new RecordHolder<PrefabSeriObj>();
        yield return ReadRecord(Path.Combine(folder, "prefab_data.json"), prefabs);
        if (prefabs.record == null) yield break;
        set.prefabSeriObj = prefabs.record;
        onProgress?.Invoke(0.4f);

        var images = new RecordHolder<ImageSeriObj>();
        yield return ReadRecord(Path.Combine(folder, "image_data.json"), images);
        if (images.record == null) yield break;
        set.imageSeriObj = images.record;
        onProgress?.Invoke(0.6f);

        var tables = new RecordHolder<LocalTableDataSeriData>();
        yield return ReadRecord(Path.Combine(folder, "local_table_data.json"), tables);
        if (tables.record == null) yield break;
        set.localTableDataSeriData = tables.record;
        onProgress?.Invoke(0.7f);

        var errors = new List<string>();
        StagePackageCheck.Check(set.stageSceneSeriData, errors);
        foreach (var p in set.prefabSeriObj.seriDataList) StagePackageCheck.Check(p, errors);
        if (set.imageSeriObj.seriDataList.Any(i => i == null) || set.prefabSeriObj.seriDataList.Any(p => p == null))
            errors.Add("a record list holds null");
        if (errors.Count > 0)
        {
            ContentLog.Error("stage package " + tableId + " refused: " + string.Join("; ", errors));
            yield break;
        }

        var atlasFiles = ListPng(Path.Combine(folder, "atlas"));
        var rawFiles = ListPng(Path.Combine(folder, "raw_image"));
        yield return LoadAtlases(atlasFiles, set.spriteAtlasHashSet, set.atlasOrder, mStageLoadedContentList);

        onProgress?.Invoke(0.8f);
        set.largeTextureList = new List<Texture2D>(4);
        set.spriteList.Clear();
        foreach (var image in set.imageSeriObj.seriDataList)
        {
            if (image.isSprite)
            {
                var sprite = CutSprite(set.atlasOrder, image, mStageLoadedContentList);
                if (sprite != null) set.spriteList.Add(sprite);
            }
            else
            {
                var file = rawFiles.FirstOrDefault(f => Path.GetFileName(f) == image.textureName);
                if (file == null) continue;
                yield return ReadTexture(file, mStageLoadedContentList, texture =>
                {
                    texture.name = image.key;
                    set.largeTextureList.Add(texture);
                });
            }
        }

        LoadedStageTableId = tableId;
        onProgress?.Invoke(1f);
        asyncResult.Succeed();
    }

    /// <summary>
    /// The global package (nothing starts this): unpacks it, moves its "i18N" folder into the
    /// cache, reads its tables and main-menu records, atlas sprites and the five main-menu images.
    /// </summary>
    public IEnumerator LoadGlobalZip(bool useCache, AsyncResult asyncResult)
    {
        yield return Client.ExtractPackage(ContentServerClient.kGlobalCategory, useCache, asyncResult,
            buffer => mGlobalLoadedContentList.Add(new LoadedContent(buffer, null)), kImageReadTimeOut);
        if (!asyncResult.result) yield break;
        asyncResult.Fail(EContentFailure.BadPackage);
        var folder = Client.GetTempExtractPath(ContentServerClient.kGlobalCategory);
        var set = new GlobalDeserializeSet();
        GlobalDeserializeObj = set;

        var i18n = Path.Combine(folder, "i18N");
        if (Directory.Exists(i18n))
        {
            var target = Client.GetLocalPath("i18N", "");
            StageZipExtractor.TryDeleteFolder(target);
            try
            {
                // The cache and the extraction folder may be on different disks: copy, then drop.
                Utilities.CopyDirectory(i18n, target, true);
                StageZipExtractor.TryDeleteFolder(i18n);
            }
            catch (IOException e)
            {
                ContentLog.Error("moving the global package's i18N folder failed: " + e.Message);
                yield break;
            }
            set.i18nPath = target;
        }

        var tables = new RecordHolder<GlobalDataSeriData>();
        yield return ReadRecord(Path.Combine(folder, "global_table_data.json"), tables);
        if (tables.record == null) yield break;
        set.globalDataSeriData = tables.record;
        var menu = new RecordHolder<MainMenuSeriData>();
        yield return ReadRecord(Path.Combine(folder, "main_menu_data.json"), menu);
        if (menu.record == null) yield break;
        set.mainMenuSeriData = menu.record;

        var atlases = new List<Texture2D>();
        yield return LoadAtlases(ListPng(Path.Combine(folder, "atlas")), set.spriteAtlasHashSet, atlases, mGlobalLoadedContentList);
        var sprites = new List<Sprite>();
        foreach (var image in set.mainMenuSeriData.mainMenuImageSeriDataList)
        {
            if (image == null) continue;
            var sprite = CutSprite(atlases, new ImageSeriData { key = image.key, rect = image.rect, pixelsPerUnit = image.pixelsPerUnit, textureName = image.textureName }, mGlobalLoadedContentList);
            if (sprite != null) sprites.Add(sprite);
        }
        set.mainMenuSprites = sprites.ToArray();
        for (var i = 0; i < set.mainMenuRawImages.Length; i++)
        {
            var slot = i;
            yield return ReadTexture(Path.Combine(folder, "raw_image", $"tex{i + 1}.png"), mGlobalLoadedContentList, texture => set.mainMenuRawImages[slot] = texture);
        }
        asyncResult.Succeed();
    }

    /// <summary>Reads atlas images in order, each named after its file name without extension; unreadable ones are skipped.</summary>
    private static IEnumerator LoadAtlases(List<string> files, HashSet<Texture2D> set, List<Texture2D> order, List<LoadedContent> contents)
    {
        foreach (var file in files)
        {
            yield return ReadTexture(file, contents, texture =>
            {
                texture.name = Path.GetFileNameWithoutExtension(file);
                if (set.Add(texture)) order.Add(texture);
            });
        }
    }

    /// <summary>Reads an image file into a texture kept in <paramref name="contents"/>; an unreadable one is skipped.</summary>
    private static IEnumerator ReadTexture(string file, List<LoadedContent> contents, Action<Texture2D> onRead)
    {
        var read = new Utilities.WebRequestTextureResult();
        yield return Utilities.WebRequestTexture(file, read, true, kImageReadTimeOut);
        if (read.isError || read.tex2d == null) yield break;
        onRead(read.tex2d);
        contents.Add(new LoadedContent(read.downloadHandler, read.tex2d));
    }

    /// <summary>
    /// The record's sprite cut from the atlas it names, kept in <paramref name="contents"/>; none when
    /// no atlas has that name or the rectangle leaves it.
    /// </summary>
    private static Sprite? CutSprite(List<Texture2D> atlases, ImageSeriData image, List<LoadedContent> contents)
    {
        var atlas = atlases.FirstOrDefault(t => t.name == image.textureName);
        if (atlas == null) return null;
        var sprite = CutSprite(atlas, image);
        if (sprite != null) contents.Add(new LoadedContent(null, sprite));
        return sprite;
    }

    /// <summary>A sprite cut from an atlas at the record's rectangle, pivoted at its centre; none when the rectangle leaves the atlas.</summary>
    private static Sprite? CutSprite(Texture2D atlas, ImageSeriData image)
    {
        var r = image.rect;
        if (r.width <= 0 || r.height <= 0 || r.x < 0 || r.y < 0 || r.x + r.width > atlas.width || r.y + r.height > atlas.height)
        {
            ContentLog.Error($"sprite {image.key} lies outside its atlas {atlas.name}");
            return null;
        }
        var sprite = Sprite.Create(atlas, r, new System.Numerics.Vector2(0.5f, 0.5f), image.pixelsPerUnit > 0 ? image.pixelsPerUnit : 100f);
        sprite.name = image.key;
        return sprite;
    }

    private static List<string> ListPng(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var files = Directory.GetFiles(folder, "*.png").ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private sealed class RecordHolder<T> where T : class, IJsonRecord
    {
        public T? record;
    }

    private IEnumerator ReadRecord<T>(string path, RecordHolder<T> holder) where T : class, IJsonRecord
    {
        var read = new Utilities.WebRequestResult();
        yield return Utilities.WebRequestGet(path, read, true, kTextReadTimeOut);
        if (read.isError || read.downloadHandler == null) yield break;
        try
        {
            holder.record = StageJson.Parse<T>(read.downloadHandler.text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            ContentLog.Error("stage package file " + Path.GetFileName(path) + " cannot be read: " + e.Message);
        }
        finally
        {
            read.downloadHandler.Dispose();
        }
    }

    // ---- release

    public void ReleaseStageAssets()
    {
        LoadedStageTableId = 0;
        StageDeserializeObj.spriteList.Clear();
        StageDeserializeObj.largeTextureList.Clear();
        ReleaseList(mStageLoadedContentList);
        Client.CleanupTemporaryData();
    }

    public void ReleaseGlobalAssets() => ReleaseList(mGlobalLoadedContentList);

    public void ReleaseAllLoadedAssets()
    {
        ReleaseGlobalAssets();
        ReleaseStageAssets();
        Client.CleanupTemporaryData();
    }

    private static void ReleaseList(List<LoadedContent> list)
    {
        foreach (var content in list)
        {
            content.disposable?.Dispose();
            if (content.plimoObj.IsAlive()) EngineObject.Destroy(content.plimoObj);
        }
        list.Clear();
    }

    protected override void OnRelease()
    {
        base.OnRelease();
        StopLocalServer();
    }
}
