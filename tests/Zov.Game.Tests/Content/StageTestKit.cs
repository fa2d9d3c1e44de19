/*
 * Builds content packages in memory and gives the tests an engine to load them into. StageTestKit
 * turns records into zip bytes, and StageEngineTest publishes those bytes on the test server,
 * caches them and loads them through the manager. Manager routines advance when the host is
 * stepped, which Run does until the routine ends. Log entries from the host are collected in Logs,
 * where tests look for expected warnings and errors.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Zov.Engine;
using Zov.Engine.Rendering;
using Zov.Game;
using Zov.Art.Build.Stage102;
using Zov.Tools.Packer;
using Zov.Game.Core;

namespace Zov.Game.Tests.Content;

/// <summary>Paths of the repository and small stage packages built in code.</summary>
public static class StageTestKit
{
    public static string RepoRoot
    {
        get
        {
            // Climbs from the folder of the test binaries until one holds Zov.sln. Above the
            // drive's root Parent is null, which ends the loop and leads to the exception.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zov.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new DirectoryNotFoundException("repository root not found");
        }
    }

    public static string FixtureContent => Path.Combine(RepoRoot, "tests", "Zov.Game.Tests", "Content", "Fixtures", "content");

    /// <summary>Copies a restaurant's source folder to <paramref name="into"/>/&lt;id&gt;, authors and packs it; returns the zip bytes.</summary>
    public static byte[] AuthorAndBuild(string contentFolder, int stageId, string into)
    {
        var copy = Path.Combine(into, stageId.ToString());
        Utilities.CopyDirectory(Path.Combine(contentFolder, "StageSources", stageId.ToString()), copy, true);
        // BuildZip packs the folder Author has just worked on, so copying, authoring and packing
        // must keep this order. For stage 102 that folder is into/102.
        StageAuthor.Author(copy, contentFolder, stageId);
        return StagePacker.BuildZip(copy);
    }

    public static byte[] Png(int w, int h, Color32 c)
    {
        var pixels = Enumerable.Repeat(c, w * h).ToArray();
        return PngCodec.Encode(pixels, w, h);
    }

    /// <summary>A package with one atlas "a" (64 × 32) and the records given.</summary>
    public static byte[] SmallPackage(ImageSeriObj images, PrefabSeriObj? prefabs = null, StageSceneSeriData? scene = null,
        LocalTableDataSeriData? tables = null, bool withRawImage = false, string? sceneJson = null)
    {
        // Arguments left null become empty records, so the package stays complete. sceneJson wins
        // over scene and is written as it stands, which lets a test pack text that is not valid
        // JSON.
        var entries = new List<(string, byte[])>
        {
            ("stage_scene_data.json", Encoding.UTF8.GetBytes(sceneJson ?? StageJson.Write(scene ?? new StageSceneSeriData()))),
            ("prefab_data.json", Encoding.UTF8.GetBytes(StageJson.Write(prefabs ?? new PrefabSeriObj()))),
            ("image_data.json", Encoding.UTF8.GetBytes(StageJson.Write(images))),
            ("local_table_data.json", Encoding.UTF8.GetBytes(StageJson.Write(tables ?? new LocalTableDataSeriData()))),
            ("atlas/a.png", Png(64, 32, new Color32(200, 100, 50, 255))),
        };
        if (withRawImage) entries.Add(("raw_image/bg.png", Png(8, 8, new Color32(0, 0, 255, 255))));
        return TestZip.Build(entries.ToArray());
    }

    /// <summary>
    /// The rectangle is not checked against the 64 × 32 atlas, so tests can also describe sprites
    /// that do not fit.
    /// </summary>
    public static ImageSeriData Sprite(string key, float x, float y, float w, float h, string atlas = "a") =>
        new() { key = key, isSprite = true, textureName = atlas, rect = new Rect(x, y, w, h), pixelsPerUnit = 100 };
}

/// <summary>A headless engine with fresh managers, a test content server and temporary data folders.</summary>
public class StageEngineTest : ContentTestBase
{
    protected readonly HeadlessHost Host;
    /// <summary>
    /// Set by an initializer, so the list exists before the constructor body creates the host,
    /// whose sink writes to it.
    /// </summary>
    protected readonly List<(LogType Type, string Message)> Logs = new();

    protected StageEngineTest(string? contentPath = null)
    {
        Host = new HeadlessHost(1f / 60f, new EngineOptions
        {
            PersistentDataPath = Persistent,
            TemporaryCachePath = Temporary,
            ContentPath = contentPath ?? Path.Combine(StageTestKit.RepoRoot, "content"),
            LogSink = (t, m, _) => { lock (Logs) { Logs.Add((t, m)); } },
        });
    }

    protected ResourceManager Manager => ResourceManager.Instance!;

    /// <summary>
    /// Evaluated anew on each enumeration, so it reflects the log at that moment.
    /// </summary>
    protected IEnumerable<string> Errors => Logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>Runs a routine on the manager frame by frame until it ends (real-time bound).</summary>
    protected void Run(IEnumerator routine, double maxSeconds = 20)
    {
        var done = false;
        Manager.StartCoroutine(Wrap(routine, () => done = true));
        // The limit is wall-clock time, because stepped frames advance game time by 1/60 s however
        // long they really take. The short sleep leaves time for work outside the frame loop, such
        // as transfers.
        var end = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (!done)
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("routine did not end");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Yields the inner routine as a nested one, so onDone runs after it has finished and ends the
    /// loop in Run.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator routine, Action onDone)
    {
        yield return routine;
        onDone();
    }

    /// <summary>Publishes a package on the test server with its MD5 line and downloads it into the cache.</summary>
    protected void PublishAndCache(int id, byte[] zip)
    {
        Server.SetServerFile(id + ".zip", zip);
        // The line must carry the digest of these exact bytes, or the caching below reports
        // failure and the assertion stops the test.
        Server.SetServerFile("md5.txt", $"android_130_{id}.zip|{TestZip.Md5(zip)}\n");
        var holder = new ResourceManager.AsyncResult();
        Run(Manager.CacheStageZip(id, null, holder));
        Assert.True(holder.result);
    }

    /// <summary>
    /// Returns the holder without asserting, so tests can also examine loads that are meant to
    /// fail.
    /// </summary>
    protected ResourceManager.AsyncResult Load(int id, List<float>? progress = null)
    {
        var holder = new ResourceManager.AsyncResult();
        Run(Manager.LoadStageZip(id, true, progress == null ? null : progress.Add, holder));
        return holder;
    }

    public override void Dispose()
    {
        // The local server is stopped through a static call, while the host still exists, and the
        // base cleans up last.
        ResourceManager.StopLocalServer();
        Host.Dispose();
        base.Dispose();
    }
}
