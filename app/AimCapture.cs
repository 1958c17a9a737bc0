using System.Numerics;
using Game.Match;
using Project;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while a putt is held: the ball is white where the camera projects it, the power
/// line has its gradient's colour along its length where it is drawn across the screen (not held straight back,
/// which the camera sees end-on), the trajectory line shows where it runs, and the HUD's stroke label is up. Any
/// other moment passes unchecked (a script may capture the menu or a rolling ball). A failure says what it saw.
/// </summary>
public sealed class AimCapture(Engine engine)
{
    /// <summary>How far off a pixel may be from the colour it should show (sum over the three channels).</summary>
    public const int Tolerance = 120;

    /// <summary>The power line's least length on the screen, in pixels, for its colour to be checked.</summary>
    public const float MinLineLength = 40f;

    public string? Check(FrameCapture capture)
    {
        if (FlowCamera.Current() is not { } camera || (Veltrane.Core.States as Veltrane.States.StateService)?.CurrentState is not GameplayState { Cascade: { } cascade }
            || ProjectDIContainer.Instance is not { } container
            || container.GetReference<GolfBallDirectionViewController>(cascade) is not { IsAlive: true } view
            || container.GetReference<GameplayPlayerInputData>(cascade) is not { IsDragging: true, IsMinPower: true } input)
            return null;
        var ball = view.Transform.Parent?.Position ?? view.Transform.Position;
        if (Near(capture, camera, ball, 2, IsWhite) is { } noBall)
            return $"the ball at {ball} should be white around pixel {noBall}; it is {Describe(capture.Pixel(noBall.X, noBall.Row))}";
        var power = view.powerLineRenderer!;
        var wanted = view.powerGradient.Evaluate(input.CurrentPower);
        var (from, to) = (power.GetPosition(0), power.GetPosition(power.PositionCount - 1));
        // The line is checked where it shows: drawn across the screen at least MinLineLength pixels. Held straight
        // back the camera looks along it, and the ball and the arrow cover what little of it is on the screen.
        var (screenFrom, screenTo) = (camera.WorldToScreenPoint(from), camera.WorldToScreenPoint(to));
        var onScreen = Vector2.Distance(new Vector2(screenFrom.X, screenFrom.Y), new Vector2(screenTo.X, screenTo.Y));
        if (onScreen >= MinLineLength)
        {
            // Sampled near its end, past the ball and the arrow that cover the line's start.
            foreach (var share in new[] { 0.9f, 0.97f })
            {
                var at = Vector3.Lerp(from, to, share);
                if (Near(capture, camera, at, 3, p => Distance(p, wanted) <= Tolerance) is { } off)
                    return $"the power line ({onScreen:0} px on the screen, at power {input.CurrentPower:0.00}) should show the gradient's {wanted} at {at}; around pixel {off} it shows {Describe(capture.Pixel(off.X, off.Row))}";
            }
        }
        var trajectory = view.TrajectoryPoints;
        if (trajectory.Count < 2)
            return "the trajectory line has no points";
        var seen = Enumerable.Range(1, 9).Select(i => Vector3.Lerp(trajectory[0], trajectory[1], i / 10f))
            .Count(p => Near(capture, camera, p, 2, IsWhite) is null);
        if (seen < 3)
            return $"the trajectory line from {trajectory[0]} to {trajectory[1]} shows at {seen} of 9 places, not at least 3 (its dashes)";
        if (Veltrane.Core.UI?.GetWindow<GameplayWindow>()?.view?.playerHudView is not { IsAlive: true } hud || hud.mainScoreLabel is not { IsAlive: true } label || !label.IsActiveAndEnabled)
            return "the HUD's stroke label is not up";
        return null;
    }

    /// <summary>Null when a pixel within <paramref name="radius"/> of the point's projection fits; else the pixel that was looked at.</summary>
    private (int X, int Row)? Near(FrameCapture capture, Camera camera, Vector3 world, int radius, Func<(byte R, byte G, byte B, byte A), bool> fits)
    {
        var screen = camera.WorldToScreenPoint(world);
        var x = (int)(screen.X * capture.Width / engine.Screen.Width);
        var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height);
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
                if (x + dx >= 0 && x + dx < capture.Width && row + dy >= 0 && row + dy < capture.Height && fits(capture.Pixel(x + dx, row + dy)))
                    return null;
        return (x, row);
    }

    private static string Describe((byte R, byte G, byte B, byte A) p) => $"#{p.R:X2}{p.G:X2}{p.B:X2}";

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 190 && p.G > 190 && p.B > 180;

    public static int Distance((byte R, byte G, byte B, byte A) p, Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) + Math.Abs(p.G - g) + Math.Abs(p.B - b);
    }
}
