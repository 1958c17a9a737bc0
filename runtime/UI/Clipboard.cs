namespace Runtime.UI;

/// <summary>The system clipboard as input fields use it; the desktop host puts in the window's.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard kept in memory (headless and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
