using Runtime.Scenes;

namespace Veltrane.UI;

/// <summary>
/// Marks a screen-space canvas of the UI root. The engine places only root canvases on the screen, so the UI's
/// canvases stand at the root of the scene that survives loads, and the UI root they belong to removes them with it.
/// </summary>
public sealed class UIRootCanvas : Component
{
    /// <summary>The UI root object ("Core UI") the canvas belongs to.</summary>
    public GameObject? owner;

    /// <summary>Destroys every canvas that belongs to <paramref name="owner"/>.</summary>
    public static void DestroyCanvasesOf(GameObject owner)
    {
        foreach (var canvas in Runtime.Engine.Current.FindObjectsOfType<UIRootCanvas>(includeInactive: true))
            if (ReferenceEquals(canvas.owner, owner))
                GameObject.Destroy(canvas.GameObject);
    }
}
