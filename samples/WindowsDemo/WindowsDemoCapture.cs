using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace Halvessa;

/// <summary>
/// The picture check of the windows demo. With the modal up, its body and focused title bar are drawn over the
/// board and the board's bar shows it lost the focus; once the modal is closed, the board shows where the modal was
/// and its bar shows the focus again. A picture caught mid-transition is refused: it proves neither.
/// </summary>
public static class WindowsDemoCapture
{
    private const int Tolerance = 24;

    public static string? Check(Engine engine, WindowsDemoBoard? board, WindowsDemoModal? modal, FrameCapture capture)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(capture);
        if (board?.titleBar?.image is not { } boardBar || board.panel is not { } boardPanel
            || modal?.titleBar?.image is not { } modalBar || modal.body is not { } modalBody)
            return "The windows demo has no windows to check: their templates did not load once the framework started";
        if (!board.IsVisible || board.IsInTransition || modal.IsInTransition)
            return $"The windows are between states (board {State(board)}, modal {State(modal)}): capture a frame after the transitions";

        var screen = engine.Screen;
        (byte R, byte G, byte B, byte A) At(Vector2 p) => capture.Pixel(
            Math.Clamp((int)(p.X * capture.Width / screen.Width), 0, capture.Width - 1),
            GraphicsConventions.ScreenYToImageRow(p.Y * capture.Height / screen.Height, capture.Height));
        var modalRect = UIGeometry.ScreenRect(modalBody.RectTransform);
        var modalBarRect = UIGeometry.ScreenRect(modalBar.RectTransform);
        var boardBarRect = UIGeometry.ScreenRect(boardBar.RectTransform);
        var boardPanelRect = UIGeometry.ScreenRect(boardPanel.RectTransform);
        // Left of the modal on the board's bar; inside the modal's edge, clear of its labels and button.
        var boardBarPoint = new Vector2(boardBarRect.X + 12f, boardBarRect.Center.Y);
        var modalBodyPoint = new Vector2(modalRect.X + 12f, modalRect.Center.Y);
        var modalBarPoint = new Vector2(modalBarRect.X + 12f, modalBarRect.Center.Y);
        var boardTitle = board.titleBar;
        (string What, Vector2 Where, Color Expected)[] checks;
        if (modal.IsVisible)
        {
            if (modal.ClosePresses > 0)
                return "The modal's close button was pressed, yet the modal is still shown";
            checks =
            [
                ("the modal's body", modalBodyPoint, modalBody.Color),
                ("the modal's title bar (focused)", modalBarPoint, modal.titleBar.focusedColor),
                ("the board's title bar (unfocused under the modal)", boardBarPoint, boardTitle.unfocusedColor),
            ];
        }
        else
        {
            if (modal.ClosePresses == 0)
                return "The modal is gone without its close button being pressed: replay the recorded input script";
            if (!board.IsFocused)
                return "The modal is closed but the board did not get the focus back";
            checks =
            [
                ("the board where the modal was", modalBodyPoint, boardPanel.Color),
                ("the board's title bar (focused)", boardBarPoint, boardTitle.focusedColor),
            ];
        }
        foreach (var (what, where, expected) in checks)
        {
            var pixel = At(where);
            var want = expected.ToBytes();
            if (Math.Abs(pixel.R - want.R) > Tolerance || Math.Abs(pixel.G - want.G) > Tolerance || Math.Abs(pixel.B - want.B) > Tolerance)
                return string.Create(CultureInfo.InvariantCulture,
                    $"{what} at screen ({where.X:0}, {where.Y:0}) is {pixel}, not near {want} (modal {State(modal)}, board {(board.IsFocused ? "focused" : "unfocused")})");
        }
        return null;
    }

    private static string State(Veltrane.UI.UIElement element) =>
        element.IsShowing ? "showing" : element.IsHiding ? "hiding" : element.IsVisible ? "visible" : "hidden";
}
