using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.CrossPromo;

/// <summary>
/// A layout element stretched over its parent and inset by the screen's safe area (the whole window on the
/// desktop); it takes no taps. Drawn again when the window is resized or its rectangle changes.
/// </summary>
public sealed class SafeArea : Component
{
    private Rect lastRect;
    private Rect lastSafe;

    protected override void OnEnable()
    {
        Engine.Application.Resized += OnResized;
        Draw();
    }

    protected override void OnDisable() => Engine.Application.Resized -= OnResized;

    private void OnResized(int width, int height) => Draw();

    protected override void Update()
    {
        if (GameObject.RectTransform is { } rect && (rect.ParentRect != lastRect || Engine.Screen.SafeArea != lastSafe))
            Draw();
    }

    public void Draw()
    {
        foreach (var graphic in GameObject.GetComponents<Graphic>())
            graphic.RaycastTarget = false;
        if (GameObject.RectTransform is not { } rect)
            return;
        var screen = Engine.Screen;
        var safe = screen.SafeArea;
        lastSafe = safe;
        lastRect = rect.ParentRect;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // Pixels of the screen to units of the parent rectangle, which spans the screen on a screen-space canvas.
        var scaleX = screen.Width > 0 && lastRect.Width > 0 ? lastRect.Width / screen.Width : 1f;
        var scaleY = screen.Height > 0 && lastRect.Height > 0 ? lastRect.Height / screen.Height : 1f;
        var left = safe.X * scaleX;
        var bottom = safe.Y * scaleY;
        var right = (screen.Width - (safe.Width + safe.X)) * scaleX;
        var top = (screen.Height - (safe.Height + safe.Y)) * scaleY;
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
    }
}
