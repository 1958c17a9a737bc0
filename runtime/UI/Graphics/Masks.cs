using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>Clips the graphics below it to its rectangle, for drawing and for pointer rays.</summary>
public sealed class RectMask2D : Component, IClipper
{
    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The mask on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    public Rect ClipRect => UIGeometry.ScreenRect(RectTransform);
}

/// <summary>
/// Clips the graphics below it to its rectangle (the shape of its graphic is not used); with
/// <see cref="ShowMaskGraphic"/> off, its own graphic is not drawn but still catches pointer rays.
/// </summary>
public sealed class Mask : Component, IClipper
{
    [SerializeField] private bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set => showMaskGraphic = value; }

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The mask on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    public Rect ClipRect => UIGeometry.ScreenRect(RectTransform);
}

/// <summary>A component that clips what is below it to a screen rectangle.</summary>
public interface IClipper
{
    bool IsActiveAndEnabled { get; }

    Rect ClipRect { get; }
}
