using Project.Services;
using Runtime.Rendering;

namespace Project;

/// <summary>The one camera behind the menu and the match: the arena scene's, driven by the main camera controller.</summary>
public static class FlowCamera
{
    /// <summary>
    /// The main camera controller, put on the arena's camera (the one tagged "MainCamera", else the first) and
    /// registered in the project container when there is none yet; null while no scene has a camera.
    /// </summary>
    public static MainCameraController? Ensure()
    {
        if (MainCameraController.Instance is { IsAlive: true } running)
            return running;
        if (SceneCamera() is not { } camera || ProjectDIContainer.Instance is not { } container)
            return null;
        var controller = camera.GameObject.GetComponent<MainCameraController>() ?? camera.GameObject.AddComponent<MainCameraController>();
        controller.Initialize(container);
        if (container.GetReference<MainCameraController>() is null)
            container.Register(controller);
        return controller;
    }

    /// <summary>The camera the match's input and ball camera use.</summary>
    public static Camera? Current() => Ensure()?.Camera ?? SceneCamera();

    private static Camera? SceneCamera() => Camera.Main ?? Camera.AllCameras(Runtime.Engine.Current).FirstOrDefault();
}
