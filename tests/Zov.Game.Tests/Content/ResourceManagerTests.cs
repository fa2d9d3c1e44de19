/*
 * Takes content packages through their whole life: published on a test server, downloaded and
 * checked against an MD5 line, loaded into records, images and tables, and released. The test
 * classes share StageEngineTest, whose Run steps frames until a manager routine ends and whose
 * PublishAndCache must come before Load. Routines report through an AsyncResult holder, so tests
 * read result and failure after the run instead of catching exceptions. Tests that look up images
 * from a package switch the manager to HotReload first, and stage tables are filled by a separate
 * LoadStageTables call after a load.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.Tests.Content;

public class Restaurant102PackageTests : StageEngineTest
{
    [Fact]
    public void Restaurant102DownloadsVerifiesAndLoadsIntoRecordsAndTables()
    {
        // The package is authored and zipped from a copy under the test's own Root, so the test
        // runs on the real restaurant sources without building inside them.
        var zip = StageTestKit.AuthorAndBuild(Path.Combine(StageTestKit.RepoRoot, "content"), 102, Path.Combine(Root, "src"));
        Server.SetServerFile("version.txt", "1.0.0");
        Run(Manager.Initialize());
        Assert.True(Manager.IsCdnServerConnectable);
        Assert.Equal("1.0.0", Manager.NetworkVersion);

        var progress = new List<float>();
        var download = new ResourceManager.AsyncResult();
        Server.SetServerFile("102.zip", zip);
        // The digest is taken from the very bytes being served. CacheStageZip and the later
        // CheckStageDataZipMd5 both succeed because the two agree.
        Server.SetServerFile("md5.txt", $"android_130_102.zip|{TestZip.Md5(zip)}\n");
        Run(Manager.CacheStageZip(102, progress.Add, download));
        Assert.True(download.result);
        Assert.True(Manager.HasStageCache(102));
        Assert.Equal(1f, progress[^1]);

        // This second check runs on the file already in the cache, apart from the check made
        // during the download.
        var check = new ResourceManager.AsyncResult();
        Run(Manager.CheckStageDataZipMd5(102, check));
        Assert.True(check.result);

        var steps = new List<float>();
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        Assert.True(Load(102, steps).result);
        // Distinct drops repeated reports but keeps the order of first appearance, so this fixes
        // both the values and their sequence, while a step may still be reported twice.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.7f, 0.8f, 1f }, steps.Distinct());
        Assert.Equal(102, Manager.LoadedStageTableId);

        var set = Manager.StageDeserializeObj;
        var spriteRecords = set.imageSeriObj.seriDataList.Where(i => i.isSprite).ToList();
        // Equal counts show that no sprite record was skipped. A bad record does not fail the
        // load, so result alone would not reveal one.
        Assert.Equal(spriteRecords.Count, set.spriteList.Count);
        Assert.Equal(5, set.largeTextureList.Count);
        Assert.NotNull(Manager.GetTexture("back_102_1"));
        Assert.NotNull(Manager.GetTexture("fore_102"));
        Assert.NotNull(Manager.GetTexture("fore_102" + KitchenArt.kStageWorktopSuffix));
        Assert.NotNull(Manager.GetSprite(102, "icon_102_noodle_soup"));

        // Every template the kitchen asks for has a record, and every record's images exist.
        var prefabKeys = set.prefabSeriObj.seriDataList.Select(p => p.key).ToHashSet();
        Assert.Contains("kitchen_102_pot_1", prefabKeys);
        Assert.Contains("kitchen_102_noodle_soup", prefabKeys);
        foreach (var p in set.prefabSeriObj.seriDataList)
            foreach (var path in p.imagePaths)
                Assert.NotNull(Manager.GetSprite(102, path));
        // Spawn ids and positions are parallel arrays: entry i of one belongs to entry i of the
        // other, so their lengths must match.
        var scene = set.stageSceneSeriData;
        Assert.Equal(scene.spawnIds.Length, scene.spawnPoss.Length);
        Assert.Contains(4102, scene.spawnIds);

        // Loading the package does not fill the game's tables by itself. This call does, after
        // which the rows for item 4102 and level 201 can be found.
        Assert.True(Manager.LoadStageTables());
        Assert.NotNull(MakeDataTable.Get(4102));
        Assert.NotNull(LevelDataTable.Get(201));

        // The pot at level 1 has the two slots of its upgrade row, each with a progress display.
        Resources.RegisterTemplate(ResourceManager.kProgressHudTemplate, () => new GameObject("Game_ProgressHud"));
        // The progress display template is registered just before this, because the pot creates
        // one display for each of its slots from it.
        var pot = Manager.InstantiatePrefab(102, "kitchen_102_pot_1")!;
        var children = Enumerable.Range(0, pot.transform.childCount).Select(i => pot.transform.GetChild(i).name).ToList();
        // Children carry an index after the common name, such as DummyPoint00, so they are counted
        // by prefix.
        Assert.Equal(2, children.Count(n => n.StartsWith("DummyPoint")));
        Assert.Equal(2, children.Count(n => n.StartsWith("Game_ProgressHud")));
        Assert.Empty(Errors);
    }
}

public class StageLoadTests : StageEngineTest
{
    /// <summary>
    /// Wraps the records in the form the package writer takes. Called with no arguments it gives an
    /// empty list, for tests where images do not matter.
    /// </summary>
    private static ImageSeriObj Images(params ImageSeriData[] list) => new() { seriDataList = list.ToList() };

    [Fact]
    public void MaxModeFindsNothingAndLogsNothing()
    {
        // Max selects no source at all, so lookups return null quietly. In Resources mode the same
        // kind of miss logs an error, as the next test shows.
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.Max);
        Assert.Null(Manager.GetSprite(0, "anything"));
        Assert.Null(Manager.GetTexture("anything"));
        Assert.Null(Manager.InstantiatePrefab(0, "anything"));
        Assert.Empty(Logs);
    }

    [Fact]
    public void MissingPackagedResourceIsLogged()
    {
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.Resources);
        Assert.Null(Manager.GetSprite(0, "no/such/sprite"));
        Assert.Contains("Resource Path is Null: no/such/sprite", Errors);
    }

    [Fact]
    public void SharedKeyGivesTheFirstSpriteAndAllSpritePackageHasNoTextures()
    {
        // Both records use one key but start at x 0 and x 32 of the atlas, so rect.x tells which
        // of them the lookup returned.
        PublishAndCache(103, StageTestKit.SmallPackage(Images(
            StageTestKit.Sprite("same", 0, 0, 32, 32),
            StageTestKit.Sprite("same", 32, 0, 32, 32))));
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        Assert.True(Load(103).result);
        // The lookup passes stage 0 although 103 is loaded, and still finds the loaded stage's
        // sprite.
        var sprite = Manager.GetSprite(0, "same");
        Assert.NotNull(sprite);
        Assert.Equal(0f, sprite!.rect.x);
        // Large textures come from records with isSprite false, and this package has none.
        Assert.Empty(Manager.StageDeserializeObj.largeTextureList);
    }

    [Fact]
    public void SpriteOutsideItsAtlasOrWithoutAtlasIsSkipped()
    {
        // The atlas is 64 wide, so "out" would end at 60 + 16 = 76 and does not fit, while
        // "orphan" names an atlas the package does not hold. Both are left out, yet the load
        // succeeds and "ok" is usable.
        PublishAndCache(103, StageTestKit.SmallPackage(Images(
            StageTestKit.Sprite("ok", 0, 0, 16, 16),
            StageTestKit.Sprite("out", 60, 0, 16, 16),
            StageTestKit.Sprite("orphan", 0, 0, 8, 8, atlas: "missing"))));
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        Assert.True(Load(103).result);
        Assert.NotNull(Manager.GetSprite(0, "ok"));
        Assert.Null(Manager.GetSprite(0, "out"));
        Assert.Null(Manager.GetSprite(0, "orphan"));
    }

    [Fact]
    public void ReleaseEmptiesTheStageAndFreesWhatItMade()
    {
        // The "bg" record is not a sprite, so it is found through GetTexture and needs the raw
        // image that withRawImage adds to the package.
        PublishAndCache(103, StageTestKit.SmallPackage(Images(
            StageTestKit.Sprite("s", 0, 0, 16, 16),
            new ImageSeriData { key = "bg", isSprite = false, textureName = "bg.png" }), withRawImage: true));
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        Assert.True(Load(103).result);
        // These references are kept past the release so that the objects themselves can be
        // checked. A failed lookup alone would not prove they were destroyed.
        var sprite = Manager.GetSprite(0, "s");
        var texture = Manager.GetTexture("bg");
        Assert.NotNull(sprite);
        Assert.NotNull(texture);

        Manager.ReleaseStageAssets();
        // One frame passes before the checks, so that destruction put off to the end of a frame
        // has taken place.
        Host.Step();
        Assert.Equal(0, Manager.LoadedStageTableId);
        Assert.Null(Manager.GetSprite(0, "s"));
        Assert.Null(Manager.GetTexture("bg"));
        Assert.False(sprite.IsAlive());
        Assert.False(texture.IsAlive());
        Assert.Empty(Manager.StageLoadedContent);
        Assert.False(Directory.Exists(Manager.GetTempExtractPath(103)));
    }

    /// <summary>
    /// Each row pairs a reason, shown when the assertion fails, with a scene record that cannot be
    /// used. In the first, two spawnSources stand against one spawnId and no positions, which
    /// breaks the rule that the spawn arrays run in parallel.
    /// </summary>
    public static TheoryData<string, string> BadRecords() => new()
    {
        { "scene arrays differ", "{\"spawnSources\":[0,0],\"spawnIds\":[1],\"spawnPoss\":[],\"spawnEulers\":[],\"spawnScales\":[]}" },
        { "not json", "<html>oops</html>" },
        { "null array", "{\"customerDummyPoints\":null}" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void BadRecordsStopTheLoad(string why, string sceneJson)
    {
        // The download succeeds, since the MD5 matches these bytes. The damage shows up when the
        // records are read, as BadPackage, and the loaded stage id stays 0.
        PublishAndCache(103, StageTestKit.SmallPackage(Images(), sceneJson: sceneJson));
        var holder = Load(103);
        Assert.False(holder.result, why);
        Assert.Equal(ResourceManager.EContentFailure.BadPackage, holder.failure);
        Assert.Equal(0, Manager.LoadedStageTableId);
    }

    [Fact]
    public void UnreadableAtlasImageIsSkipped()
    {
        // The zip is put together by hand because SmallPackage writes a valid atlas. Here
        // "bad.png" holds plain text, and empty JSON objects serve for the records not under test.
        var images = Images(StageTestKit.Sprite("s", 0, 0, 8, 8, atlas: "bad"));
        var zip = TestZip.Build(
            ("stage_scene_data.json", TestZip.Text("{}")), ("prefab_data.json", TestZip.Text("{}")),
            ("image_data.json", TestZip.Text(StageJson.Write(images))), ("local_table_data.json", TestZip.Text("{}")),
            ("atlas/bad.png", TestZip.Text("not a png at all")));
        PublishAndCache(103, zip);
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        // An undecodable image costs its sprites but not the stage, unlike a malformed record,
        // which stops the load.
        Assert.True(Load(103).result);
        Assert.Null(Manager.GetSprite(0, "s"));
    }

    [Fact]
    public void PrefabWithMismatchedArraysIsRefused()
    {
        // Two image paths with a single position leave the second picture without a place, so the
        // package is refused as a whole.
        var prefab = new PrefabSeriData { key = "k", imagePaths = new[] { "a", "b" }, imagePoss = new[] { Vector2.Zero } };
        PublishAndCache(103, StageTestKit.SmallPackage(Images(), new PrefabSeriObj { seriDataList = { prefab } }));
        Assert.False(Load(103).result);
    }

    [Fact]
    public void PackageTablesReplaceOnlyRestaurantTables()
    {
        // Seeds known rows, so that a replaced table can be told from one left alone: Prop 1 with
        // maxNum 999, and MakeData with row 5.
        TableImporter.RefreshTableData(new[] { "Prop", "MakeData" },
            new[] { "{\"1\":{\"ID\":1,\"maxNum\":999}}", "{\"5\":{\"ID\":5}}" });
        // Names and contents pair up by index. The package offers two restaurant tables, MakeData
        // and LevelData, and two that it may not change, Prop and WorldMap.
        var tables = new LocalTableDataSeriData
        {
            dataTableNames = new[] { "Prop", "MakeData", "WorldMap", "LevelData" },
            dataTableContents = new[]
            {
                "{\"1\":{\"ID\":1,\"maxNum\":2147483647}}",
                "{\"7\":{\"ID\":7}}",
                "{\"102\":{\"ID\":102,\"gold\":0}}",
                "{\"201\":{\"ID\":201}}",
            },
        };
        PublishAndCache(103, StageTestKit.SmallPackage(Images(), tables: tables));
        Assert.True(Load(103).result);
        Assert.True(Manager.LoadStageTables());
        // Prop keeps 999 instead of taking 2147483647, and WorldMap gains no row 102. MakeData is
        // replaced, not merged: row 7 arrives and the seeded row 5 is gone. The refused Prop table
        // is reported as an error.
        Assert.Equal(999, PropTable.Get(1)!.maxNum);
        Assert.Null(WorldMapTable.Get(102));
        Assert.NotNull(MakeDataTable.Get(7));
        Assert.Null(MakeDataTable.Get(5));
        Assert.NotNull(LevelDataTable.Get(201));
        Assert.Contains(Errors, e => e.Contains("Prop"));
    }

    [Fact]
    public void NoStageLoadedLoadsNoTables() => Assert.False(Manager.LoadStageTables());
}

/// <summary>
/// Checks when the game serves its own content folder: a loopback address starts the local server,
/// while a remote address does not, even with ServeLocally set.
/// </summary>
public class InGameContentServerTests : StageEngineTest
{
    /// <summary>
    /// Static because it is used while the base constructor's argument is evaluated, before the
    /// instance can be touched. The random part keeps separate test runs from sharing a folder.
    /// </summary>
    private static readonly string sContent = Path.Combine(Path.GetTempPath(), "zov-ingame-content-" + Guid.NewGuid().ToString("N"));

    public InGameContentServerTests() : base(PrepareContent())
    {
    }

    /// <summary>
    /// Runs before the base constructor, so the folder and version file exist when the engine is
    /// created with this content path. Dispose deletes the folder, and the next test's instance
    /// creates it again.
    /// </summary>
    private static string PrepareContent()
    {
        Directory.CreateDirectory(Path.Combine(sContent, "ContentServer"));
        File.WriteAllText(Path.Combine(sContent, "ContentServer", "android_130_version.txt"), "9.9");
        return sContent;
    }

    [Fact]
    public void GameServesItsOwnContentFolderOnLoopback()
    {
        // A free port is asked for, so the test does not depend on a fixed one being unused.
        Settings.BaseAddress = "http://127.0.0.1:" + LocalContentServer.FreePort();
        Settings.ServeLocally = true;
        Run(Manager.Initialize());
        Assert.True(Manager.IsCdnServerConnectable);
        Assert.Equal("9.9", Manager.NetworkVersion);
    }

    [Fact]
    public void RemoteAddressStartsNoServer()
    {
        Settings.BaseAddress = "https://cdn.example.invalid";
        Settings.ServeLocally = true;
        // Reporting no network makes the connection check fail without relying on a remote host.
        // ServeLocally stays true, so a local server started by mistake would be the thing under
        // test.
        Manager.Client.DeviceHasNetwork = () => false;
        Run(Manager.Initialize());
        Assert.False(Manager.IsCdnServerConnectable);
    }

    public override void Dispose()
    {
        // The base goes first because it stops the local server and the host that use this folder.
        // A delete that fails with an IOException is ignored, so a leftover temporary folder does
        // not fail the test.
        base.Dispose();
        try { Directory.Delete(sContent, true); } catch (IOException) { }
    }
}

public class GlobalPackageTests : StageEngineTest
{
    [Fact]
    public void GlobalPackageLoadsLanguageFolderTablesAndMenuImages()
    {
        // The menu picture is the 16 × 16 corner of the 32 × 32 atlas "a" packed below. Its key
        // becomes the name of the sprite.
        var menu = new MainMenuSeriData
        {
            mainMenuImageSeriDataList = { new MainMenuImageSeriData { key = "map_101", textureName = "a", rect = new Rect(0, 0, 16, 16), pixelsPerUnit = 100 } },
            ids = new[] { 101 },
        };
        var zip = TestZip.Build(
            ("global_table_data.json", TestZip.Text(StageJson.Write(new GlobalDataSeriData { dataTableNames = new[] { "Prop" }, dataTableContents = new[] { "{}" } }))),
            ("main_menu_data.json", TestZip.Text(StageJson.Write(menu))),
            ("i18N/en_US_i10n", new byte[] { 1, 2, 3 }),
            ("atlas/a.png", StageTestKit.Png(32, 32, new Color32(1, 2, 3, 255))),
            ("raw_image/tex1.png", StageTestKit.Png(4, 4, new Color32(9, 9, 9, 255))));
        Server.SetServerFile("zov_global.zip", zip);
        Server.SetServerFile("md5.txt", $"android_130_zov_global.zip|{TestZip.Md5(zip)}\n");
        var cached = new ResourceManager.AsyncResult();
        Run(Manager.CacheGlobalZip(null, cached));
        Assert.True(cached.result);
        Assert.True(Manager.HasGlobalCache());

        var loaded = new ResourceManager.AsyncResult();
        Run(Manager.LoadGlobalZip(true, loaded));
        Assert.True(loaded.result);
        var set = Manager.GlobalDeserializeObj;
        // Language files are left on disk in the folder i18nPath points to, instead of being read
        // into the records.
        Assert.True(File.Exists(Path.Combine(set.i18nPath, "en_US_i10n")));
        Assert.Equal(new[] { "Prop" }, set.globalDataSeriData.dataTableNames);
        Assert.Single(set.mainMenuSprites);
        Assert.Equal("map_101", set.mainMenuSprites[0].name);
        // The package holds tex1.png and no further raw image: it lands at index 0, and index 1 is
        // null.
        Assert.NotNull(set.mainMenuRawImages[0]);
        Assert.Null(set.mainMenuRawImages[1]);

        Manager.ReleaseGlobalAssets();
        Assert.Empty(Manager.GlobalLoadedContent);
    }
}

public class KitchenItemAssemblyTests : StageEngineTest
{
    /// <summary>
    /// A record whose arrays run in parallel by group: two images, two slots, one collider and one
    /// sound. The psc index arrays have one entry per slot and point into the images, with -1 for
    /// none. So running { 1, -1 } gives slot 0 image 1 and slot 1 nothing, and standBy { -1, 0 }
    /// gives slot 1 image 0.
    /// </summary>
    private static PrefabSeriData Record() => new()
    {
        key = "kitchen_test_pot_1",
        id = 4102,
        imagePoss = new[] { Vector2.Zero, new Vector2(10, 20) },
        imageEulers = new[] { Vector3.Zero, new Vector3(0, 0, 15) },
        imageSizes = new[] { new Vector2(100, 80), new Vector2(40, 30) },
        imageScale = new[] { Vector2.One, new Vector2(2, 2) },
        imagePaths = new[] { "body", "glow" },
        hierDepths = new[] { 0, 1 },
        imageActiveStates = new[] { true, false },
        dummyPoints = new[] { new Vector3(-20, 5, 0), new Vector3(20, 5, 0) },
        dummyPointEulers = new[] { Vector3.Zero, Vector3.Zero },
        dummyPointScales = new[] { Vector3.One, Vector3.One },
        colliderAreaCenter = new[] { Vector2.Zero },
        colliderAreaSize = new[] { new Vector2(100, 80) },
        colliderScales = new[] { Vector3.One },
        sfxKeys = new[] { "boil" },
        onDisableCloseSfxSettings = new[] { true },
        pscStandByGoIndices = new[] { -1, 0 },
        pscRunningGoIndices = new[] { 1, -1 },
        pscOnRunningSfxKeys = new[] { "", "" },
        pscOnCompleteSfxKeys = new[] { "", "" },
        pscOnOvercookSfxKeys = new[] { "", "" },
        pscDeactiveStates = new[] { false, true },
    };

    [Fact]
    public void ItemIsAssembledFromItsRecord()
    {
        var images = new ImageSeriObj { seriDataList = { StageTestKit.Sprite("body", 0, 0, 32, 32), StageTestKit.Sprite("glow", 32, 0, 32, 32) } };
        PublishAndCache(103, StageTestKit.SmallPackage(images, new PrefabSeriObj { seriDataList = { Record() } }));
        Manager.ChangeLoadMode(ResourceManager.ELoadMode.HotReload);
        Assert.True(Load(103).result);

        StageKitchenItemParts? bound = null;
        // The hook is static and hands over the built parts, which lets the test compare them with
        // the components on the finished object. The finally block clears it so later tests do not
        // run this callback.
        StageKitchenItemBuilder.Binder = p => bound = p;
        try
        {
            var root = Manager.InstantiatePrefab(103, "kitchen_test_pot_1");
            Assert.NotNull(root);
            Assert.Equal("kitchen_test_pot_1", root!.name);
            Assert.IsType<Zov.Engine.UI.RectTransform>(root.transform);
            // Children are created group by group: images, slot points, tap area, sounds. The
            // GetChild(4) and GetChild(5) calls below depend on this order.
            string[] names = { "img_0", "img_1", "DummyPoint00", "DummyPoint01", "ColliderArea_0", "sfx_0" };
            Assert.Equal(names, Enumerable.Range(0, root.transform.childCount).Select(i => root.transform.GetChild(i).name));
            Utilities.ForEachTransformAndChildren(root.transform, t => { Assert.Equal(ResourceManager.kKitchenItemLayer, t.gameObject.layer); return true; });

            Assert.NotNull(bound);
            Assert.Equal("body", bound!.images[0].sprite!.name);
            Assert.False(bound.images[0].raycastTarget);
            // The second active state in the record is false, so "glow" starts hidden.
            Assert.False(bound.images[1].gameObject.activeSelf);
            Assert.Equal(new Vector3(10, 20, 0), bound.images[1].transform.localPosition);
            Assert.Equal(2, bound.slotDummyPoints.Length);
            Assert.Equal(new Vector3(20, 5, 0), bound.slotDummyPoints[1].localPosition);
            Assert.Same(bound.images[1].gameObject, bound.processingObjects[0].runningGo);
            Assert.Null(bound.processingObjects[0].standByGo);
            Assert.Null(bound.processingObjects[1].runningGo);
            Assert.Same(bound.images[0].gameObject, bound.processingObjects[1].standByGo);
            Assert.Equal(("boil", true), (bound.sounds[0].sfxKey, bound.sounds[0].onDisableCloseSfx));
            // The tap area is a fully transparent image that takes raycasts, while the "body"
            // picture does not. Touches are thus decided by the collider size and not by the drawn
            // shape.
            var area = root.transform.GetChild(4).GetComponent<Zov.Engine.UI.Image>()!;
            Assert.True(area.raycastTarget);
            Assert.Equal(0f, area.color.a);

            var item = root.GetComponent<GameplayZovItem>()!;
            Assert.True(root.activeSelf);
            Assert.Equal(4102, item.makeDataId);
            Assert.Equal(2, item.slots.Length);
            Assert.Same(bound.slotDummyPoints[0], item.slotDummyPoints[0]);
            // The record gives no progressHudDummyPoints, and the item has no progress displays
            // although it has two slots.
            Assert.Empty(item.slotProgressHuds);
            Assert.True(item.needProcessConfig);
            Assert.Same(bound.images[1].gameObject, item.processingConfigs[0].runningGo);
            Assert.True(item.processingConfigs[1].processObjectDeactive);
            Assert.Equal("boil", root.transform.GetChild(5).GetComponent<OnEnablePlaySFX>()!.sfxKey);

            Assert.Null(Manager.InstantiatePrefab(103, "no_such_item"));
        }
        finally
        {
            StageKitchenItemBuilder.Binder = null;
        }
    }
}

/// <summary>
/// Separates failures the player may retry from those where another try is not offered: an
/// unreachable server is retryable, a package that does not match its digest is not.
/// </summary>
public class StageDownloadRetryTests : StageEngineTest
{
    [Fact]
    public void ServerDownAtStartThenBackLetsThePlayerRetry()
    {
        // Nothing has been published yet, so the server cannot answer with a version and counts as
        // not connectable.
        Run(Manager.Initialize());
        Assert.False(Manager.IsCdnServerConnectable);
        var first = new ResourceManager.AsyncResult();
        Run(Manager.DownloadStage(103, null, first));
        Assert.False(first.result);
        Assert.True(first.IsRetryable);

        var zip = StageTestKit.SmallPackage(new ImageSeriObj());
        Server.SetServerFile("version.txt", "2");
        Server.SetServerFile("103.zip", zip);
        Server.SetServerFile("md5.txt", $"android_130_103.zip|{TestZip.Md5(zip)}\n");
        var retry = new ResourceManager.AsyncResult();
        // Initialize is not called again, so DownloadStage itself has to recover from the failed
        // start once the server answers.
        Run(Manager.DownloadStage(103, null, retry));
        Assert.True(retry.result);
        Assert.True(Manager.HasStageCache(103));
    }

    [Fact]
    public void DownloadThatFailsItsCheckIsNotRetryableAndNotCached()
    {
        Server.SetServerFile("version.txt", "2");
        Run(Manager.Initialize());
        var zip = StageTestKit.SmallPackage(new ImageSeriObj());
        Server.SetServerFile("103.zip", zip);
        // The digest has the 32 characters of an MD5 but does not match the zip, so the failure is
        // Mismatch and nothing is left in the cache.
        Server.SetServerFile("md5.txt", $"android_130_103.zip|{new string('a', 32)}\n");
        var holder = new ResourceManager.AsyncResult();
        Run(Manager.DownloadStage(103, null, holder));
        Assert.Equal(ResourceManager.EContentFailure.Mismatch, holder.failure);
        Assert.False(holder.IsRetryable);
        Assert.False(Manager.HasStageCache(103));
    }
}
