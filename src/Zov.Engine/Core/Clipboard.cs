namespace Zov.Engine;

/// <summary>The system clipboard's text, through the host's device; without a window it is kept in memory.</summary>
public static class Clipboard
{
    /// <summary>Where the clipboard's text lives.</summary>
    public interface IDevice
    {
        string GetText();
        void SetText(string text);
    }

    private sealed class MemoryDevice : IDevice
    {
        private string mText = "";
        public string GetText() => mText;
        public void SetText(string text) => mText = text;
    }

    /// <summary>Set by the host that has a window; an engine reset goes back to memory.</summary>
    public static IDevice device { get; set; } = new MemoryDevice();

    public static string text
    {
        get => device.GetText();
        set => device.SetText(value ?? "");
    }

    internal static void Reset() => device = new MemoryDevice();
}
