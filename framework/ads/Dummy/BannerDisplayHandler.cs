/*
 * Emulates a banner ad by subscribing to the frame callback of DummyGuiHost. ShowAd adds the
 * callback, which creates the host if needed; the host then calls Draw in each LateUpdate, and
 * Draw builds the widgets when they are absent or dead and places them anew. HideAd removes the
 * callback and deactivates the widgets, keeping them for the next show. Nothing is drawn until
 * SetConfig has supplied a configuration.
 */
using System.Globalization;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;

namespace Veltrane.Advertisements.Dummy;

/// <summary>
/// The emulated banner: a box along the bottom edge in the background colour times 0.85, two progress bars that run
/// with the time shown, a "click" button and the header with the impression count, laid out every frame on
/// <see cref="DummyGuiHost"/> (its widgets made once and reused).
/// </summary>
public sealed class BannerDisplayHandler : IAdDisplayHandler
{
    public const string LabelFormat = "{0}\nImpression {1}\nVisible For {2:F2}s";

    private readonly Action draw;
    private int adCount;
    private DummyAdConfiguration? configuration;
    /// <summary>
    /// Start of the current show in real seconds, kept as a double so that the difference stays
    /// precise after a long run.
    /// </summary>
    private double showTime;
    /// <summary>
    /// May refer to widgets destroyed along with the host, hence the IsAlive test wherever it is
    /// read.
    /// </summary>
    private Widgets? widgets;

    public BannerDisplayHandler() => draw = Draw;

    public Action? Shown { get; set; }

    public Action? Clicked { get; set; }

    public Action? Hidden { get; set; }

    public bool IsShowing { get; private set; }

    public int AdCount => adCount;

    /// <summary>The strip's box, once drawn; null before.</summary>
    public Image? Box => widgets is { Root.IsAlive: true } w ? w.Box : null;

    /// <summary>The strip's text, once drawn.</summary>
    public Label? Text => widgets is { Root.IsAlive: true } w ? w.Label : null;

    public Button? ClickButton => widgets is { Root.IsAlive: true } w ? w.Click : null;

    /// <summary>
    /// Keeps the reference: header changes appear on the next frame, but the background colour is
    /// read only when the widgets are built.
    /// </summary>
    public void SetConfig(DummyAdConfiguration? configuration) => this.configuration = configuration;

    public void ShowAd(string placement)
    {
        // Counted before Shown is raised, so a handler reading AdCount sees 1 on the first show.
        adCount++;
        // Pair each call with HideAd, because every addition needs its own removal.
        DummyGuiHost.OnGUIEvent += draw;
        showTime = Runtime.Engine.Current.Time.RealtimeSinceStartupAsDouble;
        IsShowing = true;
        Shown?.Invoke();
    }

    public void HideAd()
    {
        DummyGuiHost.OnGUIEvent -= draw;
        // Removing the callback only stops the updates; the widgets would stay on the canvas if
        // the root were not deactivated.
        if (widgets is { Root.IsAlive: true } shown)
            shown.Root.SetActive(false);
        IsShowing = false;
        Hidden?.Invoke();
    }

    public void Deinitialize()
    {
        // Takes the canvas, the callback list and the widgets with it; a later ShowAd makes a new
        // host and Draw rebuilds the strip.
        DummyGuiHost.DestroyInstance();
        widgets = null;
    }

    private void Draw()
    {
        // Skips the frame but stays subscribed, so drawing starts once a configuration arrives.
        if (configuration is null || DummyGuiHost.Instance is not { } host)
            return;
        var engine = Runtime.Engine.Current;
        float width = engine.Screen.Width, height = engine.Screen.Height;
        var t = (float)(engine.Time.RealtimeSinceStartupAsDouble - showTime);
        if (widgets is not { Root.IsAlive: true })
            widgets = Build(host, configuration.backgroundColor.ToColor());
        var w = widgets;
        w.Root.SetActive(true);
        // On a 1000 by 2000 screen the box starts at 110, 1800 and measures 780 by 180, ending 20
        // pixels above the bottom edge.
        float x = 0.11f * width, y = 0.9f * height, boxWidth = 0.78f * width, boxHeight = 0.09f * height;
        host.Place(w.Box.RectTransform(), x, y, boxWidth, boxHeight);
        // This bar refills every 20 seconds and the next one every 4. With a 780 pixel box, 6
        // seconds in, the fractions are 0.3 and 0.5, giving widths of 228 and 380.
        host.Place(w.SlowBar.RectTransform(), x + 10f, y + 50f, (boxWidth - 20f) * Fraction(t / 20f), boxHeight - 60f);
        host.Place(w.FastBar.RectTransform(), x + 10f, y + 10f, (boxWidth - 20f) * Fraction(t * 0.25f), 30f);
        host.Place(w.Click.RectTransform(), x + boxWidth - 120f, y + boxHeight / 2f - 25f, 100f, 50f);
        host.Place(w.Label.RectTransform(), x + 5f, y + 5f, boxWidth, boxHeight);
        w.Label.Text = string.Format(CultureInfo.InvariantCulture, LabelFormat, configuration.adUnitHeader, adCount, t);
    }

    /// <summary>
    /// Wraps into the range from 0 up to but not including 1, so 1.25 gives 0.25 and a full bar
    /// restarts at zero.
    /// </summary>
    private static float Fraction(float value) => value - MathF.Floor(value);

    private Widgets Build(DummyGuiHost host, Color background)
    {
        var root = GameObject.CreateUI("Banner");
        root.RectTransform!.SetParent(host.CanvasTransform, false);
        // A root of zero size in the top left corner lets its children be placed in screen pixels
        // from that corner.
        host.Place(root.RectTransform, 0f, 0f, 0f, 0f);
        Image Box(string name, Color color)
        {
            var image = GameObject.CreateUI(name).AddComponent<Image>();
            image.GameObject.RectTransform!.SetParent(root.RectTransform, false);
            image.Color = color;
            image.RaycastTarget = false;
            return image;
        }
        // The factor applies to alpha as well, so an opaque background gives a box with alpha
        // 0.85.
        var box = Box("Box", new Color(background.R * 0.85f, background.G * 0.85f, background.B * 0.85f, background.A * 0.85f));
        var slow = Box("SlowBar", background);
        var fast = Box("FastBar", background);
        var clickImage = Box("Click", new Color(0.9f, 0.9f, 0.9f, 1f));
        // Turned back on for this image alone; the other parts of the strip do not take the
        // pointer.
        clickImage.RaycastTarget = true;
        var click = clickImage.GameObject.AddComponent<Button>();
        // Reads Clicked at the time of the press, so a handler assigned after the widgets were
        // built is still called.
        click.OnClick.AddListener(() => Clicked?.Invoke());
        var caption = GameObject.CreateUI("ClickLabel").AddComponent<Label>();
        caption.GameObject.RectTransform!.SetParent(clickImage.GameObject.RectTransform, false);
        OverlayFill(caption.GameObject.RectTransform);
        caption.Text = "click";
        caption.FontSize = 24;
        caption.Color = new Color(0.1f, 0.1f, 0.1f, 1f);
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.RaycastTarget = false;
        var label = GameObject.CreateUI("Label").AddComponent<Label>();
        label.GameObject.RectTransform!.SetParent(root.RectTransform, false);
        label.FontSize = 30;
        label.Color = Color.White;
        label.Alignment = TextAnchor.UpperLeft;
        label.RaycastTarget = false;
        return new Widgets(root, box, slow, fast, click, label);
    }

    private static void OverlayFill(RectTransform rect)
    {
        // Anchors at opposite corners with no size difference make the caption follow its parent's
        // size.
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }

    private sealed record Widgets(GameObject Root, Image Box, Image SlowBar, Image FastBar, Button Click, Label Label);
}

internal static class WidgetRects
{
    /// <summary>
    /// Requires a component on a UI object, such as those made with CreateUI, since a missing
    /// RectTransform is not checked.
    /// </summary>
    public static RectTransform RectTransform(this Component component) => component.GameObject.RectTransform!;
}
