/*
 * Checks ContentChecker from both sides: the repository's content must yield no issue, and a copy
 * damaged in one known way must yield an issue naming the table, row and field. RepoContent finds
 * the source folder, and BrokenCopy duplicates part of it into a temporary folder that its Dispose
 * deletes. A typical test edits the copy, runs a new checker on its root and searches the issue
 * list. Damage goes beyond wrong values and replaces whole files with oversized, endless or
 * blocking ones.
 */
using System.Text.Json.Nodes;
using Zov.Game.Core;

namespace Zov.Game.Tests;

public sealed class ContentCheckTests : GameTest
{
    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Zov.sln, so the depth of the
    /// build output does not matter. Past the drive root Parent is null and the search throws.
    /// </summary>
    internal static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zov.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void OurContentPasses()
    {
        var issues = new ContentChecker(RepoContent()).Check();
        // The joined issue list becomes the failure message, so a broken table shows up directly
        // in the test output.
        Assert.True(issues.Count == 0, string.Join("\n", issues));
    }

    /// <summary>A copy of the content folder (without art) that a test may break.</summary>
    private sealed class BrokenCopy : IDisposable
    {
        public string Root { get; } = Directory.CreateTempSubdirectory("zov-content-").FullName;

        public BrokenCopy()
        {
            var src = RepoContent();
            // GetFiles does not descend, so only files directly inside these folders are copied. A
            // test that damages a table elsewhere must have its folder added here or copy it
            // itself, as the sound test does.
            foreach (var dir in new[] { "Tables/Json", "Restaurants/101", "StageSources/102/tables", "i18N", "i18N-src" })
            {
                Directory.CreateDirectory(Path.Combine(Root, dir));
                foreach (var f in Directory.GetFiles(Path.Combine(src, dir)))
                    File.Copy(f, Path.Combine(Root, dir, Path.GetFileName(f)));
            }
        }

        /// <summary>
        /// Takes the path without ".json" and rewrites the whole file. A missing file, or one whose
        /// root is not an object, throws before the checker runs.
        /// </summary>
        public void Edit(string file, Action<JsonObject> edit)
        {
            var path = Path.Combine(Root, file + ".json");
            var obj = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            edit(obj);
            File.WriteAllText(path, obj.ToJsonString());
        }

        public void Dispose() => Directory.Delete(Root, true);
    }

    /// <summary>
    /// The expected field need not be the edited one: two dishes in customerNeed1Menu are reported
    /// at customerNeed1Weight, and a wrong endId at beginId. An empty part after "|" stands for an
    /// issue about the row as a whole.
    /// </summary>
    public static TheoryData<string, string, string, string?, string> Breakages => new()
    {
        // file to edit, JSON path "row.field=value" (value as JSON), expected table, row and field, text in the message
        { "Restaurants/101/LevelData", "101.poolID=99", "Restaurants/101/LevelData", "101|poolID", "pool set 99" },
        { "Restaurants/101/LevelData", "103.star2Goal=10", "Restaurants/101/LevelData", "103|star2Goal", "star goals must rise" },
        { "Restaurants/101/LevelData", "104.customerConfig=777", "Restaurants/101/LevelData", "104|customerConfig", "customer row 777" },
        { "Restaurants/101/CustomerData", "101.customerNeed1Menu=\"3001|3003\"", "Restaurants/101/CustomerData", "101|customerNeed1Weight", "2 dishes" },
        { "Restaurants/101/CustomerData", "101.customerNeed1Menu=\"3003\"", "Restaurants/101/CustomerData", "101|customerNeed1Menu", "cannot be made from the kitchen of level 101" },
        { "Restaurants/101/MakeData", "3001.recipe=\"2001|2999\"", "Restaurants/101/MakeData", "3001|recipe", "make id 2999" },
        { "Restaurants/101/UpgradeData", "101111.connectPropID=\"4999\"", "Restaurants/101/UpgradeData", "101111|connectPropID", "make id 4999" },
        { "StageSources/102/tables/UpgradeData", "202111.unlockLevelID=150", "StageSources/102/tables/UpgradeData", "202111|unlockLevelID", "level 150" },
        { "Tables/Json/DailyTask", "3.taskType=40", "Tables/Json/DailyTask", "3|taskType", "task type 40" },
        { "Tables/Json/Achievement", "2.rewardNum=\"1000\"", "Tables/Json/Achievement", "2|rewardNum", "1 amounts for 2 reward kinds" },
        { "Tables/Json/Lottery", "4.rewardType=13", "Tables/Json/Lottery", "4|rewardType", "reward kind 13" },
        { "Tables/Json/WorldMap", "101.name=\"_(\\\"No Such Key\\\")\"", "Tables/Json/WorldMap", "101|name", "\"No Such Key\" is missing in language en_US" },
        { "Tables/Json/PoolConfig", "1.endId=11", "Tables/Json/PoolConfig", "1|beginId", "pool prototype 11" },
        { "Tables/Json/Prop", "12.ID=13", "Tables/Json/Prop", "12|", "decimal text of the row's id 13" },
    };

    /// <summary>
    /// Applies one change to a fresh copy and looks for the matching issue.
    /// "104.customerConfig=777" splits into row "104", field "customerConfig" and the JSON value
    /// 777.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void BrokenCopyNamesTheRowAndFieldAtFault(string file, string change, string table, string? rowField, string message)
    {
        using var copy = new BrokenCopy();
        // Cuts at the first "=" only, so the value itself may hold "=" or ".". String values need
        // their own JSON quotes, as in recipe="2001|2999".
        var (path, json) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
        var (row, field) = (path[..path.IndexOf('.')], path[(path.IndexOf('.') + 1)..]);
        // The row must already exist, otherwise this throws; a field that is absent would simply
        // be added.
        copy.Edit(file, o => o[row]!.AsObject()[field] = JsonNode.Parse(json));

        var issues = new ContentChecker(copy.Root).Check();

        var parts = rowField!.Split('|');
        var expectedField = parts[1].Length == 0 ? null : parts[1];
        // One change may cause several issues, so it is enough that the expected one is among
        // them.
        Assert.Contains(issues, i => i.Table == table && i.Row == parts[0] && i.Field == expectedField && i.Message.Contains(message));
    }

    [Fact]
    public void MissingTranslationAndBadTableFileAreReported()
    {
        using var copy = new BrokenCopy();
        var checker = new ContentChecker(copy.Root);
        var en = I18nFile.Read(File.ReadAllBytes(Path.Combine(copy.Root, "i18N/en_US_i10n")));
        // A separate copy of the English table less one key, so "Grill" is the only difference
        // between the languages and the issue can only come from its absence in ru.
        var ru = new Dictionary<string, string>(en);
        ru.Remove("Grill");
        checker.Languages["en_US"] = en;
        checker.Languages["ru"] = ru;
        var issues = checker.Check();
        Assert.Contains(issues, i => i.Table == "Restaurants/101/UpgradeData" && i.Row == "101111" && i.Field == "name" && i.Message.Contains("\"Grill\" is missing in language ru"));

        // A text where the id should be a number: the checker must turn the unreadable row into an
        // issue and not throw.
        File.WriteAllText(Path.Combine(copy.Root, "Restaurants/101/MakeData.json"), """{"1001":{"ID":"x"}}""");
        issues = new ContentChecker(copy.Root).Check();
        Assert.Contains(issues, i => i.Table == "Restaurants/101/MakeData" && i.Row == "1001" && i.Field == "ID");
    }

    /// <summary>Makes a file over its cap (sparse: the length is there, the disk blocks are not), endless (/dev/zero) or a pipe with no writer.</summary>
    internal static void Damage(string path, string damage, long cap)
    {
        // Removed first, because neither a symbolic link nor a pipe can be created over an
        // existing file.
        File.Delete(path);
        switch (damage)
        {
            case "over the cap":
                // One byte past the cap, the smallest length that has to be refused.
                using (var f = File.Create(path))
                    f.SetLength(cap + 1);
                break;
            case "endless":
                // Reading this device never reaches an end, so the reader has to stop by counting
                // the bytes it has taken.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "pipe":
                // Opening a pipe for reading blocks until a writer appears. Waiting for mkfifo to
                // exit ensures that the pipe exists before the check starts.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path]))
                    p.WaitForExit();
                break;
        }
    }

    public static TheoryData<string, string, long> Oversized => new()
    {
        // file, damage, its cap
        { "Restaurants/101/MakeData.json", "over the cap", Zov.Engine.BoundedFile.TextBytes },
        { "StageSources/102/tables/LevelData.json", "endless", Zov.Engine.BoundedFile.TextBytes },
        { "Tables/Json/DailyTask.json", "pipe", Zov.Engine.BoundedFile.TextBytes },
        { "i18N/ru_i10n", "over the cap", i18N.kMaxFileBytes },
        { "i18N/zh_CN_i10n", "pipe", i18N.kMaxFileBytes },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task AFileOverItsCapEndlessOrAPipeIsReportedAndTheCheckGoesOn(string file, string damage, long cap)
    {
        // The damage relies on /dev/zero and mkfifo, so on other systems the case ends here.
        if (!OperatingSystem.IsLinux()) return;
        using var copy = new BrokenCopy();
        // The issues of the undamaged copy are the baseline that lets the last assertion tell old
        // ones from new.
        var before = new ContentChecker(copy.Root).Check();
        var path = Path.Combine(copy.Root, file);
        Damage(path, damage, cap);

        // A read that waits or runs on for ever fails the wait.
        var issues = await Task.Run(() => new ContentChecker(copy.Root).Check()).WaitAsync(TimeSpan.FromSeconds(60));

        // Issues name a JSON table without its extension: "Tables/Json/DailyTask.json" becomes
        // "Tables/Json/DailyTask". Language files have no extension and keep their path.
        var table = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^5] : file;
        // Exactly one issue: the file is refused as a whole and adds no complaints about its rows.
        var refused = Assert.Single(issues, i => i.Table == table);
        Assert.Contains(path, refused.Message);
        // The endless file meets the same cap message as the oversized one; only the pipe is
        // refused for its kind.
        Assert.Contains(damage == "pipe" ? "is not a plain file" : $"more than its cap of {cap}", refused.Message);
        // Nothing else is new: the other tables and languages are still checked as before.
        Assert.All(issues, i => Assert.True(i == refused || before.Contains(i), i.ToString()));
    }

    [Fact]
    public void AWheelTableWithANinthRowIsRefused()
    {
        using var copy = new BrokenCopy();
        // The new row has its fields filled in, so the expected complaint is about the number of
        // rows, not about a value.
        copy.Edit("Tables/Json/Lottery", o => o["9"] = JsonNode.Parse("""{"ID":9,"rewardType":1,"rewardNum":10,"chance":5.0}"""));
        var issues = new ContentChecker(copy.Root).Check();
        Assert.Contains(issues, i => i.Table == "Tables/Json/Lottery" && i.Message.Contains("eight segments"));
    }

    [Fact]
    public void DishThatNothingCooksIsReported()
    {
        using var copy = new BrokenCopy();
        // the grill loses its cooking phase: no cooked patty, so no burger
        copy.Edit("Restaurants/101/MakeData", o =>
        {
            // With single ids here, 4002 no longer turns anything into 2003. Dish 3001 needs 2003,
            // so the break is reported twice: at customer row 101, which orders the dish, and at
            // row 2003, which nothing produces any more.
            o["4002"]!["materialID"] = "2002";
            o["4002"]!["productID"] = "2004";
        });

        var issues = new ContentChecker(copy.Root).Check();

        Assert.Contains(issues, i => i.Table == "Restaurants/101/CustomerData" && i.Row == "101" && i.Message.Contains("dish 3001 cannot be made"));
        Assert.Contains(issues, i => i.Table == "Restaurants/101/MakeData" && i.Row == "2003" && i.Field == "ID");
    }

    [Fact]
    public void ASoundTheGamePlaysWithoutAFileFailsTheCheck()
    {
        using var copy = new BrokenCopy();
        // BrokenCopy holds no audio and no package file for restaurant 102, so both are added
        // first. The check that follows proves the added set clean of sound issues, so later ones
        // come from the deletions.
        foreach (var folder in new[] { "Audio/SFX", "Audio/BGM", "StageSources/102" })
        {
            Directory.CreateDirectory(Path.Combine(copy.Root, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(RepoContent(), folder)))
                File.Copy(f, Path.Combine(copy.Root, folder, Path.GetFileName(f)));
        }
        Assert.DoesNotContain(new ContentChecker(copy.Root).Check(), i => i.Message.Contains("sound"));

        // Each deletion takes a different route: a missing clip, missing settings beside an
        // existing clip, and a clip that a package names rather than the list in SoundNames.
        File.Delete(Path.Combine(copy.Root, "Audio/SFX", SoundNames.kCustomerRage + ".wav"));
        File.Delete(Path.Combine(copy.Root, "Audio/BGM", SoundNames.kLevelSunny + ".json"));
        File.Delete(Path.Combine(copy.Root, "Audio/SFX", SoundNames.kPotBoil + ".wav"));
        var issues = new ContentChecker(copy.Root).Check();
        Assert.Contains(issues, i => i.Table == "SoundNames" && i.Message.Contains($"\"{SoundNames.kCustomerRage}\" has no file"));
        Assert.Contains(issues, i => i.Table == "SoundNames" && i.Message.Contains($"\"{SoundNames.kLevelSunny}\" has no playback settings"));
        // The noodle pot of restaurant 102's package names the boiling sound.
        Assert.Contains(issues, i => i.Table == "StageSources/102/prefab_data.json" && i.Field == "pscOnRunningSfxKeys" && i.Message.Contains(SoundNames.kPotBoil));
    }
}
