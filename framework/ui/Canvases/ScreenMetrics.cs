using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>What the safe-area calculation reads of the device: screen size and safe rectangle in pixels, and the model.</summary>
public readonly record struct ScreenMetrics(float Width, float Height, Rect SafeArea, string DeviceModel)
{
    /// <summary>The running engine's screen (on the desktop the safe area is the window).</summary>
    public static ScreenMetrics Current
    {
        get
        {
            var engine = Runtime.Engine.Current;
            return new ScreenMetrics(engine.Screen.Width, engine.Screen.Height, engine.Screen.SafeArea, engine.Device.DeviceModel);
        }
    }
}
