using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Halvessa;

// What the widgets' state must be whatever the input did, and the pictures of the small widgets.
public static partial class WidgetsDemoCapture
{
    private const float ThresholdSlack = 2f;

    /// <summary>
    /// The card list's touches (no click, a card's scale back to 1 and the list moved once a drag passed the
    /// threshold; the row kept a mostly sideways swipe and handed a mostly upright one to the list), the row at the
    /// marker written above the rows, the download's fill following the clock, the clock hand and the rotator where
    /// the clock puts them, and each loop playing once its first period has passed. Null when right.
    /// </summary>
    public static string? CheckState(Engine engine, WidgetsDemo demo)
    {
        var threshold = demo.CardList.moveThreshold;
        foreach (var g in demo.Gestures)
        {
            var (dx, dy) = (MathF.Abs(g.Travel.X), MathF.Abs(g.Travel.Y));
            if (dx <= threshold + ThresholdSlack && dy <= threshold + ThresholdSlack)
                continue;
            if (g.Clicks != 0)
                return $"a drag on the card list clicked: {g}";
            if (g.PressedScale != 1f)
                return $"a drag on the card list left its pressed button at scale {g.PressedScale}: {g}";
            if (!g.OnRow && dy > threshold + ThresholdSlack && (MathF.Abs(g.ListMoved) < 1f || MathF.Sign(g.ListMoved) != MathF.Sign(g.Travel.Y)))
                return $"a drag from a card did not scroll the card list with the finger: {g}";
            if (g.OnRow && dx > dy && (MathF.Abs(g.RowMoved) < 1f || MathF.Sign(g.RowMoved) != MathF.Sign(g.Travel.X) || g.ListMoved != 0f))
                return $"a sideways swipe on the row did not scroll the row alone: {g}";
            if (g.OnRow && dy > dx && (MathF.Abs(g.ListMoved) < 1f || MathF.Sign(g.ListMoved) != MathF.Sign(g.Travel.Y) || g.RowMoved != 0f))
                return $"an upright swipe on the row was not handed to the card list: {g}";
        }

        if (demo.CentredRowLabel.Text != WidgetsDemo.CentredRowText(demo.Rows.CurrentIndex))
            return $"the rows' label says \"{demo.CentredRowLabel.Text}\" but the row at the marker is {demo.Rows.CurrentIndex}";
        if (CentredRowProblem(demo) is { } row)
            return row;

        var now = engine.Time.UnscaledTime;
        var fill = demo.Download.progressFill!.FillAmount;
        var expected = demo.DownloadProgressAt(now);
        if (MathF.Abs(fill - expected) > 0.02f)
            return string.Create(CultureInfo.InvariantCulture, $"the download bar is {fill:0.000} full at {now:0.00} s, not {expected:0.000}");
        var percent = demo.Download.progressLabel!.TextComponent!.Text;
        if (percent != string.Create(CultureInfo.InvariantCulture, $"{(int)(fill * 100f)}%"))
            return $"the download shows \"{percent}\" for a bar {fill:0.000} full";

        // The hand ticks a quarter turn clockwise each second, and rests from 0.4 s into each second.
        var phase = now - MathF.Floor(now);
        if (phase is > 0.45f and < 0.95f)
        {
            var hand = ZAngle(demo.ClockHand.Transform.LocalRotation);
            var want = Normalize(-90f * (MathF.Floor(now) + 1f));
            if (AngleBetween(hand, want) > 1f)
                return string.Create(CultureInfo.InvariantCulture, $"the clock hand is at {hand:0.0}° at {now:0.00} s, not {want:0.0}°");
        }
        var turned = ZAngle(demo.Rotator.Transform.LocalRotation);
        var turn = Normalize(WidgetsDemo.RotatorSpeed * now);
        if (AngleBetween(turned, turn) > 2f)
            return string.Create(CultureInfo.InvariantCulture, $"the rotator is at {turned:0.0}° at {now:0.00} s, not {turn:0.0}°");

        // A synchronised loop waits at most one period before it starts; the frame bump's is 2 s.
        if (now > 2.1f)
        {
            if (!demo.Arrow.IsPlaying)
                return "the arrow is not bouncing";
            foreach (var loop in demo.Loops)
            {
                if (!loop.IsPlaying)
                    return $"the loop {loop.GameObject.Name} is not playing";
            }
        }
        return null;
    }

    /// <summary>Away from the ends the row at the marker is the one the marker lies on.</summary>
    private static string? CentredRowProblem(WidgetsDemo demo)
    {
        var scroll = demo.Rows.scrollRect!;
        var at = scroll.VerticalNormalizedPosition;
        if (at is >= 0.995f or <= 0.005f || demo.Rows.CurrentIndex <= 0)
            return null;
        var marker = demo.Rows.scrollCenter!.Position.Y;
        var row = demo.Rows.GetElement(demo.Rows.CurrentIndex);
        if (row.TopMargin!.Position.Y < marker || row.BottomMargin!.Position.Y > marker)
            return $"row {demo.Rows.CurrentIndex} is said to be at the marker but lies off it";
        return null;
    }

    private static string? CheckControlPictures(WidgetsDemo demo, Func<Vector2, (byte R, byte G, byte B, byte A)> at, Func<(byte R, byte G, byte B, byte A), (byte R, byte G, byte B, byte A), int, bool> near)
    {
        var bar = UIGeometry.ScreenRect(demo.Download.GameObject.RectTransform!);
        var fill = demo.Download.progressFill!.FillAmount;
        var edge = bar.X + fill * bar.Width;
        if (fill > 0.05f && !near(at(new Vector2(edge - 6f, bar.Center.Y)), WidgetsDemo.Green.ToBytes(), 24))
            return $"the download bar is not green inside its fill of {fill:0.000}";
        if (fill < 0.95f && !near(at(new Vector2(edge + 6f, bar.Center.Y)), WidgetsDemo.Navy.ToBytes(), 24))
            return $"the download bar is filled past {fill:0.000}";

        var hold = UIGeometry.ScreenRect(demo.Hold.GameObject.RectTransform!);
        var held = near(at(new Vector2(hold.X + 10f, hold.Y + 10f)), WidgetsDemo.Gold.ToBytes(), 24);
        if (held != demo.Hold.IsPressed)
            return $"the hold button is {(demo.Hold.IsPressed ? "held" : "free")} but drawn {(held ? "held" : "free")}";

        var picture = demo.Toggle.isOn ? demo.Toggle.onTransform! : demo.Toggle.offTransform!;
        var switchRect = UIGeometry.ScreenRect(picture.RectTransform!);
        if (!near(at(new Vector2(switchRect.X + 4f, switchRect.Center.Y)), (demo.Toggle.isOn ? WidgetsDemo.Green : WidgetsDemo.Grey).ToBytes(), 24))
            return $"the toggle is {(demo.Toggle.isOn ? "on" : "off")} but its picture is not";

        var bubble = UIGeometry.ScreenRect(demo.Bubble.GameObject.RectTransform!);
        var shown = near(at(new Vector2(bubble.X + 6f, bubble.Y + 6f)), WidgetsDemo.Cream.ToBytes(), 24);
        if (shown != demo.Bubble.IsVisible())
            return $"the info bubble is {(demo.Bubble.IsVisible() ? "open" : "closed")} but {(shown ? "drawn" : "not drawn")}";
        return null;
    }

    private static float ZAngle(Quaternion q) => Normalize(2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI);

    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    private static float AngleBetween(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }
}
