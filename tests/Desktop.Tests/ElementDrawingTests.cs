/*
 * Lays out a row of four elements in an element document, lets the desktop host draw it in a real
 * window, then samples pixels where the layout says each element lies. The callback given to
 * WindowCapture.Run does the checking: it returns a message for the first mismatch and null when
 * the picture is right. Sample points come from the elements' own bounds, so a fault shows as
 * drawing that disagrees with the layout, whatever the exact positions are.
 */
using System.Numerics;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Elements;
using Veltrane.Utility;
using ElementLabel = Runtime.UI.Elements.Label;

namespace Desktop.Tests;

/// <summary>An element document in the window: boxes, a rounded bubble, a border and the zoom brackets drawn where the layout put them.</summary>
[Collection("Window")]
public sealed class ElementDrawingTests
{
    [DisplayFact]
    public void A_documents_boxes_bubble_border_and_bracket_glyphs_are_drawn_where_the_layout_placed_them()
    {
        using var engine = new Engine(new EngineOptions { Headless = false, ScreenWidth = 640, ScreenHeight = 360 });
        var document = new GameObject("Document").AddComponent<ElementDocument>();
        var root = document.rootVisualElement!;
        root.style.flexDirection = FlexDirection.Row;
        root.style.alignItems = Align.FlexStart;
        // Black behind the row lets a rounded-off corner read as dark and keeps the background out
        // of the bracket count.
        root.style.backgroundColor = Color.Black;
        root.style.paddingLeft = root.style.paddingTop = 20;

        var box = Sized(new VisualElement(), 120, 90);
        box.style.backgroundColor = new Color(0f, 0.9f, 0f);
        var bubble = Sized(new VisualElement(), 200, 120).MakeElementBubble();
        bubble.style.backgroundColor = new Color(0.9f, 0f, 0f);
        bubble.SetBorderRadius(24);
        var framed = Sized(new VisualElement(), 140, 100).SetBorderWidth(8).SetBorderColor(new Color(1f, 1f, 0f, 1f));
        framed.style.marginLeft = 20;
        framed.style.backgroundColor = new Color(0f, 0f, 0.8f);
        var zoom = new ElementLabel("\u3016\u3017").SetFontSize(80);
        zoom.style.marginLeft = 20;
        foreach (var e in new[] { box, bubble, framed, zoom })
            root.Add(e);

        string? seen = null;
        WindowCapture.Run(engine, "Element document", 6, capture =>
        {
            // Element bounds are in layout units and the capture is in pixels, so the local
            // helpers multiply by the panel's scale.
            var scale = document.panel!.scaleFactor;
            (byte R, byte G, byte B, byte A) At(VisualElement e, float fx, float fy)
            {
                var b = e.worldBound;
                return capture.Pixel((int)((b.X + b.Width * fx) * scale), (int)((b.Y + b.Height * fy) * scale));
            }
            (byte R, byte G, byte B, byte A) Inset(VisualElement e, float dx, float dy)
            {
                var b = e.worldBound;
                return capture.Pixel((int)((b.X + dx) * scale), (int)((b.Y + dy) * scale));
            }
            var green = At(box, 0.5f, 0.5f);
            var red = At(bubble, 0.5f, 0.5f);
            // With a radius of 24 the arc's centre is 24 in from both sides; a point 2 in lies
            // about 31 from it (22 × 1.41), outside the curve, so the black root shows.
            var corner = Inset(bubble, 2f, 2f);
            // 3 units in from the left falls inside the 8-unit border, at half height and so away
            // from the corners.
            var edge = Inset(framed, 3f, framed.layout.Height / 2f);
            var inside = At(framed, 0.5f, 0.5f);
            // The two brackets: lit pixels inside the label's box, on its left half and its right half.
            var b = zoom.worldBound;
            // A pixel counts only when all three channels pass 160, which the green, red, yellow
            // and blue used here cannot do.
            int Lit(float from, float to) => capture.Count((int)((b.X + b.Width * from) * scale), (int)(b.Y * scale), (int)(b.Width * (to - from) * scale), (int)(b.Height * scale), p => p.R > 160 && p.G > 160 && p.B > 160);
            var left = Lit(0f, 0.5f);
            var right = Lit(0.5f, 1f);
            seen = $"box {green}, bubble {red}, its corner {corner}, border {edge}, inside {inside}, bracket pixels {left} and {right}";
            if (green.G < 200 || green.R > 40)
                return $"the box is not green ({seen})";
            if (red.R < 200 || red.G > 40)
                return $"the bubble is not red ({seen})";
            if (corner.R > 60)
                return $"the bubble's corner is not rounded off ({seen})";
            if (edge.R < 200 || edge.G < 200 || edge.B > 60)
                return $"the border is not yellow ({seen})";
            if (inside.B < 170 || inside.R > 40)
                return $"the bordered box is not blue inside ({seen})";
            // Counting the halves separately catches one missing bracket, which a single total
            // could hide.
            return left > 20 && right > 20 ? null : $"the brackets were not drawn ({seen})";
        });
        Assert.NotNull(seen);
    }

    private static T Sized<T>(T element, float width, float height) where T : VisualElement
    {
        element.style.width = width;
        element.style.height = height;
        // Without this the row could squeeze the element below the width asked for when space runs
        // short.
        element.style.flexShrink = 0;
        return element;
    }
}
