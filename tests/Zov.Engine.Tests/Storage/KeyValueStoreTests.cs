/*
 * Tests the on-disk key-value store by writing through one instance, disposing it and reading the
 * folder back through another, so results come from the file and not from memory. Changes are
 * visible to reads at once but reach the disk only through Save. The damage tests spoil the file
 * between two opens and expect it to be moved aside with a fresh store in its place.
 * StoreCopyTests covers CopyStore, which must take the last save without altering the source.
 */
using Zov.Engine.Storage;

namespace Zov.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    [Fact]
    public void SavedValuesOfEveryKindComeBackAfterReopen()
    {
        using var dir = new TempFolder();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            store.SetInt("zov_lv", 7);
            store.SetInt("zov_min", int.MinValue);
            store.SetFloat("zov_bgm_volume", 0.3f);
            store.SetFloat("zov_nan", float.NaN);
            store.SetString("zov_language", "zh_CN");
            store.SetString("zov_empty", "");
            // Quotes and SQL text would break a statement built by joining strings, and the other
            // characters check that non-ASCII text survives.
            store.SetString("zov_unicode", "Ёж 中文 '; DROP TABLE kv; --");
            Assert.True(store.Save());
        }
        using (var store = KeyValueStore.Open(dir.Path))
        {
            Assert.Null(store.StartupProblem);
            Assert.Equal(7, store.GetInt("zov_lv"));
            Assert.Equal(int.MinValue, store.GetInt("zov_min"));
            Assert.Equal(0.3f, store.GetFloat("zov_bgm_volume"));
            // NaN is not equal to itself, so it is tested with IsNaN.
            Assert.True(float.IsNaN(store.GetFloat("zov_nan")));
            Assert.Equal("zh_CN", store.GetString("zov_language"));
            Assert.True(store.HasKey("zov_empty"));
            Assert.Equal("", store.GetString("zov_empty", "default"));
            Assert.Equal("Ёж 中文 '; DROP TABLE kv; --", store.GetString("zov_unicode"));
            Assert.Equal(7, store.Count);
        }
    }

    [Fact]
    public void ChangesNotSavedAreNotOnDisk()
    {
        using var dir = new TempFolder();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            store.SetInt("a", 1);
            store.Save();
            // These two changes are never saved, and disposing the store does not save them. The
            // reopen below must see the first value of "a" and no "b".
            store.SetInt("a", 2);
            store.SetInt("b", 3);
            Assert.True(store.HasUnsavedChanges);
            // Reads on the same instance already see the unsaved value.
            Assert.Equal(2, store.GetInt("a"));
        }
        using (var store = KeyValueStore.Open(dir.Path))
        {
            Assert.Equal(1, store.GetInt("a"));
            Assert.False(store.HasKey("b"));
        }
    }

    [Fact]
    public void ReadOfAnotherKindGivesTheDefaultAndALaterWriteReplacesTheKind()
    {
        using var dir = new TempFolder();
        using var store = KeyValueStore.Open(dir.Path);
        store.SetInt("k", 5);
        // The stored int is not converted: a read as another kind returns the caller's default, as
        // if the key were absent.
        Assert.Equal(9f, store.GetFloat("k", 9f));
        Assert.Equal("d", store.GetString("k", "d"));
        // A write replaces the kind as well as the value, so from here the int read falls back to
        // its default.
        store.SetString("k", "five");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));
        Assert.Equal(4, store.GetInt("absent", 4));
    }

    [Fact]
    public void DeletesReachTheDiskAtSave()
    {
        using var dir = new TempFolder();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            store.SetInt("keep", 1);
            store.SetInt("gone", 2);
            store.SetInt("written_then_deleted", 3);
            store.Save();
            store.DeleteKey("gone");
            // Set and deleted between two saves, so this key must never show up in the file.
            store.SetInt("new_then_deleted", 4);
            store.DeleteKey("new_then_deleted");
            // Deleted and then set again before the save: the last operation wins, so the file
            // must hold 5 and the earlier delete must not remove it.
            store.DeleteKey("written_then_deleted");
            store.SetInt("written_then_deleted", 5);
            store.Save();
        }
        using (var store = KeyValueStore.Open(dir.Path))
        {
            Assert.True(store.HasKey("keep"));
            Assert.False(store.HasKey("gone"));
            Assert.False(store.HasKey("new_then_deleted"));
            Assert.Equal(5, store.GetInt("written_then_deleted"));
        }
    }

    [Fact]
    public void DeleteAllClearsTheFileAtSaveAndKeepsLaterWrites()
    {
        using var dir = new TempFolder();
        using (var store = KeyValueStore.Open(dir.Path))
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.Save();
            // Reads find nothing straight away, while the file is cleared at the next Save. The
            // write of "c" comes after the clear and must outlast it, leaving one key.
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            store.SetInt("c", 3);
            store.Save();
        }
        using (var store = KeyValueStore.Open(dir.Path))
        {
            Assert.False(store.HasKey("a"));
            Assert.False(store.HasKey("b"));
            Assert.Equal(3, store.GetInt("c"));
            Assert.Equal(1, store.Count);
        }
    }

    /// <summary>
    /// These names must match the cases in Damage. A name without a case would leave the file
    /// whole, and the test would fail for want of a startup problem.
    /// </summary>
    public static TheoryData<string> Damages => new() { "not_a_database", "pages_overwritten", "truncated" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsKeptAsideAndAFreshStoreStarts(string damage)
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, KeyValueStore.DefaultFileName);
        using (var store = KeyValueStore.Open(dir.Path))
        {
            // Over 120,000 characters in all, so the file reaches well past the range that
            // "pages_overwritten" spoils.
            for (int i = 0; i < 3000; i++)
                store.SetString("key_" + i, new string('x', 40) + i);
            store.Save();
        }
        Damage(file, damage);
        // Read after the damage, to prove that the file set aside is kept byte for byte.
        byte[] damagedBytes = File.ReadAllBytes(file);

        var reports = new List<string>();
        // A fixed clock makes the side file's name predictable: its suffix is the date and time
        // down to the second.
        var clock = new DateTime(2026, 12, 27, 14, 5, 9);
        using (var store = KeyValueStore.Open(dir.Path, report: reports.Add, clock: () => clock))
        {
            Assert.NotNull(store.StartupProblem);
            Assert.Equal(file + ".damaged-20261227-140509", store.DamagedFilePath);
            Assert.Contains(store.DamagedFilePath!, store.StartupProblem);
            Assert.Single(reports);
            Assert.Equal(damagedBytes, File.ReadAllBytes(store.DamagedFilePath!));
            // The fresh store is a real file and not an in-memory fallback, so the save below
            // succeeds.
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            store.SetInt("fresh", 1);
            Assert.True(store.Save());
        }
        using (var store = KeyValueStore.Open(dir.Path))
        {
            // The damage is reported by the open that found it, not again by the next one.
            Assert.Null(store.StartupProblem);
            Assert.Equal(1, store.GetInt("fresh"));
        }
    }

    /// <summary>
    /// Expects the store to be closed, so that nothing writes to the file behind its back.
    /// </summary>
    static void Damage(string file, string damage)
    {
        switch (damage)
        {
            case "not_a_database":
                File.WriteAllText(file, "this is not a save file at all, just some text that is long enough to be a header");
                break;
            case "pages_overwritten":
                using (var fs = new FileStream(file, FileMode.Open, FileAccess.Write))
                {
                    // Leaves the first 4096 bytes intact and spoils bytes 4096 to 12287, so the
                    // file still begins like a valid one and the damage lies deeper.
                    fs.Position = 4096;
                    var junk = new byte[8192];
                    // The fixed seed repeats the same junk on each run.
                    new System.Random(1).NextBytes(junk);
                    fs.Write(junk);
                }
                break;
            case "truncated":
                // Keeps the first third of the file, so the start is valid but later content is
                // missing.
                using (var fs = new FileStream(file, FileMode.Open, FileAccess.Write))
                    fs.SetLength(fs.Length / 3);
                break;
        }
    }

    [Fact]
    public void TwoDamagesInTheSameSecondKeepBothFiles()
    {
        using var dir = new TempFolder();
        string file = Path.Combine(dir.Path, KeyValueStore.DefaultFileName);
        // Both opens see the same second and would get the same side name; the store has to pick
        // another for the second file or it would lose the first.
        var clock = new DateTime(2026, 1, 2, 3, 4, 5);
        var moved = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            File.WriteAllText(file, "garbage number " + i + new string('!', 200));
            // Disposed at the end of each pass, before the next pass writes the file again.
            using var store = KeyValueStore.Open(dir.Path, clock: () => clock);
            moved.Add(store.DamagedFilePath!);
        }
        Assert.NotEqual(moved[0], moved[1]);
        Assert.All(moved, p => Assert.True(File.Exists(p)));
    }

    [Fact]
    public void AFolderThatCannotBeMadeRunsInMemoryAndSaysSo()
    {
        using var dir = new TempFolder();
        // A plain file where a parent folder is needed makes creating the folder impossible.
        string blocker = Path.Combine(dir.Path, "blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var reports = new List<string>();
        using var store = KeyValueStore.Open(Path.Combine(blocker, "sub"), report: reports.Add);
        Assert.False(store.IsPersistent);
        Assert.NotNull(store.StartupProblem);
        Assert.Single(reports);
        // In memory, sets and reads still work, but Save returns false and the changes stay marked
        // as unsaved, so the caller can tell that nothing was kept.
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
    }
}

public class StoreCopyTests
{
    // A developer run plays on a copy: what it writes never reaches the save it was copied from,
    // even while the source stays open with saved changes in its log.
    [Fact]
    public void ACopyHoldsTheLastSaveAndItsChangesStayInTheCopy()
    {
        using var dir = new TempFolder();
        string player = Path.Combine(dir.Path, "player");
        // The scratch folder lies inside the player's folder, so the copy has to work with the
        // target nested under its source.
        string scratch = Path.Combine(player, "scene-run");
        using (var old = KeyValueStore.Open(scratch))
        {
            // An old key in the target: it must be gone after the copy, which shows that the copy
            // replaces and does not merge.
            old.SetInt("zov_left_over", 1);
            old.Save();
        }
        using var source = KeyValueStore.Open(player);
        source.SetInt("zov_daily_quest_id_0", 7001);
        source.SetString("zov_language", "ru");
        Assert.True(source.Save());
        // Held only in the source's memory, so the copy must not contain it.
        source.SetInt("zov_unsaved", 5);
        // Covers the main file alone, not the log beside it; the reopen at the end checks the
        // saved value as well.
        byte[] before = File.ReadAllBytes(source.FilePath);

        // Null means no problem. The source is still open here, so its last save must be picked up
        // even if part of it is still in the log.
        Assert.Null(KeyValueStore.CopyStore(player, scratch));
        using (var copy = KeyValueStore.Open(scratch))
        {
            Assert.Null(copy.StartupProblem);
            Assert.Equal(7001, copy.GetInt("zov_daily_quest_id_0"));
            Assert.Equal("ru", copy.GetString("zov_language"));
            Assert.False(copy.HasKey("zov_unsaved"));
            Assert.False(copy.HasKey("zov_left_over"));
            copy.SetInt("zov_daily_quest_id_0", 0);
            copy.DeleteAll();
            Assert.True(copy.Save());
        }
        Assert.Equal(before, File.ReadAllBytes(source.FilePath));
        // Closed here so the reopen reads from disk. The using declaration disposes it again at
        // the end, so a second Dispose must be harmless.
        source.Dispose();
        using var reopened = KeyValueStore.Open(player);
        Assert.Equal(7001, reopened.GetInt("zov_daily_quest_id_0"));
    }

    [Fact]
    public void NoSaveToCopyLeavesTheCopyEmptyAndADamagedOneStaysAsItWas()
    {
        using var dir = new TempFolder();
        string scratch = Path.Combine(dir.Path, "scratch");
        using (var old = KeyValueStore.Open(scratch))
        {
            old.SetInt("zov_left_over", 1);
            old.Save();
        }
        // A missing source is not an error: the call returns null and the old target file is
        // removed, so the run starts empty.
        Assert.Null(KeyValueStore.CopyStore(Path.Combine(dir.Path, "none"), scratch));
        Assert.False(File.Exists(Path.Combine(scratch, KeyValueStore.DefaultFileName)));

        string damaged = Path.Combine(dir.Path, "damaged");
        Directory.CreateDirectory(damaged);
        // The cast wraps past 255, for example 37 * 7 = 259 becomes 3, giving a fixed pattern that
        // is no database.
        byte[] junk = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(Path.Combine(damaged, KeyValueStore.DefaultFileName), junk);
        KeyValueStore.CopyStore(damaged, scratch);
        // The copy finds the damage and moves its own file aside; the source is never touched.
        using (var copy = KeyValueStore.Open(scratch))
            Assert.NotNull(copy.StartupProblem);
        Assert.Equal(junk, File.ReadAllBytes(Path.Combine(damaged, KeyValueStore.DefaultFileName)));
        // One file means that neither a log nor a side file was created next to the damaged
        // source.
        Assert.Single(Directory.GetFiles(damaged));
    }
}
