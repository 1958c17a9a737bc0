/*
 * Judges a screenshot against the live state of the settings window and returns null for a pass or
 * a sentence saying what is wrong. The check first picks the active tab, then runs that tab's
 * tests in order and stops at the first message. Each test turns a UI element's rectangle into
 * screen coordinates, samples the capture there on a coarse grid and counts the samples whose
 * colour fits. Nothing is stored between calls, so the window must still be in the state it had
 * when the picture was taken.
 */
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the settings window is up, read from the windows' state. On the settings tab:
/// the cream panel, the fade layer darkening the top bar beside the panel, and the music knob where the music
/// volume puts it. On the profile tab: the rendered figure holds pixels that are not the panel's, and the coin
/// icon shows in the soft-currency cell.
/// </summary>
public sealed class SettingsCapture(Engine engine)
{
    private static readonly (int R, int G, int B) Cream = (0xF4, 0xF1, 0xEA);

    /// <summary>The settings window is on screen and settled, so the picture is this check's.</summary>
    public bool IsUp => Window is not null;

    /// <summary>
    /// Looked up afresh on each access; a window still in transition counts as absent, because its
    /// rectangles would not yet match a settled picture.
    /// </summary>
    private static SettingsWindow? Window =>
        Veltrane.Core.UI?.GetWindow<SettingsWindow>() is { IsVisible: true, IsInTransition: false } window ? window : null;

    /// <summary>
    /// Null also means there was nothing to judge: no settled window, or one without a view.
    /// </summary>
    public string? Check(FrameCapture capture)
    {
        if (Window is not { view: { } view })
            return null;
        if (view.settingsView is { IsAlive: true, GameObject.ActiveInHierarchy: true } settings)
            return Panel(capture, view) ?? Fade(capture, view) ?? Knob(capture, settings);
        if (view.profileView is { IsAlive: true, GameObject.ActiveInHierarchy: true } profile)
            return Figure(capture, profile) ?? Coin(capture, profile);
        return "the settings window shows neither of its tabs";
    }

    private string? Panel(FrameCapture capture, SettingsWindowView view)
    {
        if (Find(view.settingsView!.GameObject.Transform.Parent) is not { } panel)
            return "the settings window has no panel";
        // OfType drops the null samples, so the counts below cover only points that gave a pixel.
        var points = Grid(capture, UIGeometry.ScreenRect(panel), 24, 16).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        var cream = points.Count(p => Near(p, Cream, 30));
        // A quarter is enough, since controls cover much of the panel: of 384 samples, 96 must be
        // cream.
        return cream >= points.Count / 4 ? null : $"the settings panel shows its cream at {cream} of {points.Count} places";
    }

    // Beside the panel the top bar is under the fade layer: no pixel there is brighter than the layer lets through.
    private string? Fade(FrameCapture capture, SettingsWindowView view)
    {
        if (Veltrane.Core.UI?.GetWindow<MenuFadeWindow>() is not { IsVisible: true } fade || fade.GameObject.GetComponent<Image>() is not { } dim)
            return "the fade layer is not up behind the settings";
        if (Veltrane.Core.UI?.GetWindow<MenuTopHud>() is not { IsVisible: true } top || top.View?.softCurrencyTopBarView?.GetTransform() is not { IsAlive: true } counter)
            return "the top bar is not up under the settings";
        var panel = UIGeometry.ScreenRect(view.settingsView!.GameObject.Transform.Parent as RectTransform ?? view.settingsView.GameObject.RectTransform!);
        var bar = UIGeometry.ScreenRect(counter);
        // The strip runs from x 2 to 2 short of the panel, and is at least 4 wide: a panel at x
        // 100 gives 2 to 98.
        var left = new Rect(2f, bar.Y, Math.Max(4f, panel.X - 4f), bar.Height);
        var points = Grid(capture, left, 8, 4).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        // White under a black layer keeps 255 × (1 − alpha), plus 24 of slack: alpha 0.6 gives 102
        // + 24 = 126.
        var limit = 255f * (1f - dim.Color.A) + 24f;
        var bright = points.Count(p => Math.Max(p.R, Math.Max(p.G, p.B)) > limit);
        // Below alpha 0.3 the limit would exceed 202 and prove little, so a faint layer fails
        // outright, as does a strip without samples.
        return dim.Color.A >= 0.3f && points.Count > 0 && bright == 0 ? null
            : $"the top bar beside the settings is not darkened by the fade layer (alpha {dim.Color.A:0.00}, {bright} of {points.Count} places brighter than {limit:0})";
    }

    private string? Knob(FrameCapture capture, SettingsView settings)
    {
        if (settings.musicSlider is not { HandleRect: { } knob } slider)
            return "the music slider has no knob";
        var track = UIGeometry.ScreenRect(slider.GameObject.RectTransform!);
        var at = UIGeometry.ScreenRect(knob);
        // A track at x 200, 300 wide, at half volume expects the knob's middle at 350, give or
        // take 4.
        var expected = track.X + track.Width * slider.NormalizedValue;
        if (Math.Abs(at.X + at.Width / 2f - expected) > 4f)
            return $"the music knob's middle is at x {at.X + at.Width / 2f:0}, not at {expected:0} where the volume {slider.Value:0.00} puts it";
        var light = Grid(capture, at, 6, 6).Count(p => p is { } q && q.R > 200 && q.G > 200 && q.B > 200);
        return light >= 4 ? null : $"the music knob does not show at its place ({light} light places in {at})";
    }

    private string? Figure(FrameCapture capture, ProfileView profile)
    {
        if (profile.profileInfoView?.player3DView is not { IsAlive: true, Enabled: true, RenderTexture: not null } figure)
            return "the profile's figure has not been rendered";
        var points = Grid(capture, UIGeometry.ScreenRect(figure.GameObject.RectTransform!), 12, 12).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        var other = points.Count(p => !Near(p, Cream, 30));
        // Integer division: 144 samples need 28 that differ from the cream.
        return points.Count > 0 && other >= points.Count / 5 ? null : $"the profile's figure shows panel colour at {points.Count - other} of {points.Count} places";
    }

    private string? Coin(FrameCapture capture, ProfileView profile)
    {
        if (profile.profileInfoView?.currentSoftTab?.image is not { IsAlive: true } icon)
            return "the soft-currency cell has no icon";
        // The blue ceiling of 120 keeps out white and the panel's cream, whose blue is 234.
        var gold = Grid(capture, UIGeometry.ScreenRect(icon.GameObject.RectTransform!), 10, 10).Count(p => p is { } q && q.R > 200 && q.G > 140 && q.G < 225 && q.B < 120);
        return gold >= 3 ? null : $"the coin's gold shows at {gold} places of the soft-currency cell";
    }

    private static RectTransform? Find(Transform? transform) => transform as RectTransform;

    /// <summary>
    /// Sums the three channel differences and ignores alpha: (240, 235, 225) is 4 + 6 + 9 = 19 from
    /// the cream, within 30.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int within) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < within;

    /// <summary>
    /// Entries can be null, so callers filter them by type or pattern before reading a colour.
    /// </summary>
    private IEnumerable<(byte R, byte G, byte B, byte A)?> Grid(FrameCapture capture, Rect screen, int columns, int rows) =>
        CaptureGrid.Points(capture, engine.Screen, screen, columns, rows);
}
