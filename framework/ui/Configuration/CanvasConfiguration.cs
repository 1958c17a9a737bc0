using Runtime.UI;

namespace Veltrane.UI.Configuration;

/// <summary>How one canvas of the UI is built and fitted to the screen; its name is the canvas key of the hierarchy.</summary>
[Serializable]
public class CanvasConfiguration
{
    public string name = "";

    public float referenceResolutionWidth = 1920;

    public float referenceResolutionHeight = 1080;

    public RenderMode renderMode = RenderMode.ScreenSpaceCamera;

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight = 1;

    public float referencePixelsPerUnit = 100;

    public bool graphicRaycaster = true;

    public int planeDistance;

    /// <summary>Treat this canvas as if the safe-area mode were <see cref="SafeAreaMode.Disabled"/>.</summary>
    public bool ignoreSafeArea;
}
