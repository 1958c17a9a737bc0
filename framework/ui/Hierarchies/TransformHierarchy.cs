using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI.Configuration;

namespace Veltrane.UI;

/// <summary>One canvas: windows are siblings under its "SafeArea" rectangle and the render queue is their sibling order.</summary>
public class TransformHierarchy : Hierarchy
{
    public TransformHierarchy(GameObject rootObject, Camera? camera, UIConfigNode configNode)
    {
        var (canvas, safeArea, shrank) = CanvasUtility.CreateCanvasFromConfig(rootObject.Transform, camera, configNode.mainCanvas, configNode);
        RootCanvas = canvas;
        Root = safeArea;
        IsShrankToSafeArea = shrank;
    }

    /// <summary>The windows' common parent: the main canvas's safe-area rectangle.</summary>
    public RectTransform Root { get; }

    public Canvas RootCanvas { get; }

    public override void AssignWindow(Window window)
    {
        window.Transform.SetParent(Root, false);
        window.Canvas = RootCanvas;
    }

    public override void SortWindow(Window window, int index) => window.Transform.SetSiblingIndex(index);

    public override void WindowWasHidden(Window window)
    {
        base.WindowWasHidden(window);
        // Hidden windows wait behind the visible ones.
        if (window.IsAlive && window.Transform.Parent == Root)
            window.Transform.SetSiblingIndex(VisibleWindows.Count);
    }
}
