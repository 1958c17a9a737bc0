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
/// shown, the graph's texture drawn inside its rectangle. A module section open in the picture is judged by its rows:
/// "Basic App Info" by its facts, "Consent" by its named legal consents, "Core Module Versions" by the marks of the
/// server's reply in each colour; the social network's login sheet over the console by its title and face.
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
        if (engine.FindObjectOfType<Vendors.Facebook.FacebookSheet>() is { } sheet)
            return LoginSheet(capture, sheet);
        var open = binding.Sections.Where(s => s.Factory.Foldout is { value: true }).ToList();
        foreach (var (section, factory) in open)
            if (Section(section, factory.Content) is { } problem)
                return problem;
        return Frame(capture, root) ?? Graph(capture);
    }

    // The rows an open module section must show, each laid out on the screen.
    private string? Section(ITesterGUIFoldout section, VisualElement content)
    {
        var labels = content.Query<Label>().ToList().Where(OnScreen).ToList();
        var texts = labels.Select(l => l.text).ToList();
        string? Missing(string what, Func<string, bool> test) => texts.Any(test) ? null : $"\"{section.Name}\" shows no {what}";
        switch (section)
        {
            case BasicAppInfoFoldout:
                foreach (var start in new[] { "Region :", "System language :", "Platform: ", "Company name: " })
                    if (Missing("row \"" + start + "\"", t => t.StartsWith(start, StringComparison.Ordinal) && t.Length > start.Length) is { } row)
                        return row;
                foreach (var caption in new[] { "Product Name", "Engine Version", "Operating System", "Version:", "Persistent Data Path", "Console log path" })
                {
                    var at = texts.IndexOf(caption);
                    if (at < 0 || at + 1 >= texts.Count || texts[at + 1].Length == 0)
                        return $"\"Basic App Info\" shows no value under \"{caption}\"";
                }
                return null;
            case Veltrane.Privacy.TesterGUIFoldouts.ConsentFoldout:
                var consents = texts.Where(t => t.Contains(" => ", StringComparison.Ordinal) && !t.StartsWith("- ", StringComparison.Ordinal)).ToList();
                if (!texts.Any(t => t.StartsWith("Loaded: ", StringComparison.Ordinal)) || consents.Count == 0)
                    return $"\"Consent\" shows no legal consent (rows: {string.Join(" | ", texts)})";
                return consents.FirstOrDefault(t => t.StartsWith("NOT PROVIDED", StringComparison.Ordinal)) is { } unnamed
                    ? $"\"Consent\" names no service for \"{unnamed}\"" : null;
            case Veltrane.ModuleInfo.TesterGUI.ModuleInfoFoldout modules:
                if (!modules.Checked)
                    return "\"Core Module Versions\" was not checked online";
                if (!labels.Any(l => l.style.color == Veltrane.TesterGUI.Styles.UIStyles.warningColor && l.text.Length > 0))
                    return "\"Core Module Versions\" shows no row marked in the warning colour";
                if (!labels.Any(l => l.style.color == Veltrane.TesterGUI.Styles.UIStyles.errorColor && l.text.Length > 0))
                    return "\"Core Module Versions\" shows no row marked in the error colour";
                if (!modules.moduleElementDict.Values.Any(b => b.style.opacity == 0.4f && b.Query<Label>().ToList().FirstOrDefault() is { } name && OnScreen(name)
                    && name.text.EndsWith("(No known major issues)", StringComparison.Ordinal)))
                    return "\"Core Module Versions\" shows no dimmed row without known issues";
                return Missing("line of a module versions behind", t => t.StartsWith("Module is 2 versions behind (5 weeks", StringComparison.Ordinal));
            default:
                return null;
        }
    }

    private bool OnScreen(VisualElement element) =>
        element.resolvedStyle.display != DisplayStyle.None && element.canvasObject?.RectTransform is { } rect
        && Runtime.UI.UIGeometry.ScreenRect(rect) is var r && r.Y >= 0 && r.Y + r.Height <= engine.Screen.Height && r.Height > 0;

    // The stand-in's login sheet over the console: its title, and its white panel around the screen's centre.
    private string? LoginSheet(FrameCapture capture, Vendors.Facebook.FacebookSheet sheet)
    {
        if (sheet.TitleLabel?.Text != "Continue as Halvessa Player")
            return $"the social network's sheet reads \"{sheet.TitleLabel?.Text}\"";
        var centre = new Rect(engine.Screen.Width / 2f - 200f, engine.Screen.Height / 2f - 20f, 400f, 60f);
        var points = Points(capture, centre, 10, 3).ToList();
        var white = points.Count(p => p.R > 200 && p.G > 200 && p.B > 200);
        return white >= points.Count * 6 / 10 ? null : $"the social network's sheet is white at {white} of {points.Count} places of {centre}";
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
