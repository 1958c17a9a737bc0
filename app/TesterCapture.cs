using Runtime;
using Runtime.Hosting;
using Runtime.Scenes;
using Runtime.UI.Elements;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.FpsCounter;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while the tester console is shown, read from the console's state, in place of the
/// game's checks under it: a section foldout in the toolbar for every section found, the log's list holding bound
/// rows with text, the console's dark translucent frame over the output area, and, while the frame-rate graph is
/// shown, the graph's texture drawn inside its rectangle.
/// </summary>
public sealed class TesterCapture(Engine engine)
{
    /// <summary>The console is attached and shown, so the picture is this check's.</summary>
    public bool IsUp => Service is { IsVisible: true, Binding: not null } && TesterGUIDocumentHandler.Existing is { IsShowing: true };

    private static TesterGUIService? Service => Veltrane.Core.GetService<TesterGUIService>();

    public string? Check(FrameCapture capture)
    {
        if (Service is not { Binding: { } binding, ToolFoldouts: { } sections } service || TesterGUIDocumentHandler.Existing?.Doc?.rootVisualElement is not { } root)
            return "the tester console is not shown";
        var toolbar = root.Q("ToolbarPanel");
        var shown = toolbar?.Query<Foldout>().Where(f => binding.Sections.Any(s => s.Factory.Foldout == f)).Count() ?? 0;
        if (shown != sections.Count)
            return $"the toolbar shows {shown} section foldouts of the {sections.Count} sections found";
        if (service.console is not { } console)
            return "the console has no log panel";
        var rows = console.listView.Query<Label>().Count(l => l.text.Length > 0 && l.resolvedStyle.display != DisplayStyle.None);
        if (rows == 0)
            return "the console's log shows no line";
        return Frame(capture, root) ?? Graph(capture);
    }

    // The output area: the console's dark translucent background over most of it (the game shows through dimmed).
    private string? Frame(FrameCapture capture, VisualElement root)
    {
        if (root.Q("OutputPanel") is not { canvasObject.RectTransform: { } output })
            return "the console has no output area";
        var area = Runtime.UI.UIGeometry.ScreenRect(output);
        var points = Points(capture, area, 12, 12).ToList();
        var dark = points.Count(p => p.R + p.G + p.B < 240);
        return dark >= points.Count * 6 / 10 ? null : $"the console's output area is dark at {dark} of {points.Count} places of {area}";
    }

    // The graph's rectangle is given from the top left. Inside it: its translucent green background over most of it,
    // and the bars' bright green along its bottom (the graph fills from the left as samples arrive).
    private string? Graph(FrameCapture capture)
    {
        if (Veltrane.Core.GetService<FpsCounterService>() is not { IsVisible: true, Displayer: { Texture: not null } graph })
            return null;
        var r = graph.CurrentRect;
        var area = new Rect(r.X, engine.Screen.Height - r.Y - r.Height, r.Width, r.Height);
        var points = Points(capture, area, 16, 6).ToList();
        var tinted = points.Count(p => p.G >= p.R && p.G >= p.B);
        if (tinted < points.Count * 4 / 10)
            return $"the frame-rate graph's green background shows at {tinted} of {points.Count} places of {area}";
        var bottom = new Rect(area.X, area.Y + 1f, area.Width, area.Height * 0.06f);
        var bars = Points(capture, bottom, 32, 2).Count(p => p.G > 150 && p.R < 100 && p.B < 100);
        return bars >= 3 ? null : $"the frame-rate graph shows its bars at {bars} places along the bottom of {area}";
    }

    private IEnumerable<(byte R, byte G, byte B, byte A)> Points(FrameCapture capture, Rect area, int columns, int rows) =>
        CaptureGrid.Points(capture, engine.Screen, area, columns, rows).OfType<(byte R, byte G, byte B, byte A)>();
}
