using Runtime.Rendering;

namespace Project;

/// <summary>The one camera behind the menu and the match: the arena scene's camera.</summary>
public static class FlowCamera
{
    /// <summary>The camera tagged "MainCamera", else the first camera of the loaded scenes.</summary>
    public static Camera? Current() => Camera.Main ?? Camera.AllCameras(Runtime.Engine.Current).FirstOrDefault();
}
