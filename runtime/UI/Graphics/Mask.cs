using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Clips the graphics below it to its rectangle (the shape of its graphic is not used); with
/// <see cref="ShowMaskGraphic"/> off, its own graphic is not drawn but still catches pointer rays.
/// </summary>
public sealed class Mask : Component, IClipper
{
    [SerializeField] private bool showMaskGraphic = true;

    public bool ShowMaskGraphic { get => showMaskGraphic; set => UISystem.SetTouch(this, ref showMaskGraphic, value); }

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The mask on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    public Rect ClipRect => UIGeometry.ScreenRect(RectTransform);
}
