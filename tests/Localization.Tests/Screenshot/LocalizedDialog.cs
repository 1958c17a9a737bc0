/*
 * Builds a canvas with a backdrop, a panel and one label per language, then judges a captured
 * picture of it. Build needs a service configured with the three languages, as Greetings does; it
 * looks up each greeting, aligns the line by the language's direction and keeps the labels in
 * Lines. Once the dialog has been drawn, CheckCapture compares the pixels with the panel colour
 * and with the screen rectangles of those same labels. It returns the first failure as text rather
 * than throwing.
 */
using System.Numerics;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Fonts;
using Veltrane.Localization;

namespace Localization.Tests.Screenshot;

/// <summary>A dialog with one line per language, each laid out by a localized label: English left, Arabic and Hebrew right to left.</summary>
internal sealed class LocalizedDialog
{
    /// <summary>The "localization" node body with the three languages and their "greeting".</summary>
    public const string Greetings = """
        "languages": [ { "name": "English", "cultureInfoName": "en-US" }, { "name": "Arabic", "rightToLeft": true, "cultureInfoName": "ar-SA" },
                       { "name": "Hebrew", "rightToLeft": true, "cultureInfoName": "he-IL" } ],
        "languageTranslationsCollection": {
          "english": { "greeting": "Welcome to the course!" },
          "arabic": { "greeting": "مرحبا بك في الملعب" },
          "hebrew": { "greeting": "ברוכים הבאים למסלול" }
        }
        """;

    public static readonly Color PanelColor = new(0.93f, 0.92f, 0.88f, 1f);
    public static readonly Color BackdropColor = new(0.16f, 0.22f, 0.30f, 1f);
    private static readonly Color InkColor = new(0.08f, 0.08f, 0.10f, 1f);

    private LocalizedDialog(RectTransform panel, IReadOnlyList<(string Language, LocalizedLabel Label)> lines)
    {
        Panel = panel;
        Lines = lines;
    }

    public RectTransform Panel { get; }

    public IReadOnlyList<(string Language, LocalizedLabel Label)> Lines { get; }

    /// <summary>Builds the dialog on a screen-space canvas; each line shows the "greeting" of its language.</summary>
    public static LocalizedDialog Build(ILocalizationServiceOperations service, float width, float height)
    {
        var canvasObject = GameObject.CreateUI("Canvas");
        canvasObject.AddComponent<Canvas>();
        var backdrop = Add(canvasObject.RectTransform!, "Backdrop", new Vector2(0.5f), new Vector2(width, height), Vector2.Zero);
        backdrop.GameObject.AddComponent<Image>().Color = BackdropColor;
        var panel = Add(canvasObject.RectTransform!, "Dialog", new Vector2(0.5f), new Vector2(760, 330), Vector2.Zero);
        panel.GameObject.AddComponent<Image>().Color = PanelColor;

        var lines = new List<(string, LocalizedLabel)>();
        string[] languages = ["English", "Arabic", "Hebrew"];
        for (var i = 0; i < languages.Length; i++)
        {
            var language = service.GetLanguage(languages[i])!;
            var rect = Add(panel, languages[i], new Vector2(0.5f), new Vector2(680, 80), new Vector2(0, 100 - i * 100));
            var text = rect.GameObject.AddComponent<Label>();
            text.Color = InkColor;
            text.Alignment = language.RightToLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
            var label = rect.GameObject.AddComponent<LocalizedLabel>();
            label.FontSize = 40;
            // The text is looked up for the line's own language and set as plain text, because the
            // service has one active language and the dialog shows three at once.
            label.Controller.SetNonLocalizedText(service.GetString("greeting", language));
            lines.Add((languages[i], label));
        }
        return new LocalizedDialog(panel, lines);
    }

    /// <summary>What is wrong with a capture of the dialog, or null: the panel is drawn, and each line has ink on its own side.</summary>
    public string? CheckCapture(FrameCapture capture)
    {
        var (pr, pg, pb, _) = PanelColor.ToBytes();
        var panelRect = UIGeometry.ScreenRect(Panel);
        // Samples 8 pixels in from a corner, inside the margin the lines leave free. Capture rows
        // run opposite to the rectangle's y, hence Height - 1 - y: at height 720, y 0 reads row
        // 719.
        if (!Near(capture.Pixel((int)panelRect.X + 8, capture.Height - 1 - (int)panelRect.Y - 8), (pr, pg, pb)))
            return "the dialog panel is not drawn";
        foreach (var (language, label) in Lines)
        {
            var rect = UIGeometry.ScreenRect(label.GameObject.RectTransform!);
            // The extremes start inverted so that the first dark pixel sets both; minX still at
            // int.MaxValue after the scan means there was no ink.
            int minX = int.MaxValue, maxX = int.MinValue;
            for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
                for (var x = (int)rect.X; x < (int)rect.XMax; x++)
                {
                    var (r, g, b, _) = capture.Pixel(x, capture.Height - 1 - y);
                    // On a 0 to 255 scale the ink colour sums to about 66 and the panel to about
                    // 696. The backdrop sums to about 173 and would count as ink, so a line's
                    // rectangle has to stay within the panel.
                    if (r + g + b < 200)
                    {
                        minX = Math.Min(minX, x);
                        maxX = Math.Max(maxX, x);
                    }
                }
            if (minX == int.MaxValue)
                return $"the {language} line shows no text";
            var rightToLeft = language != "English";
            // Ink must end within 40 pixels of the right edge and leave at least 80 free on the
            // left. In a rectangle 300..980, ink 500..975 passes, while 320..975 fails because
            // only 20 is free on the left.
            if (rightToLeft && (rect.XMax - maxX > 40 || minX - rect.X < 80))
                return $"the {language} line is not set against the right edge (ink from {minX} to {maxX} in {rect.X}..{rect.XMax})";
            if (!rightToLeft && (minX - rect.X > 40 || rect.XMax - maxX < 80))
                return $"the {language} line is not set against the left edge (ink from {minX} to {maxX} in {rect.X}..{rect.XMax})";
        }
        return null;
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and ignores alpha: being off by 3, 5
    /// and 4 gives 12 and passes, a total of 30 does not.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) pixel, (byte R, byte G, byte B) expected) =>
        Math.Abs(pixel.R - expected.R) + Math.Abs(pixel.G - expected.G) + Math.Abs(pixel.B - expected.B) < 30;

    private static RectTransform Add(RectTransform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = GameObject.CreateUI(name).RectTransform!;
        rect.SetParent(parent, false);
        // Anchors and pivot share one point, so the size does not stretch with the parent and the
        // position is an offset from that point.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
