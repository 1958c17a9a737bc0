using System.Numerics;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>One hit of a pointer ray: the element, its canvas and its place in the draw order.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int CanvasOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null;
}
