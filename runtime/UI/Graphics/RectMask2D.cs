using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>Clips the graphics below it to its rectangle, for drawing and for pointer rays.</summary>
public sealed class RectMask2D : Component, IClipper
{
    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The mask on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    public Rect ClipRect => UIGeometry.ScreenRect(RectTransform);
}
