using Game.Match;
using Project;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.UI;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the match's hand hint is up: the hand's white shows over its rectangle (while
/// it is drawn in full, not in the fade at the end of each loop); its
/// gesture starts at the ball; the fingertip is where the gesture puts it at the phase the picture was taken in
/// (at the ball at the loop's start, a drag's length behind it at the end); and a caption that is up shows its
/// white text on its dark panel. Any other moment passes unchecked. A failure says what it expected and saw.
/// </summary>
public sealed class HandCapture(Engine engine)
{
    /// <summary>Where the fingertip is in the hand's picture (its pivot).</summary>
    private static readonly System.Numerics.Vector2 Fingertip = new(0.49f, 0.97f);

    public string? Check(FrameCapture capture)
    {
        if (!FlowScriptWaits.IsHandShown() || Veltrane.Core.UI?.GetWindow<GameplayWindow>()?.view?.handView is not { } hand
            || hand.handParent?.GetComponentInChildren<Image>() is not { IsAlive: true } picture || picture.GameObject.RectTransform is not { } pictureRect)
            return null;
        var screen = UIGeometry.ScreenRect(pictureRect);
        if (screen.Width < 8f || screen.Height < 8f)
            return $"the hand has no size on screen ({screen})";
        // Its white is looked for while the hand is drawn in full: not in the fade that ends each loop.
        var alpha = hand.canvasGroupAnimation is { IsAlive: true } group ? group.Alpha : 1f;
        var whites = Share(capture, screen, p => p.R > 200 && p.G > 200 && p.B > 200);
        if (alpha >= 0.99f && whites < 0.15f)
            return $"the hand, drawn in full, should show white over at least 15 % of its rectangle {screen}; it does at {whites:P0}";
        var tip = screen.Min + screen.Size * Fingertip;
        if (ProjectDIContainer.Instance is { } container
            && (Veltrane.Core.States as Veltrane.States.StateService)?.CurrentState is GameplayState { Cascade: { } cascade }
            && container.GetReference<GameplayPlayerInputData>(cascade) is { } input && hand.handParent is { } moved)
        {
            // The gesture in canvas units from the screen's centre; the picture's phase is where the hand is along it.
            var (start, end) = hand.GesturePoints;
            var scale = hand.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas.ScaleFactor ?? 1f;
            var centre = new System.Numerics.Vector2(engine.Screen.Width / 2f, engine.Screen.Height / 2f);
            var ball = new System.Numerics.Vector2(input.BallOnScreenPosition.X, input.BallOnScreenPosition.Y);
            var startOnScreen = centre + start * scale;
            if (System.Numerics.Vector2.Distance(startOnScreen, ball) > engine.Screen.Height * 0.05f)
                return $"the hand's gesture starts at {startOnScreen}, not at the ball at {ball}";
            var path = end - start;
            var phase = path.LengthSquared() < 1e-6f ? 0f : Math.Clamp(System.Numerics.Vector2.Dot(moved.AnchoredPosition - start, path) / path.LengthSquared(), 0f, 1f);
            var expected = ball + path * phase * scale;
            if (System.Numerics.Vector2.Distance(tip, expected) > engine.Screen.Height * 0.05f)
                return $"at phase {phase:0.00} of its gesture (from the ball at {ball} towards {centre + end * scale}) the hand's fingertip should be near {expected}; it is at {tip}";
        }
        if (hand.tutorialLabel is { IsAlive: true } caption && caption.GameObject.ActiveInHierarchy && caption.GameObject.RectTransform is { } captionRect)
        {
            var panel = UIGeometry.ScreenRect(captionRect);
            var text = Share(capture, panel, p => p.R > 200 && p.G > 200 && p.B > 200);
            var dark = Share(capture, panel, p => p.R + p.G + p.B < 240);
            if (text < 0.01f || dark < 0.3f)
                return $"the caption's rectangle {panel} shows white text at {text:P1} and its dark panel at {dark:P0} of its pixels";
        }
        return null;
    }

    /// <summary>The share of a grid of 40 by 20 points over a screen rectangle whose pixels pass <paramref name="test"/>.</summary>
    private float Share(FrameCapture capture, Runtime.Scenes.Rect screen, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        var (passed, total) = (0, 0);
        for (var i = 0; i < 40; i++)
            for (var j = 0; j < 20; j++)
            {
                var x = (int)((screen.X + screen.Width * (i + 0.5f) / 40f) * capture.Width / engine.Screen.Width);
                var row = GraphicsConventions.ScreenYToImageRow((screen.Y + screen.Height * (j + 0.5f) / 20f) * capture.Height / engine.Screen.Height, capture.Height);
                if (x < 0 || x >= capture.Width || row < 0 || row >= capture.Height)
                    continue;
                total++;
                if (test(capture.Pixel(x, row)))
                    passed++;
            }
        return total == 0 ? 0f : passed / (float)total;
    }
}
