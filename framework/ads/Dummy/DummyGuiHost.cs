using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.Advertisements.Dummy;

/// <summary>
/// The one hidden object the emulated banners draw on: a screen-pixel canvas above every window but the fullscreen
/// test ads, and the callback list <see cref="OnGUIEvent"/> it calls once a frame. Adding to the list makes the host
/// when there is none.
/// </summary>
public sealed class DummyGuiHost : Component
{
    public const int SortingOrder = 29500;

    private static DummyGuiHost? instance;
    private Action? handlers;

    /// <summary>The live host, or null.</summary>
    public static DummyGuiHost? Instance => instance is { IsAlive: true } host && host.Engine == Runtime.Engine.CurrentOrNull ? host : null;

    public static event Action? OnGUIEvent
    {
        add => Ensure().handlers += value;
        remove
        {
            if (Instance is { } host)
                host.handlers -= value;
        }
    }

    /// <summary>The host's canvas, where the drawing handlers place their widgets.</summary>
    public RectTransform CanvasTransform => GameObject.RectTransform!;

    public static DummyGuiHost Ensure()
    {
        if (Instance is { } host)
            return host;
        var root = GameObject.CreateUI("DummyGuiHost");
        root.KeepAcrossLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1f;
        root.AddComponent<GraphicRaycaster>();
        instance = root.AddComponent<DummyGuiHost>();
        return instance;
    }

    /// <summary>Removes the host's object; the next use makes a new one.</summary>
    public static void DestroyInstance()
    {
        if (Instance is { } host)
            GameObject.Destroy(host.GameObject);
        instance = null;
    }

    protected override void LateUpdate() => handlers?.Invoke();

    /// <summary>A child of the canvas placed as the immediate-mode GUI places a rectangle: pixels from the top left.</summary>
    public RectTransform Place(RectTransform rect, float x, float y, float width, float height)
    {
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }
}
