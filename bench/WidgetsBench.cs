using System.Globalization;
using System.Numerics;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Bench;

/// <summary>
/// The shared widgets' frame costs, headless: a 10,000-entry recycling list kept in a fling for 600 frames (each
/// whole frame timed, against the same frames with the list and its scroll view switched off) with the bytes a frame
/// allocates, then the fly-in's burst (<see cref="FlyInBench"/>).
/// </summary>
public static class WidgetsBench
{
    private const int Entries = 10_000;
    private const int MeasuredFrames = 600;
    private const float Delta = 1f / 60f;

    public static int Run(string[] args)
    {
        RunList();
        // Then the burst of the currency fly-in, the other widget figure we track.
        return FlyInBench.Run(args);
    }

    private static void RunList()
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });
        var (list, scroll) = BuildList();
        list.SetValue(Enumerable.Range(0, Entries).Select(i => (object?)i).ToList(), true);
        var direction = 1f;
        void Fling()
        {
            // Kept moving: flung again whenever it slows, and back the other way at either end.
            if (MathF.Abs(scroll.Velocity.Y) < 4_000f)
            {
                if (list.CurrentFirst > Entries - 200)
                    direction = -1f;
                else if (list.CurrentFirst < 200)
                    direction = 1f;
                scroll.Velocity = new Vector2(0f, direction * 30_000f);
            }
            engine.Frame(Delta);
        }
        Figures.WarmUp(Fling, minimumRuns: 600);

        var (fling, flingBytes) = Measure(Fling);
        var moved = list.FoldedScreensCount;
        list.Enabled = false;
        scroll.Enabled = false;
        var (idle, idleBytes) = Measure(() => engine.Frame(Delta));

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"widgets list: {Entries} entries, {list.Elements.Count} rows, {MeasuredFrames} frames of fling (fold count {moved} at the end): median {Figures.Median(fling):F1} us, p95 {Figures.Percentile(fling, 0.95):F1} us per frame, allocated {flingBytes / (double)MeasuredFrames:F0} bytes per frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"widgets list: the same frames with the list and its scroll view off: median {Figures.Median(idle):F1} us, p95 {Figures.Percentile(idle, 0.95):F1} us, allocated {idleBytes / (double)MeasuredFrames:F0} bytes per frame; the list's own share: median {Figures.Median(fling) - Figures.Median(idle):F1} us, {(flingBytes - idleBytes) / (double)MeasuredFrames:F0} bytes per frame"));
    }

    private static (List<double> Samples, long Bytes) Measure(Action frame) => Figures.Measure(frame, MeasuredFrames);

    /// <summary>An overlay canvas with a 300 × 600 scroll view and a list of 100-unit rows that show their entry as text.</summary>
    private static (ScrollableList List, ScrollRect Scroll) BuildList()
    {
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var template = GameObject.CreateUI("Row");
        template.RectTransform!.AnchorMin = template.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        template.RectTransform.SizeDelta = new Vector2(300, 100);
        template.AddComponent<Image>();
        var label = GameObject.CreateUI("Label");
        label.Transform.SetParent(template.Transform, false);
        label.AddComponent<Label>();
        template.AddComponent<NumberRow>();
        template.SetActive(false);

        var view = GameObject.CreateUI("List");
        view.Transform.SetParent(canvas.Transform, false);
        view.RectTransform!.SizeDelta = new Vector2(300, 600);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = GameObject.CreateUI("Content");
        content.Transform.SetParent(view.Transform, false);
        scroll.Content = content.RectTransform;
        scroll.Viewport = view.RectTransform;
        var list = view.AddComponent<ScrollableList>();
        list.elementTemplate = template;
        return (list, scroll);
    }

    /// <summary>A row that writes its entry's number into its label, caching the texts so binding allocates nothing.</summary>
    private sealed class NumberRow : IScrollableElement
    {
        private static readonly string[] Texts = Enumerable.Range(0, Entries).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
        private Label? label;

        public override void DisplayValue(object? value)
        {
            label ??= GameObject.GetComponentInChildren<Label>();
            if (label is not null)
                label.Text = value is int i ? Texts[i] : "";
        }
    }
}
