/*
 * Lets the base window logic run against a single canvas by attaching assigned windows to it and
 * moving hidden ones behind the visible range.
 */
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI;

namespace Presentation.Tests.UI;

/// <summary>One canvas; windows are siblings under its root and the render queue is their sibling order.</summary>
public sealed class TestHierarchy : Hierarchy
{
    public TestHierarchy(Canvas canvas) => RootCanvas = canvas;

    public Canvas RootCanvas { get; }

    public override void AssignWindow(Window window)
    {
        window.Transform.SetParent(RootCanvas.Transform, false);
        window.Canvas = RootCanvas;
    }

    public override void SortWindow(Window window, int index) => window.Transform.SetSiblingIndex(index);

    public override void WindowWasHidden(Window window)
    {
        base.WindowWasHidden(window);
        // Uses the count left by the base call: with two windows visible, the hidden one goes to
        // index 2. Destroyed windows and those moved elsewhere are skipped.
        if (window.IsAlive && window.Transform.Parent == RootCanvas.Transform)
            window.Transform.SetSiblingIndex(VisibleWindows.Count);
    }
}
