/*
 * Supplies CanvasHierarchy with canvases built from one configuration under a shared parent. The
 * hierarchy sets the sorting order of a canvas while it is in use, and the pool resets it on
 * return.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI.Configuration;

namespace Veltrane.UI.Internal;

/// <summary>Canvases of one configuration, made on demand and reused; an idle canvas has sorting order -1.</summary>
public sealed class CanvasObjectPool : BaseObjectPool<Canvas>
{
    private readonly CanvasConfiguration configuration;
    private readonly Transform parent;
    private readonly Camera? camera;
    private readonly UIConfigNode uiConfigNode;

    public CanvasObjectPool(CanvasConfiguration configuration, Transform parent, Camera? camera, UIConfigNode uiConfigNode)
    {
        this.configuration = configuration;
        this.parent = parent;
        this.camera = camera;
        this.uiConfigNode = uiConfigNode;
    }

    protected override Canvas CreateElement()
    {
        var (canvas, _, shrank) = CanvasUtility.CreateCanvasFromConfig(parent, camera, configuration, uiConfigNode);
        canvas.SortingOrder = -1;
        // The hierarchy's constructor looks for "Shrank" in the main canvas's name to set
        // IsShrankToSafeArea, so the two strings must stay in step.
        if (shrank)
            canvas.GameObject.Name += " (Shrank)";
        return canvas;
    }

    protected override void OnObjectReturned(Canvas element)
    {
        base.OnObjectReturned(element);
        // Active canvases are numbered from 0 upwards, so -1 keeps a returned one from sharing an
        // order with them.
        element.SortingOrder = -1;
    }

    /// <summary>
    /// Destroys the whole game object, not just the canvas component.
    /// </summary>
    protected override void DestroyElement(Canvas element) => GameObject.Destroy(element.GameObject);
}
