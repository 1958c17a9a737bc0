using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;

namespace Desktop.Tests;

/// <summary>A label with its colour gradient on is drawn shading each glyph from the top colour to the bottom one.</summary>
[Collection("Window")]
public sealed class LabelGradientDrawingTests
{
    [DisplayFact]
    public void A_gradient_label_is_yellow_at_the_top_of_its_glyphs_and_red_at_their_foot()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 320, ScreenHeight = 240 });
        var root = GameObject.CreateUI("Canvas");
        root.AddComponent<Canvas>();
        var rt = GameObject.CreateUI("Name").RectTransform!;
        rt.SetParent(root.RectTransform!, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(10f, 40f);
        rt.SizeDelta = new Vector2(300f, 160f);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = "\u2588\u2588";
        label.FontSize = 120;
        label.Alignment = TextAnchor.MiddleCenter;
        label.ColorGradient = true;
        label.GradientTopColor = new Color(1f, 1f, 0f);
        label.GradientBottomColor = new Color(1f, 0f, 0f);

        string? seen = null;
        WindowCapture.Run(engine, "Gradient label", 4, capture =>
        {
            // The full blocks' rows from the top of the capture down: the first and last lit rows of the middle column.
            var lit = Enumerable.Range(0, capture.Height).Where(row => capture.Pixel(capture.Width / 2 - 40, row).R > 150).ToList();
            if (lit.Count < 20)
                return "no glyph was drawn";
            var top = capture.Pixel(capture.Width / 2 - 40, lit[0] + 3);
            var foot = capture.Pixel(capture.Width / 2 - 40, lit[^1] - 3);
            seen = $"top {top}, foot {foot}";
            return top.G > 200 && foot.G < 60 ? null : $"the glyph is not shaded from yellow to red ({seen})";
        });
        Assert.NotNull(seen);
    }
}
