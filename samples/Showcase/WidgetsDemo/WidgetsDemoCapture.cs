using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Halvessa;

/// <summary>
/// Reads the demo's widgets and the picture together: rows in their parity colours where their slots are, the own
/// row at its clamped place, the locked tab grey and the selected one blue, badge frames exactly where a view counts,
/// while a burst flies at least half its icons between the button and the counter, and the small widgets' pictures
/// where their state says (download fill, held button, toggle, bubble), after <see cref="CheckState"/>. Null when right.
/// </summary>
public static partial class WidgetsDemoCapture
{
    public static string? Check(Engine engine, WidgetsDemo demo, FrameCapture capture)
    {
        if (CheckState(engine, demo) is { } wrong)
            return wrong;
        var screen = engine.Screen;
        (byte R, byte G, byte B, byte A) At(Vector2 p) => capture.Pixel(
            Math.Clamp((int)(p.X * capture.Width / screen.Width), 0, capture.Width - 1),
            Math.Clamp(GraphicsConventions.ScreenYToImageRow(p.Y * capture.Height / screen.Height, capture.Height), 0, capture.Height - 1));
        static bool Near((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b, int by) => Math.Abs(a.R - b.R) <= by && Math.Abs(a.G - b.G) <= by && Math.Abs(a.B - b.B) <= by;

        var list = demo.List;
        var view = UIGeometry.ScreenRect(list.GameObject.RectTransform!);
        var own = UIGeometry.ScreenRect((RectTransform)demo.Anchor.anchoredTransform!);

        // The own row: entry 249's place kept between the first and last slot.
        var wanted = Math.Clamp(list.GetLocalPositionForElementAtIndex(WidgetsDemo.AnchoredEntry).Y,
            list.GetSlotLocalPosition(list.slotsCount - 1).Y, list.GetSlotLocalPosition(0).Y);
        var ownY = list.Transform.InverseTransformPoint(demo.Anchor.anchoredTransform!.Position).Y;
        if (MathF.Abs(ownY - wanted) > 0.5f)
            return string.Create(CultureInfo.InvariantCulture, $"the own row sits at y {ownY:0.0} in the list, not at {wanted:0.0}");
        if (Near(At(new Vector2(own.X + 8f, own.Center.Y)), WidgetsDemo.Gold.ToBytes(), 24) is false)
            return "the own row's gold is not where the anchor put it";

        var checkedRows = 0;
        foreach (var element in list.Elements)
        {
            if (element is not WidgetsDemo.RankingRow { Entry: >= 0 } row || !row.GameObject.ActiveInHierarchy)
                continue;
            var r = UIGeometry.ScreenRect(row.GameObject.RectTransform!);
            var probe = new Vector2(r.X + 8f, r.Center.Y);
            // Rows only partly in view, or under the own row, are not judged.
            if (probe.Y < view.Y + 4f || probe.Y > view.Y + view.Height - 4f || MathF.Abs(probe.Y - own.Center.Y) < WidgetsDemo.RowHeight)
                continue;
            var pixel = At(probe);
            var want = WidgetsDemo.RowColor(row.Entry).ToBytes();
            if (!Near(pixel, want, 24))
                return string.Create(CultureInfo.InvariantCulture, $"entry {row.Entry}'s row at ({probe.X:0}, {probe.Y:0}) is {pixel}, not its parity colour {want}");
            checkedRows++;
        }
        if (checkedRows < 6)
            return $"only {checkedRows} rows were fully in view";

        if (demo.Tabs[^1].tabEnabled || demo.SelectedTab == demo.Tabs[^1])
            return "the last tab is not locked";
        foreach (var tab in demo.Tabs)
        {
            var r = UIGeometry.ScreenRect(tab.GameObject.RectTransform!);
            var pixel = At(new Vector2(r.X + 6f, r.Y + 6f));
            if (!tab.tabEnabled)
            {
                if (Math.Max(pixel.R, Math.Max(pixel.G, pixel.B)) - Math.Min(pixel.R, Math.Min(pixel.G, pixel.B)) > 8)
                    return $"the locked tab {tab.GameObject.Name} is {pixel}, not grey";
            }
            else if (tab == demo.SelectedTab && !Near(pixel, WidgetsDemo.Blue.ToBytes(), 24))
                return $"the selected tab {tab.GameObject.Name} is {pixel}, not the palette blue";
        }

        foreach (var badge in demo.Badges)
        {
            var frame = badge.frame!.RectTransform!;
            var r = UIGeometry.ScreenRect(frame);
            var shown = Near(At(new Vector2(r.X + 4f, r.Center.Y)), WidgetsDemo.Red.ToBytes(), 24);
            if (shown != badge.GetCurrentNotificationsCount() > 0)
                return $"the badge {badge.GameObject.Name} counts {badge.GetCurrentNotificationsCount()} but its frame is {(shown ? "shown" : "not shown")}";
        }

        if (demo.BurstsStarted > 0 && WidgetsDemo.Coins is { LastSequence.IsActive: true })
        {
            var (between, flying) = demo.CoinsInFlight();
            if (flying == 0 || between * 2 < flying)
                return $"{between} of {flying} flying coins are on their way between the button and the counter";
        }
        return CheckControlPictures(demo, At, Near) ?? capture.Problem();
    }
}
