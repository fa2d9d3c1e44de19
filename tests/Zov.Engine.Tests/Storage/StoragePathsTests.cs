/*
 * Checks how StoragePaths chooses the data folder, once with Resolve given its inputs by hand and
 * once with raw program arguments, which set static state that the test must clear again.
 */
namespace Zov.Engine.Tests.Storage;

public class StoragePathsTests
{
    [Theory]
    [InlineData(null, null, null, StoragePaths.Platform.Linux, "/home/p/.local/share/ZovKitchen")]
    [InlineData(null, null, "/data/xdg", StoragePaths.Platform.Linux, "/data/xdg/ZovKitchen")]
    [InlineData(null, null, "relative/xdg", StoragePaths.Platform.Linux, "/home/p/.local/share/ZovKitchen")]
    [InlineData(null, "/env/dir", "/data/xdg", StoragePaths.Platform.Linux, "/env/dir")]
    [InlineData("/cmd/dir", "/env/dir", "/data/xdg", StoragePaths.Platform.Linux, "/cmd/dir")]
    [InlineData(null, null, null, StoragePaths.Platform.MacOS, "/home/p/Library/Application Support/ZovKitchen")]
    [InlineData(null, "  ", null, StoragePaths.Platform.Linux, "/home/p/.local/share/ZovKitchen")]
    public void FolderFollowsCommandLineThenEnvironmentThenPlatform(string? cmd, string? env, string? xdg,
        StoragePaths.Platform platform, string expected)
    {
        // GetValueOrDefault returns null both for a null value and for a missing key, so a null in
        // the inline data acts as a variable that is not set.
        var vars = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/p",
            [StoragePaths.EnvironmentVariable] = env,
            ["XDG_DATA_HOME"] = xdg,
        };
        string actual = StoragePaths.Resolve(cmd, k => vars.GetValueOrDefault(k), platform);
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(new[] { "--frames", "3", "--data-dir", "/tmp/a" }, true, "/tmp/a")]
    [InlineData(new[] { "--data-dir=/tmp/b" }, true, "/tmp/b")]
    [InlineData(new[] { "--data-dir" }, false, null)]
    [InlineData(new[] { "--data-dir=" }, false, null)]
    public void CommandLineOptionSetsTheFolder(string[] args, bool ok, string? expected)
    {
        // The chosen folder is static state, so it is cleared before the call and again in the
        // finally block; otherwise /tmp/a from one case could still apply in a later one, even
        // after a failed assertion.
        try
        {
            StoragePaths.SetCommandLineDirectory(null);
            Assert.Equal(ok, StoragePaths.ApplyCommandLine(args));
            // Refused arguments have no expected folder, so only the false result is checked for
            // them.
            if (expected != null)
                Assert.Equal(expected, StoragePaths.DataDirectory);
        }
        finally
        {
            StoragePaths.SetCommandLineDirectory(null);
        }
    }
}
