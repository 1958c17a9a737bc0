/*
 * Measures real window templates with the repository's fonts, texts and images, and collects every
 * layout fault as a line of text. Each test builds a rig of a given width, loads and activates a
 * window, runs frames so that layout settles, and passes the root to LayoutFaults. That method
 * relies on TextFault for single labels, InkBox for the area the text really covers, Clip for what
 * masks let through and Overlap for collisions. Only active elements are measured, so a test must
 * fill and activate a window before it asks for faults.
 */
using System.Numerics;
using System.Text.Json;
using Game.Tests.Support;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Veltrane.UI;

namespace Game.Tests.Layouts;

using Core = Veltrane.Core;

/// <summary>
/// Every window template laid out at 1280 x 720 and 1100 x 720, its keys in English: no text wider than its
/// rectangle or wrapped inside a word, none cut at its bottom, no two sibling texts over each other, nothing drawn
/// outside the screen. Each failure names the template and the element's path.
/// </summary>
[Collection("Engine")]
public sealed class WindowLayoutTests
{
    /// <summary>
    /// Copied into the rig's content so that widths come from the shipped fonts and translations.
    /// </summary>
    private static readonly string[] Copied =
    [
        "Resources/Windows", "Resources/UI", "Resources/Fonts", "Resources/Localization", "Resources/SpritesProvider", "Resources/SpritesProvider.json",
    ];

    public static TheoryData<int> Widths => new() { 1280, 1100 };

    /// <summary>
    /// Sorted ordinally, because the file system promises no order and the list of faults should
    /// read the same on each run.
    /// </summary>
    internal static string[] Templates() =>
        Directory.GetFiles(System.IO.Path.Combine(RepositoryContent.Root, "Resources", "Windows"), "*.json").Select(System.IO.Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    internal static GameRig Rig(int width) => new(RealNodes("localization", "UI"), [typeof(IUIService), typeof(Veltrane.Localization.ILocalizationService)],
        copy: Copied, screenWidth: width, screenHeight: 720);

    [Theory]
    [MemberData(nameof(Widths))]
    public void Every_template_fits_the_screen_and_its_texts_fit_their_rectangles(int width)
    {
        using var rig = Rig(width);
        // Faults are gathered over all templates and asserted once at the end, so one run reports
        // every broken template.
        var faults = new List<string>();
        Transform? canvas = null;
        var plain = new List<string>();
        foreach (var template in Templates())
        {
            GameObject root;
            try
            {
                // A template that loads as null or as something other than a component is skipped.
                // One that is rejected with an ArgumentException goes to the plain list instead.
                if (Core.UI!.LoadAndRegisterWindow("Windows/" + template) is not Component window)
                    continue;
                root = window.GameObject;
                // The parent of the first window loaded serves later as the canvas for the plain
                // templates.
                canvas ??= root.Transform.Parent;
            }
            catch (ArgumentException)
            {
                // A template that is no window (a demo's board) is laid out on the windows' canvas all the same.
                plain.Add(template);
                continue;
            }
            root.SetActive(true);
            rig.Frames(2);
            // A scroll view opens at its start, as the windows put it when they show.
            foreach (var scroll in root.GetComponentsInChildren<ScrollRect>(includeInactive: false))
            {
                // Stops any leftover movement, which could otherwise carry the content away from
                // the position set next.
                scroll.StopMovement();
                scroll.NormalizedPosition = new Vector2(0f, 1f);
            }
            // One more frame lets the new scroll position reach the content before it is measured.
            rig.Frames(1);
            faults.AddRange(LayoutFaults(template, root, width, 720));
        }
        // Runs after the windows, since the canvas is known only once one of them has loaded.
        foreach (var template in plain)
        {
            var root = rig.Engine.Resources.Load<Runtime.Content.Template>("Windows/" + template)!.Instantiate();
            root.Transform.SetParent(canvas, false);
            root.SetActive(true);
            rig.Frames(2);
            faults.AddRange(LayoutFaults(template, root, width, 720));
        }
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults at {width} x 720:\n" + string.Join("\n", faults));
    }

    /// <summary>Windows whose texts come from a match: six players of long names, in pairs of equal totals (so the finish times show).</summary>
    public static TheoryData<int, string> Filled => new()
    {
        { 1280, "GameResultWindow" }, { 1100, "GameResultWindow" }, { 1280, "GameDrawOpponentsWindow" }, { 1100, "GameDrawOpponentsWindow" },
    };

    private static readonly string[] LongNames = ["ProGracz", "Wojownik_Golfa", "Annelise", "Maximilian", "PuttMasterX", "Grzegorz"];

    [Theory]
    [MemberData(nameof(Filled))]
    public void A_window_filled_with_six_players_keeps_its_texts_apart_and_on_the_screen(int width, string template)
    {
        using var rig = Rig(width);
        var window = (Component)Core.UI!.LoadAndRegisterWindow("Windows/" + template)!;
        switch (window)
        {
            case UI.Windows.GameResultWindow results:
                // Integer division makes pairs of equal scores: 12, 12, 13, 13, 14, 14. The finish
                // times climb by 17, from 131 to 216, so tied players still differ in time.
                results.Show(LongNames.Select((name, i) => new Game.Match.PlayerScoreResultData
                {
                    playerID = i, name = name, score = 12 + i / 2, place = i, roundPlace = i, scoreDraw = true, finishedTime = 131f + 17f * i, isPlayer = i == 2,
                }).ToList());
                results.SetPlayerResultInfo(LongNames[2], 2, null, 25, 30, 5, 1);
                break;
            case UI.Windows.GameDrawOpponentsWindow search:
                window.GameObject.SetActive(true);
                var cards = search.view!.PlayersSearchView!;
                for (var i = 0; i < LongNames.Length; i++)
                {
                    cards.SetPlayerSearchView(i, LongNames[i], 1240 + 35 * i, null, i, null, i == 0);
                    // A panel left disabled would be skipped by LayoutFaults, and its texts would
                    // go unchecked.
                    cards.EnableOpponentPanel(i, true);
                }
                break;
        }
        window.GameObject.SetActive(true);
        rig.Frames(90);
        // LayoutFaults is lazy. Turning it into a list measures once, so the count and the message
        // agree.
        var faults = LayoutFaults(template, window.GameObject, width, 720).ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults at {width} x 720:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The result window once its rewards have counted up, a win streak among them: every reward reads as what it is
    /// (the streak's count by the trophy icon under its caption, not a bare number) and the row still fits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Widths))]
    public void The_counted_up_rewards_name_what_each_number_is_and_fit(int width)
    {
        using var rig = Rig(width);
        var results = (UI.Windows.GameResultWindow)Core.UI!.LoadAndRegisterWindow("Windows/GameResultWindow")!;
        results.Show(LongNames.Select((name, i) => new Game.Match.PlayerScoreResultData { playerID = i, name = name, score = 12 + i, place = i, roundPlace = i, isPlayer = i == 0 }).ToList());
        // The final 12 is the win streak that the label is expected to show below.
        results.SetPlayerResultInfo(LongNames[0], 0, null, 35, 40, 6, 12);
        rig.Frames(30);
        // The cap of 1200 frames keeps an animation that never ends from hanging the test; the
        // assertion after the loop then reports it.
        for (var i = 0; i < 1200 && results.IsRewardsAnimationPlaying; i++)
            rig.Frames(1);
        Assert.False(results.IsRewardsAnimationPlaying, "the rewards never finished counting up");
        var streak = results.view!.winStreakTab!;
        // Requires letters as well as the number, so a bare "12" fails.
        Assert.True(streak.IsActiveAndEnabled && streak.Text.Any(char.IsLetter) && streak.Text.Contains("12", StringComparison.Ordinal),
            $"the win streak reads \"{streak.Text}\" beside the trophy icon");
        var faults = LayoutFaults("GameResultWindow", results.GameObject, width, 720).ToList();
        var icon = results.view.winStreakImage!;
        // Overlap is null when the boxes do not meet, and contact of up to 4 square pixels is let
        // pass as rounding.
        if (Overlap(InkBox(streak), UIGeometry.ScreenRect(icon.RectTransform)) is { } covered && covered > 4f)
            faults.Add($"GameResultWindow: the win streak's text (\"{streak.Text}\") runs over its icon");
        Assert.True(faults.Count == 0, $"{faults.Count} layout faults at {width} x 720:\n" + string.Join("\n", faults));
    }

    /// <summary>What does not fit in one window's hierarchy, each line naming the template and the element.</summary>
    internal static IEnumerable<string> LayoutFaults(string template, GameObject root, float screenWidth, float screenHeight)
    {
        // Hidden and blank labels are left out, as they put no ink on the screen.
        var labels = root.GetComponentsInChildren<Label>(includeInactive: false).Where(l => l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text)).ToList();
        foreach (var label in labels)
            if (TextFault(label) is { } fault)
                yield return $"{template}: {Path(label.GameObject)} {fault}";
        // Only labels with the same parent are compared, each pair once: four siblings give 6
        // comparisons. Texts under different parents may overlap without a report.
        foreach (var group in labels.GroupBy(l => l.Transform.Parent))
        {
            var siblings = group.ToList();
            for (var i = 0; i < siblings.Count; i++)
                for (var j = i + 1; j < siblings.Count; j++)
                    if (Overlap(InkBox(siblings[i]), InkBox(siblings[j])) is { } area && area > 4f)
                        yield return $"{template}: {Path(siblings[i].GameObject)} (\"{Short(siblings[i].Text)}\") and {Path(siblings[j].GameObject)} (\"{Short(siblings[j].Text)}\") overlap";
        }
        // A button half under the edge of its scroll view's viewport at rest looks broken: whole, or out of sight.
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: false).Where(b => b.IsActiveAndEnabled))
        {
            var whole = UIGeometry.ScreenRect(button.RectTransform!);
            var shown = Clip(button, whole);
            // The share of the button's area that stays visible. A 200 x 50 button with 25 of its
            // height showing gives 5000 / 10000 = 0.5 and is reported. Below 2% it counts as
            // hidden and above 98% as whole. A button without area counts as whole, which avoids
            // dividing by zero.
            var part = whole.Width * whole.Height > 0f ? shown.Width * shown.Height / (whole.Width * whole.Height) : 1f;
            if (part is > 0.02f and < 0.98f)
                yield return $"{template}: {Path(button.GameObject)} is cut by its viewport ({part:P0} of it shows)";
        }
        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: false).Where(g => g.IsActiveAndEnabled && g.Color.A > 0.01f))
        {
            // Labels are judged by their ink, so a wide rectangle around a short text may reach
            // past the edge. Other graphics are judged by their rectangle.
            var box = Clip(graphic, graphic is Label label ? InkBox(label) : UIGeometry.ScreenRect(graphic.RectTransform));
            if (box.Width <= 0f || box.Height <= 0f)
                continue;
            // One pixel of slack on each side: at width 1100 a right edge of 1101 passes and 1102
            // does not.
            if (box.X < -1f || box.Y < -1f || box.XMax > screenWidth + 1f || box.YMax > screenHeight + 1f)
                yield return $"{template}: {Path(graphic.GameObject)} is outside the screen ({box.X:0}, {box.Y:0}) to ({box.XMax:0}, {box.YMax:0})";
        }
    }

    /// <summary>A text wider than its rectangle, broken inside a word, or cut at its rectangle's bottom; null when it fits.</summary>
    internal static string? TextFault(Label label)
    {
        // Returns only the first fault found, in the order broken word, width, height, so a label
        // with several shows the next one once the first is gone.
        var rect = label.RectTransform.Rect;
        var layout = label.Layout;
        var text = label.Text;
        for (var l = 0; l + 1 < layout.Lines.Count; l++)
        {
            // End is the index just past the line, so the characters on either side of it show
            // where the break fell. "Settings" broken at 4 has "t" and "i" there and is reported
            // as "Sett/ings"; a break at a space or hyphen passes. The last line has no break
            // after it, so the loop stops before it.
            var end = layout.Lines[l].End;
            if (end > 0 && end < text.Length && char.IsLetterOrDigit(text[end - 1]) && char.IsLetterOrDigit(text[end]))
                return $"(\"{Short(text)}\") wraps inside a word: \"{text[..end]}/{text[end..]}\"";
        }
        if (layout.Lines.Any(line => line.Width > rect.Width + 1f))
            return $"(\"{Short(text)}\") has a line {layout.Lines.Max(line => line.Width):0} wide in a rectangle of {rect.Width:0}";
        // Applies only to labels that truncate. Text allowed to overflow is still drawn, and is
        // left to the overlap and screen checks.
        if (label.VerticalOverflow == VerticalWrapMode.Truncate && layout.Height > rect.Height + 1f)
            return $"(\"{Short(text)}\") is cut: {layout.Height:0} high in a rectangle of {rect.Height:0}";
        return null;
    }

    /// <summary>The box the text's lines take on the screen.</summary>
    internal static Rect InkBox(Label label)
    {
        var rect = label.RectTransform.Rect;
        var screen = UIGeometry.ScreenRect(label.RectTransform);
        var layout = label.Layout;
        // A box without area never overlaps anything and is skipped by the screen check. Leaving
        // here also keeps the scale below from dividing by zero.
        if (layout.Lines.Count == 0 || rect.Width <= 0f || rect.Height <= 0f)
            return new Rect(screen.X, screen.Y, 0, 0);
        // The alignment values run in rows of three, so the remainder gives the column: 0 left, 1
        // centre, 2 right. Value 4 gives 1, the centre.
        var horizontal = (int)label.Alignment % 3;
        var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        foreach (var line in layout.Lines.Where(l => l.Width > 0f))
        {
            var x = horizontal switch { 0 => rect.X, 1 => rect.X + (rect.Width - line.Width) / 2f, _ => rect.XMax - line.Width };
            (minX, maxX) = (MathF.Min(minX, x), MathF.Max(maxX, x + line.Width));
            (minY, maxY) = (MathF.Min(minY, line.Top - line.Height), MathF.Max(maxY, line.Top));
        }
        // Still the starting extremes, so no line had any width.
        if (minX > maxX)
            return new Rect(screen.X, screen.Y, 0, 0);
        // Turns the label's units into screen pixels: a rectangle 200 wide drawn 100 pixels wide
        // gives 0.5.
        var scale = new Vector2(screen.Width / rect.Width, screen.Height / rect.Height);
        return new Rect(screen.X + (minX - rect.X) * scale.X, screen.Y + (minY - rect.Y) * scale.Y, (maxX - minX) * scale.X, (maxY - minY) * scale.Y);
    }

    /// <summary>The part of a box its masks let through (a scroll view's content beyond its viewport is not drawn).</summary>
    private static Rect Clip(Component graphic, Rect box)
    {
        // Starts at the parent, so a mask on the element itself is not applied to it. Nested masks
        // each narrow the box further.
        for (var t = graphic.Transform.Parent; t is not null; t = t.Parent)
            foreach (var clipper in t.GameObject.GetComponents<Component>().OfType<IClipper>().Where(c => c.IsActiveAndEnabled))
            {
                var clip = clipper.ClipRect;
                var (x, y) = (MathF.Max(box.X, clip.X), MathF.Max(box.Y, clip.Y));
                // The size is held at zero when box and mask do not meet: a box from 0 to 100
                // under a mask from 150 gives width 0, not -50, and callers read that as out of
                // sight.
                box = new Rect(x, y, MathF.Max(0f, MathF.Min(box.XMax, clip.XMax) - x), MathF.Max(0f, MathF.Min(box.YMax, clip.YMax) - y));
            }
        return box;
    }

    /// <summary>
    /// The shared area, or null when there is none. Boxes that only touch at an edge have a width
    /// or height of 0 and give null. Sharing 10 by 20 pixels gives 200.
    /// </summary>
    private static float? Overlap(Rect a, Rect b)
    {
        var w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        var h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : null;
    }

    /// <summary>
    /// Climbs from the element to the nearest object with a UIElement, itself included, or to the
    /// top when there is none. The names are gathered from the bottom up, hence the reversal.
    /// </summary>
    internal static string Path(GameObject target)
    {
        var names = new List<string>();
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
            if (t.GameObject.GetComponent<UIElement>() is not null)
                break;
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>
    /// Longer texts keep 37 characters plus three dots, 40 in all before line breaks are escaped,
    /// so each fault stays on one line.
    /// </summary>
    private static string Short(string text) => text.Length <= 40 ? text.Replace("\n", "\\n", StringComparison.Ordinal) : text[..37].Replace("\n", "\\n", StringComparison.Ordinal) + "...";

    /// <summary>
    /// Gives the named properties as JSON text without outer braces. A key missing from the config
    /// throws. The join runs before the document is disposed, which matters because the elements
    /// read from it.
    /// </summary>
    private static string RealNodes(params string[] keys)
    {
        using var config = JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")));
        return string.Join(", ", keys.Select(k => JsonSerializer.Serialize(k) + ": " + config.RootElement.GetProperty(k).GetRawText()));
    }
}
