using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.UI;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the menu's home page is up: the Play button's face shows its colour over
/// most of the rectangle the layout gives it on screen, and its white label shows inside it. Any other moment
/// passes unchecked.
/// </summary>
public sealed class MenuCapture(Engine engine)
{
    public string? Check(FrameCapture capture)
    {
        if (Veltrane.Core.UI?.GetWindow<MainWindow>() is not { IsVisible: true, IsInTransition: false, view: { } view }
            || view.GetPlayButton() is not { IsAlive: true } button || button.GameObject.RectTransform is not { } rect)
            return null;
        var face = button.GameObject.GetComponent<Image>()?.Color ?? Color.White;
        var screen = UIGeometry.ScreenRect(rect);
        if (screen.Width < 4f || screen.Height < 4f)
            return $"the Play button has no size on screen ({screen})";
        var (faces, whites, total) = (0, 0, 0);
        // A grid over the button's inner part (its edges may be smoothed into the background).
        for (var i = 1; i < 20; i++)
            for (var j = 1; j < 10; j++)
            {
                var x = (int)((screen.X + screen.Width * i / 20f) * capture.Width / engine.Screen.Width);
                var row = GraphicsConventions.ScreenYToImageRow((screen.Y + screen.Height * j / 10f) * capture.Height / engine.Screen.Height, capture.Height);
                if (x < 0 || x >= capture.Width || row < 0 || row >= capture.Height)
                    return $"the Play button's rectangle {screen} runs off the picture";
                var p = capture.Pixel(x, row);
                total++;
                if (AimCapture.Distance(p, face) <= AimCapture.Tolerance)
                    faces++;
                else if (p.R > 200 && p.G > 200 && p.B > 200)
                    whites++;
            }
        if (faces < total / 2)
            return $"the Play button's face ({face}) shows at {faces} of {total} places in its rectangle {screen}";
        if (whites == 0)
            return $"the Play button's white label shows nowhere in its rectangle {screen}";
        return null;
    }
}
