namespace Veltrane.UI.Configuration;

/// <summary>How canvases are fitted to the device's safe area.</summary>
public enum SafeAreaMode
{
    CanvasConfiguration = 0,
    ScreenSafeArea = 1,
    Disabled = 2,
    Hybrid = 3,
}
