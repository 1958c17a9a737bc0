namespace Runtime.UI;

/// <summary>How a canvas is drawn (numbers as data stores them).</summary>
public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}
