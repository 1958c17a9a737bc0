using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.UI;

/// <summary>
/// Pieces of the screens a platform or vendor draws over the whole game (a store sheet, a consent dialog, an ad):
/// a canvas above every window, scaled from 1280 x 720, children placed by anchors, centred labels.
/// </summary>
public static class OverlayParts
{
    /// <summary>
    /// Where the vendors' sheets and overlays sort: above the game's windows, the element layer's documents (31,000
    /// and up) and its immediate pass (32,000), so a sheet opened from a debug panel stays in sight.
    /// </summary>
    public const int VendorSortingOrder = 33_000;

    /// <summary>Makes <paramref name="root"/> a canvas at <paramref name="sortingOrder"/>, taking pointer events when <paramref name="raycasts"/> is set.</summary>
    public static Canvas TopCanvas(GameObject root, int sortingOrder, bool raycasts)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        if (raycasts)
            root.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A new object under <paramref name="parent"/> with the given anchors, anchored position and size delta.</summary>
    public static RectTransform Child(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = GameObject.CreateUI(name).RectTransform!;
        rect.SetParent(parent, false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A plain image over the whole of <paramref name="parent"/>: the dark layer between the game and the overlay.</summary>
    public static Image Cover(string name, RectTransform parent, Color color)
    {
        var image = Child(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A label on <paramref name="rect"/> that lets pointer events through to what is under it.</summary>
    public static Label Text(RectTransform rect, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rect.GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }
}
