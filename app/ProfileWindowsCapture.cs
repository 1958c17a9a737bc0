using Runtime;
using Runtime.Hosting;
using Runtime.Scenes;
using Runtime.UI;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the name or avatar windows are up, read from the windows' state. The change-name
/// window in creation mode: the picked portrait on the picture (pixels that are not the panel's cream), the arrows
/// when three or more avatars can be picked, and the name input. The avatar selection: a portrait per available
/// avatar, one of them framed in gold as the chosen one.
/// </summary>
public sealed class ProfileWindowsCapture(Engine engine)
{
    private static readonly (int R, int G, int B) Cream = (0xF4, 0xF1, 0xEA);
    // The frame's grey ring drawn in gold.
    private static readonly (int R, int G, int B) Gold = (0x84, 0x70, 0x2B);

    public bool IsUp => Name is not null || Avatars is not null;

    private static ChangeNameWindow? Name => Veltrane.Core.UI?.GetWindow<ChangeNameWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    private static AvatarSelectionWindow? Avatars => Veltrane.Core.UI?.GetWindow<AvatarSelectionWindow>() is { IsVisible: true, IsInTransition: false } w ? w : null;

    public string? Check(FrameCapture capture)
    {
        if (Avatars is { } avatars)
            return SelectionCheck(capture, avatars);
        if (Name is { View: { } view })
            return NameCheck(capture, view);
        return null;
    }

    private string? NameCheck(FrameCapture capture, ChangeNameWindowView view)
    {
        if (view.input is not { GameObject.ActiveInHierarchy: true })
            return "the change-name window shows no input";
        if (view.avatarFrameObject is not { ActiveInHierarchy: true })
            return null;
        var count = Veltrane.Core.GetService<Project.Services.AvatarsService>()?.Avatars.Count ?? 0;
        if (count >= 3 && (view.nextArrow is not { ActiveInHierarchy: true } || view.previousArrow is not { ActiveInHierarchy: true }))
            return $"the picker of {count} avatars shows no arrows";
        if (view.avatarImage is not { Sprite: not null, RectTransform: { } portrait })
            return "the picker shows no portrait";
        var area = UIGeometry.ScreenRect(portrait);
        var points = CaptureGrid.Points(capture, engine.Screen, area, 5, 5).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        return points.Count(p => !Near(p, Cream, 40)) * 2 >= points.Count ? null : $"the picked portrait does not show in {area}";
    }

    private string? SelectionCheck(FrameCapture capture, AvatarSelectionWindow window)
    {
        var expected = Veltrane.Core.GetService<Project.Services.AvatarsService>()?.Config.Avatars.Count ?? 0;
        if (window.Buttons.Count != expected)
            return $"the selection shows {window.Buttons.Count} portraits of {expected} avatars";
        var chosen = window.Buttons.Where(b => b.Chosen).ToList();
        if (chosen.Count != 1)
            return $"{chosen.Count} portraits are framed as chosen";
        if (chosen[0].avatarSelectedImage?.RectTransform is not { } frame)
            return "the chosen portrait has no frame";
        var area = UIGeometry.ScreenRect(frame);
        // The ring crosses the frame's middle row near its left edge.
        var rim = new Rect(area.X + area.Width * 0.01f, area.Y + area.Height * 0.45f, area.Width * 0.05f, area.Height * 0.1f);
        return CaptureGrid.Points(capture, engine.Screen, rim, 4, 2).Count(p => p is { } q && Near(q, Gold, 80)) > 0
            ? null : $"the chosen portrait's gold frame shows nowhere in {rim}";
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < tolerance;
}
