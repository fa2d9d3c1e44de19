/*
 * Tests PlayerPrefs, the static front of the key-value store, together with the engine's start,
 * quit and reset. A quit runs the objects' quit callbacks, saves and closes the store; a reset
 * alone closes it and drops what was not saved. The store is shared by the whole process, so each
 * test works in its own folder and the class closes the store before removing that folder.
 */
using Zov.Engine.Storage;

namespace Zov.Engine.Tests.Storage;

public sealed class PlayerPrefsTests : IDisposable
{
    readonly TempFolder mDir = new();

    public void Dispose()
    {
        // The store is static and would outlive this instance, so it is closed before its folder
        // is deleted.
        PlayerPrefs.Close();
        mDir.Dispose();
    }

    [Fact]
    public void AQuitClosesTheStoreAfterTheQuitCallbacksAndLeavesOnlyTheFile()
    {
        string folder = Path.Combine(mDir.Path, "persistent");
        EngineLoop.Initialize(new EngineOptions { PersistentDataPath = folder, TemporaryCachePath = Path.Combine(mDir.Path, "tmp") });
        try
        {
            new GameObject("saver").AddComponent<SaveOnQuit>();
            EngineLoop.Step(1f / 60f);
            PlayerPrefs.SetInt("zov_lv", 4);
            PlayerPrefs.Save();
            // The log exists while the store is open, so its absence after the shutdown proves a
            // proper close.
            Assert.True(File.Exists(PlayerPrefs.FilePath + "-wal"));
            EngineLoop.Shutdown();
            Assert.Equal(["prefs.sqlite"], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally
        {
            // Engine state is static too; resetting in finally keeps a failed assertion from
            // leaking a running engine into later tests.
            EngineLoop.Reset();
        }
        PlayerPrefs.Open(folder);
        Assert.Equal(4, PlayerPrefs.GetInt("zov_lv"));
        // Written only by the quit callback, so finding it shows that the store was still open
        // when the callback ran.
        Assert.Equal(1, PlayerPrefs.GetInt("saved_on_quit"));
    }

    /// <summary>
    /// Writes and saves during the quit itself; these values would be lost if the store closed
    /// first.
    /// </summary>
    sealed class SaveOnQuit : MonoBehaviour
    {
        protected override void OnApplicationQuit()
        {
            PlayerPrefs.SetInt("saved_on_quit", 1);
            PlayerPrefs.Save();
        }
    }

    [Fact]
    public void TheStoreLivesInTheEnginesDataFolderAQuitSavesItAndAResetClosesIt()
    {
        string folder = Path.Combine(mDir.Path, "persistent");
        using (var host = new HeadlessHost(options: new EngineOptions { PersistentDataPath = folder, TemporaryCachePath = Path.Combine(mDir.Path, "tmp") }))
        {
            PlayerPrefs.SetInt("zov_lv", 4);
            PlayerPrefs.SetString("left_unsaved", "x");
            Assert.Equal(Path.Combine(folder, KeyValueStore.DefaultFileName), PlayerPrefs.FilePath);
            PlayerPrefs.DeleteKey("left_unsaved");
            PlayerPrefs.Save();
            // Set after the last explicit Save, so only the save made by the shutdown can put it
            // in the file.
            PlayerPrefs.SetInt("zov_exp", 9);
        }
        // The host's shutdown saved and closed the store, as every quit does; the next use reads the file again.
        PlayerPrefs.Open(folder);
        Assert.Equal(4, PlayerPrefs.GetInt("zov_lv"));
        Assert.Equal(9, PlayerPrefs.GetInt("zov_exp"));
        Assert.False(PlayerPrefs.HasKey("left_unsaved"));
        Assert.Null(PlayerPrefs.StartupProblem);

        // A reset alone (no quit) closes without saving.
        PlayerPrefs.SetInt("zov_star", 3);
        // No quit runs here, so zov_star is dropped with the closed store.
        EngineLoop.Reset();
        PlayerPrefs.Open(folder);
        Assert.False(PlayerPrefs.HasKey("zov_star"));
    }

    [Fact]
    public void GenerationMovesWhenTheWholeContentMayHaveChanged()
    {
        PlayerPrefs.Open(mDir.Path);
        // A cache can compare this number to learn when to drop its content: single writes and
        // saves leave it alone, while DeleteAll and a new Open change it.
        long g0 = PlayerPrefs.Generation;
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        Assert.Equal(g0, PlayerPrefs.Generation);
        PlayerPrefs.DeleteAll();
        long g1 = PlayerPrefs.Generation;
        Assert.NotEqual(g0, g1);
        PlayerPrefs.Open(mDir.Path);
        Assert.NotEqual(g1, PlayerPrefs.Generation);
    }

    [Fact]
    public void ADamagedFileIsReportedThroughTheFacade()
    {
        // Text that is no database, so the open has to set the file aside.
        File.WriteAllText(Path.Combine(mDir.Path, KeyValueStore.DefaultFileName), new string('#', 300));
        var problems = new List<string>();
        // The sink is static, so the previous one is kept and put back in finally for the other
        // tests.
        var sink = PlayerPrefs.ProblemSink;
        PlayerPrefs.ProblemSink = problems.Add;
        try
        {
            PlayerPrefs.Open(mDir.Path);
            Assert.NotNull(PlayerPrefs.StartupProblem);
            Assert.Single(problems);
            Assert.Single(Directory.GetFiles(mDir.Path, KeyValueStore.DefaultFileName + ".damaged-*"));
        }
        finally
        {
            PlayerPrefs.ProblemSink = sink;
        }
    }
}
