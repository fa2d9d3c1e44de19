/*
 * Builds stage 102 from fixture content in a temporary folder, packs it as the server would offer
 * it, and checks the bytes, names, checksum and refusals. A separate test covers where the content
 * server's base address comes from. The tests share only the folder layout: sources are built
 * below mRoot into a folder named after the stage, packing reads from there, and Dispose removes
 * the whole tree.
 */
using System.IO.Compression;
using Zov.Game;
using Zov.Tools.Packer;

namespace Zov.Game.Tests.Content;

public class PackerTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance per test, so each test gets its own folder and leftovers cannot
    /// affect another.
    /// </summary>
    private readonly string mRoot = Path.Combine(Path.GetTempPath(), "zov-packer-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void SameSourcesGiveTheSameBytesAndTheServerFolderVerifies()
    {
        var first = StageTestKit.AuthorAndBuild(StageTestKit.FixtureContent, 102, Path.Combine(mRoot, "a"));
        var second = StageTestKit.AuthorAndBuild(StageTestKit.FixtureContent, 102, Path.Combine(mRoot, "b"));
        // The two builds use different folders, so a path or a time of writing that leaked into
        // the output would show up as a difference.
        Assert.Equal(first, second);

        var server = Path.Combine(mRoot, "server");
        StagePacker.Pack(Path.Combine(mRoot, "a", "102"), server, 102, "123456");
        Assert.Equal("123456", File.ReadAllText(Path.Combine(server, "android_130_version.txt")));
        var md5 = File.ReadAllText(Path.Combine(server, "android_130_md5.txt"));
        // The list names the archive "102.zip", without the "android_130_" prefix that the file in
        // the server folder carries.
        Assert.Equal(Utilities.GetMd5(Path.Combine(server, "android_130_102.zip")), Md5List.Find(md5, "102.zip"));

        using var zip = ZipFile.OpenRead(Path.Combine(server, "android_130_102.zip"));
        var names = zip.Entries.Select(e => e.FullName).ToList();
        Assert.Contains("stage_scene_data.json", names);
        Assert.Contains("local_table_data.json", names);
        Assert.Contains(names, n => n.StartsWith("atlas/") && n.EndsWith(".png"));
        Assert.Contains("raw_image/Stage102_Back_1.png", names);
        // Holds the packer to the extractor's own rule for entry names, so the archive can be
        // unpacked by the game.
        Assert.All(names, n => StageZipExtractor.CheckEntryName(n));
    }

    [Fact]
    public void VersionLongerThanSixCharactersIsRefused()
    {
        StageTestKit.AuthorAndBuild(StageTestKit.FixtureContent, 102, mRoot);
        Assert.Throws<ArgumentException>(() => StagePacker.Pack(Path.Combine(mRoot, "102"), Path.Combine(mRoot, "server"), 102, "1.0.0.1"));
    }

    [Fact]
    public void RecordNamingAMissingImageIsRefused()
    {
        StageTestKit.AuthorAndBuild(StageTestKit.FixtureContent, 102, mRoot);
        var source = Path.Combine(mRoot, "102");
        var images = StageJson.Parse<ImageSeriObj>(File.ReadAllText(Path.Combine(source, "image_data.json")));
        // Removes one image record and leaves the records that refer to it, so the error has to
        // come from the cross-check in BuildZip.
        images.seriDataList.RemoveAt(0);
        File.WriteAllText(Path.Combine(source, "image_data.json"), StageJson.Write(images));
        var error = Assert.Throws<InvalidDataException>(() => StagePacker.BuildZip(source));
        Assert.Contains("has no image record", error.Message);
    }

    [Fact]
    public void SettingsFileAndOverrideNameTheBaseAddress()
    {
        Directory.CreateDirectory(Path.Combine(mRoot, "Settings"));
        File.WriteAllText(Path.Combine(mRoot, ContentServerSettings.kSettingsFile), "{\"BaseAddress\":\"https://cdn.example.com/zov\",\"ServeLocally\":false}");
        var read = ContentServerSettings.Load(mRoot);
        Assert.Equal("https://cdn.example.com/zov", read.BaseAddress);
        Assert.False(read.ServeLocally);
        // A folder without a settings file gives the default address instead of an error.
        Assert.Equal(ContentServerSettings.kDefaultBaseAddress, ContentServerSettings.Load(Path.Combine(mRoot, "none")).BaseAddress);

        // The variable outranks the file, which still names the other address. It applies to the
        // whole process, so the finally block must clear it or later loads would see it; setting
        // null deletes it.
        Environment.SetEnvironmentVariable(ContentServerSettings.kBaseAddressVariable, "https://other.example.com");
        try
        {
            Assert.Equal("https://other.example.com", ContentServerSettings.Load(mRoot).BaseAddress);
        }
        finally
        {
            Environment.SetEnvironmentVariable(ContentServerSettings.kBaseAddressVariable, null);
        }
    }

    public override void Dispose()
    {
        // A test that never created the folder raises DirectoryNotFoundException here, which is an
        // IOException and is ignored like a file still in use.
        try { Directory.Delete(mRoot, true); } catch (IOException) { }
        base.Dispose();
    }
}
