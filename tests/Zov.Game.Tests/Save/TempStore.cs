using Zov.Engine;

namespace Zov.Game.Tests.Save;

/// <summary>Points the key-value store at a fresh temporary folder; closes and deletes it on dispose.</summary>
public sealed class TempStore : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "zov-save-test-" + Guid.NewGuid().ToString("N"));

    public TempStore()
    {
        Directory.CreateDirectory(Folder);
        PlayerPrefs.Open(Folder);
    }

    /// <summary>Closes the store without saving and opens the file again, as a new run would.</summary>
    public void Reopen()
    {
        PlayerPrefs.Close();
        PlayerPrefs.Open(Folder);
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }
}
