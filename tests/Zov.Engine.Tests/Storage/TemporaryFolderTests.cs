/*
 * Starts the engine on two data folders in turn and checks that each run's temporary folder exists
 * inside its own data folder.
 */
namespace Zov.Engine.Tests.Storage;

public sealed class TemporaryFolderTests : IDisposable
{
    readonly TempFolder mDir = new();

    public void Dispose() => mDir.Dispose();

    [Fact]
    public void EachDataFolderGetsItsOwnTemporaryFolderInsideIt()
    {
        string Start(string name)
        {
            string folder = Path.Combine(mDir.Path, name);
            EngineLoop.Initialize(new EngineOptions { PersistentDataPath = folder });
            try
            {
                Assert.True(Directory.Exists(Application.temporaryCachePath));
                // The path is taken relative to the data folder, so "cache" from both runs means
                // first/cache and second/cache, not one shared folder.
                return Path.GetRelativePath(folder, Application.temporaryCachePath);
            }
            finally
            {
                EngineLoop.Reset();
            }
        }

        // Two copies on two folders: clearing one's unpacked files never touches the other's.
        string a = Start("first"), b = Start("second");
        Assert.Equal("cache", a);
        Assert.Equal("cache", b);
    }
}
