/*
 * Simulates a full disk by capping the store's file at its current size, then lifting the cap.
 * Saves made under the cap must fail while the changes stay in memory, and a second store opened
 * on the folder must still read the last good save. After the cap is lifted one Save writes
 * everything held, and a reopen confirms it.
 */
using Zov.Engine.Storage;

namespace Zov.Engine.Tests.Storage;

/// <summary>A store whose file cannot grow (a full disk) holds its changes, keeps the old save whole and writes everything once it can.</summary>
public class FullDiskTests
{
    [Fact]
    public void ChangesMadeWhileTheDiskIsFullAreHeldAndWrittenWhenSpaceReturns()
    {
        using var dir = new TempFolder();
        var reports = new List<string>();
        using (var store = KeyValueStore.Open(dir.Path, report: reports.Add))
        {
            // These 50 keys and zov_gold make the 51 entries of the last good save.
            for (int i = 0; i < 50; i++)
                store.SetInt("zov_old_" + i, i);
            store.SetInt("zov_gold", 100);
            Assert.True(store.Save());

            store.LimitToCurrentSize(true);
            // Forty of these per round come to 80,000 characters, too much to fit without the file
            // growing.
            var bulk = new string('x', 2000);
            for (int round = 0; round < 3; round++)
            {
                // Each round overwrites a key, adds keys and deletes one, so all three kinds of
                // change have to survive a failed save. After the third round zov_gold is 202.
                store.SetInt("zov_gold", 200 + round);
                for (int i = 0; i < 40; i++)
                    store.SetString($"zov_new_{round}_{i}", bulk);
                store.DeleteKey("zov_old_" + round);
                Assert.False(store.Save());
                Assert.Equal("the disk is full", store.SaveProblem);
                Assert.True(store.HasUnsavedChanges);
            }
            // Told once for the whole stretch, not once per save.
            Assert.Single(reports);
            Assert.Contains("failed", reports[0]);

            // Meanwhile the file still holds the last finished save.
            using (var reader = KeyValueStore.Open(dir.Path))
            {
                Assert.Null(reader.StartupProblem);
                Assert.Equal(100, reader.GetInt("zov_gold"));
                Assert.Equal(51, reader.Count);
            }

            store.LimitToCurrentSize(false);
            // No new change is needed: the held ones go out with this save. Recovery adds no
            // report, so the count stays at one.
            Assert.True(store.Save());
            Assert.Null(store.SaveProblem);
            Assert.False(store.HasUnsavedChanges);
            Assert.Single(reports);
        }
        using (var store = KeyValueStore.Open(dir.Path))
        {
            Assert.Equal(202, store.GetInt("zov_gold"));
            Assert.Equal(new string('x', 2000), store.GetString("zov_new_0_0"));
            Assert.Equal(new string('x', 2000), store.GetString("zov_new_2_39"));
            Assert.False(store.HasKey("zov_old_0"));
            Assert.False(store.HasKey("zov_old_2"));
            Assert.Equal(3, store.GetInt("zov_old_3"));
            // 51 saved, less 3 deleted, plus 3 rounds of 40 new keys: 168.
            Assert.Equal(51 - 3 + 120, store.Count);
        }
    }
}
