/*
 * Compares the cost of the element layer with a baseline in two independent benches, each with an
 * engine of its own. Relayout flips one box's width and updates the panel, against a forced canvas
 * layout pass over the same tree. ListFrames scrolls a long list by one step a frame, against
 * frames with the document disabled. Both warm up each action before sampling it through Measure,
 * and print through Print.
 */
using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Elements;
using ElementLabel = Runtime.UI.Elements.Label;

namespace Bench;

/// <summary>
/// The element layer's costs, headless: the relayout of a 1,000-element document after one style change beside the
/// canvas layout pass over the same rect transforms, and the whole frame of a 3,000-item list view scrolled for 600
/// frames beside the same frames with its document disabled. Each with "ratio: X" and the bytes allocated.
/// </summary>
public static class ElementsBench
{
    private const int Runs = 600;
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        Relayout();
        ListFrames();
        return 0;
    }

    private static void Relayout()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });
        var document = new GameObject("Bench document").AddComponent<ElementDocument>();
        var root = document.rootVisualElement!;
        // Starts at 1 for the root. A full section adds 101 elements: itself and ten rows of ten.
        var count = 1;
        VisualElement? changing = null;
        // 100 rows of a caption, a value and seven boxes, in ten sections: 1,000 elements under the root.
        for (var s = 0; s < 10 && count < 1000; s++)
        {
            var section = new VisualElement();
            root.Add(section);
            count++;
            for (var r = 0; r < 10; r++)
            {
                var row = new VisualElement();
                row.style.flexDirection = FlexDirection.Row;
                section.Add(row);
                row.Add(new ElementLabel($"Row {s}.{r}"));
                row.Add(new ElementLabel(r.ToString(CultureInfo.InvariantCulture)));
                count += 3;
                // The limit is tested for sections and boxes but not for rows. Nine sections bring
                // the count to 910, so in the tenth the ninth row gets six boxes and the last row
                // none, ending at 1,003.
                for (var b = 0; b < 7 && count < 1000; b++, count++)
                {
                    var box = new VisualElement();
                    box.style.width = 20 + b;
                    box.style.height = 10;
                    box.style.marginLeft = 2;
                    row.Add(box);
                    // Picks a box near the middle of the tree. Its width starts at 20, so the
                    // first Change, to 40, is already a real one.
                    if (s == 5 && r == 5 && b == 0)
                        changing = box;
                }
            }
        }
        var panel = document.panel!;
        // One frame before sampling, so that the first layout of the whole document is not counted
        // as a relayout.
        engine.Frame(Delta);
        var wide = false;
        void Change()
        {
            // Alternates 40 and 20, because setting the same width again would give the layout
            // nothing new to do.
            wide = !wide;
            changing!.style.width = wide ? 40 : 20;
            panel.Update();
        }
        var canvas = panel.Canvas.RectTransform;
        void CanvasPass() => LayoutRebuilder.ForceRebuildLayoutImmediate(canvas);
        Figures.WarmUp(Change, minimumRuns: 200);
        Figures.WarmUp(CanvasPass, minimumRuns: 200);
        var (layer, layerBytes) = Measure(Change);
        var (pass, passBytes) = Measure(CanvasPass);
        var elements = root.Query<VisualElement>().Count();
        Print($"elements relayout: {elements} elements, one width changed: median {Figures.Median(layer):F1} us, p95 {Figures.Percentile(layer, 0.95):F1} us, allocated {layerBytes / (double)Runs:F0} bytes each");
        Print($"elements relayout: the canvas layout pass over the same {CountTransforms(canvas)} rect transforms: median {Figures.Median(pass):F1} us, p95 {Figures.Percentile(pass, 0.95):F1} us, allocated {passBytes / (double)Runs:F0} bytes each; ratio: {Figures.Median(layer) / Figures.Median(pass):F2}");
    }

    private static void ListFrames()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });
        var document = new GameObject("Bench list").AddComponent<ElementDocument>();
        // The three kinds give items of different height: one short line, one long enough to wrap,
        // and one with two line breaks, which makes three lines.
        var lines = Enumerable.Range(0, 3000).Select(i => (i % 3) switch
        {
            0 => $"[{i}] a line of the console",
            1 => $"[{i}] a longer line of the console that wraps at the width of the list, as warnings with their details do when they are long",
            _ => $"[{i}] a line with a stack trace\n  at Game.Match.Round.Begin()\n  at Game.Match.Cascade.Run()",
        }).ToList();
        var list = new ListView
        {
            makeItem = () => new ElementLabel(),
            bindItem = (e, i) => ((ElementLabel)e).text = lines[i],
            itemsSource = lines,
            virtualizationMethod = CollectionVirtualizationMethod.DynamicHeight,
        };
        list.style.width = 700;
        document.rootVisualElement!.Add(list);
        engine.RunFrames(3, Delta);
        var step = 37f;
        void Scroll()
        {
            // Kept moving: down by a few lines a frame, and back up from either end.
            var offset = list.scrollView.scrollOffset.Y + step;
            // The furthest offset, read again at each step because the content's height need not
            // be constant while items have dynamic heights. It must not be negative, or Clamp
            // below would throw.
            var end = list.scrollView.contentContainer.layout.Height - list.scrollView.contentViewport.layout.Height;
            if (offset > end || offset < 0f)
            {
                // Past an end the direction flips and the offset stops at that end: from 20 with a
                // step of -37 it would be -17, so it becomes 0 and the next step goes down by 37.
                step = -step;
                offset = Math.Clamp(offset, 0f, end);
            }
            list.scrollView.scrollOffset = new Vector2(0f, offset);
            engine.Frame(Delta);
        }
        Figures.WarmUp(Scroll, minimumRuns: 600);
        var (scrolled, scrolledBytes) = Measure(Scroll);
        // Read while the document is still enabled, so it describes the list that was scrolled.
        var shown = list.itemElementCount;
        document.Enabled = false;
        void Idle() => engine.Frame(Delta);
        Figures.WarmUp(Idle, minimumRuns: 200);
        var (idle, idleBytes) = Measure(Idle);
        Print($"elements list: 3000 items of 1 to 3 lines, {shown} item elements, {Runs} frames scrolled: median {Figures.Median(scrolled):F1} us, p95 {Figures.Percentile(scrolled, 0.95):F1} us per frame, allocated {scrolledBytes / (double)Runs:F0} bytes per frame");
        Print($"elements list: the same frames with the document disabled: median {Figures.Median(idle):F1} us, p95 {Figures.Percentile(idle, 0.95):F1} us, allocated {idleBytes / (double)Runs:F0} bytes per frame; ratio: {Figures.Median(scrolled) / Figures.Median(idle):F2}");
    }

    /// <summary>
    /// Counts the transform itself and its descendants, so a leaf gives 1. A child that is not a
    /// RectTransform is skipped together with everything below it.
    /// </summary>
    private static int CountTransforms(RectTransform root)
    {
        var n = 1;
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i) is RectTransform child)
                n += CountTransforms(child);
        return n;
    }

    /// <summary>
    /// Fixes the number of samples to Runs, which is why the callers divide the byte total by Runs
    /// to get bytes per call.
    /// </summary>
    private static (List<double> Samples, long Bytes) Measure(Action run) => Figures.Measure(run, Runs);

    /// <summary>
    /// Taking a FormattableString keeps the values unformatted until here, so the numbers are
    /// written with the invariant culture whatever the machine's settings.
    /// </summary>
    private static void Print(FormattableString line) => Console.WriteLine(line.ToString(CultureInfo.InvariantCulture));
}
