namespace Veltrane.TesterGUI.Launcher;

/// <summary>A corner zone of the screen, or none.</summary>
public enum ScreenCorner
{
    TopLeft = 0,
    BottomLeft = 1,
    TopRight = 2,
    BottomRight = 3,
    None = 4,
}

/// <summary>The gesture that opens the console: one touch through these corners in order.</summary>
[Serializable]
public class LauncherConfiguration
{
    /// <summary>Once round the screen clockwise from the top left, back to the top left.</summary>
    public List<ScreenCorner> sequence = [ScreenCorner.TopLeft, ScreenCorner.TopRight, ScreenCorner.BottomRight, ScreenCorner.BottomLeft, ScreenCorner.TopLeft];

    /// <summary>Each corner zone's size as a fraction of the screen's width and of its height.</summary>
    public float cornerSize = 0.2f;

    /// <summary>The back key (Escape) closes the open console.</summary>
    public bool allowClosingWithBack = true;
}
