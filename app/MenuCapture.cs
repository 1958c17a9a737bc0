using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the menu's home page is up, read from the windows' state: the Play button
/// shows green over most of its rectangle with its white label, the coin's gold shows in the soft-currency counter,
/// the selected bottom button is raised, and the arena scene (no flat UI colour) fills the space above Play. Any
/// other moment (a window or the debug panel over the page, a transition) passes unchecked.
/// </summary>
public sealed class MenuCapture(Engine engine)
{
    public string? Check(FrameCapture capture)
    {
        if (Veltrane.Core.UI?.GetWindow<MainWindow>() is not { IsVisible: true, IsInTransition: false, view: { } view }
            || view.GetPlayButtonTransform() is not { IsAlive: true } play || Veltrane.Core.UI.GetCurrentFocusedWindow() is not null
            || Vendors.DebugPanel.DebugPanel.IsVisible)
            return null;
        var screen = UIGeometry.ScreenRect(play);
        if (screen.Width < 4f || screen.Height < 4f)
            return $"the Play button has no size on screen ({screen})";
        var (greens, whites, total) = (0, 0, 0);
        foreach (var p in Grid(capture, screen, 20, 10))
        {
            if (p is not { } pixel)
                return $"the Play button's rectangle {screen} runs off the picture";
            total++;
            if (pixel.G > pixel.R + 30 && pixel.G > pixel.B + 30)
                greens++;
            else if (pixel.R > 200 && pixel.G > 200 && pixel.B > 200)
                whites++;
        }
        if (greens < total / 2)
            return $"the Play button shows green at {greens} of {total} places in its rectangle {screen}";
        if (whites == 0)
            return $"the Play button's white label shows nowhere in its rectangle {screen}";
        return Coin(capture) ?? Raised() ?? Scene(capture, screen);
    }

    // The counter's label ends in the coin's inline icon.
    private string? Coin(FrameCapture capture)
    {
        if (Veltrane.Core.UI?.GetWindow<MenuTopHud>() is not { IsVisible: true, View.softCurrencyTopBarView: { } counter } || counter.GetTransform() is not { IsAlive: true } rect)
            return "the top bar with its coin counter is not up over the home page";
        var gold = Grid(capture, UIGeometry.ScreenRect(rect), 40, 12).Count(p => p is { } q && q.R > 200 && q.G > 140 && q.G < 225 && q.B < 120);
        return gold >= 3 ? null : $"the coin's gold shows at {gold} places of the soft-currency counter";
    }

    private static string? Raised()
    {
        if (Veltrane.Core.UI?.GetWindow<MenuBottomHud>() is not { IsVisible: true, View: { } bar })
            return "the bottom bar is not up under the home page";
        var selected = bar.Buttons.Where(b => b.IsSelected).ToList();
        if (selected is not [{ windowKey: "MainWindow", iconImageRectTransform: { } icon } main])
            return $"the bottom bar's selected buttons are [{string.Join(", ", selected.Select(b => b.windowKey))}], not the home page's";
        var (iconRect, buttonRect) = (UIGeometry.ScreenRect(icon), UIGeometry.ScreenRect(main.GetTransform()!));
        return iconRect.Y + iconRect.Height / 2f > buttonRect.Y + buttonRect.Height / 2f + 10f ? null
            : $"the home button's icon ({iconRect}) is not raised over its button ({buttonRect})";
    }

    // Above Play the arena shows: none of the UI palette's flat colours (navy bars, cream panels, blue, green and grey buttons).
    private string? Scene(FrameCapture capture, Rect play)
    {
        var height = engine.Screen.Height;
        var area = new Rect(play.X - play.Width * 0.5f, play.Y + play.Height + 20f, play.Width * 2f, Math.Max(8f, height * 0.3f));
        var pixels = Grid(capture, area, 16, 6).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        var ui = pixels.Count(p => Palette.Any(c => Near(p, c)));
        return pixels.Count > 0 && ui <= pixels.Count / 5 ? null
            : $"the space above Play ({area}) shows UI colour at {ui} of {pixels.Count} places, not the arena";
    }

    private static readonly (int R, int G, int B)[] Palette = [(0x1B, 0x22, 0x33), (0xF4, 0xF1, 0xEA), (0x2E, 0x6F, 0xD8), (0x4F, 0xC3, 0x6E), (0x8A, 0x93, 0xA6)];

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < 24;

    private IEnumerable<(byte R, byte G, byte B, byte A)?> Grid(FrameCapture capture, Rect screen, int columns, int rows) =>
        CaptureGrid.Points(capture, engine.Screen, screen, columns, rows);
}
