/*
 * Turns a buffer of frame times into a bar graph texture and draws it with two lines of
 * statistics. PrepareTexture builds the background and scaled colours, RedrawTexture paints the
 * samples over a copy of it and uploads the result, and DrawGraph only draws what was last
 * uploaded. The edges are kept as fractions of the screen, and RecaluclateRect turns them into
 * pixels after each change. Sample count and texture height size the arrays and the texture alike,
 * so they must stay fixed once the displayer exists.
 */
using System.Globalization;
using Runtime.Rendering;
using Runtime.UI.Elements.Immediate;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;
using Rect = Runtime.Scenes.Rect;

namespace Veltrane.TesterGUI.FpsCounter;

/// <summary>
/// The frame-time graph: a texture with one pixel column per sample (row 0 at the bottom), its background prepared
/// once and copied in per redraw, redrawn at most every refresh interval and drawn in the immediate pass with two
/// lines of statistics.
/// </summary>
public sealed class FpsGraphDisplayer
{
    /// <summary>
    /// A sample equal to this is painted as a marker; a real frame time is not negative, so the two
    /// cannot be confused.
    /// </summary>
    public const float specialMarkerValue = -1f;

    private static readonly Pixel Grey = new(128, 128, 128, 128);

    private Texture2D? texture;
    private Pixel[]? mPixelsBg;
    private Pixel[]? mPixels;
    private float lastRefresh;
    /// <summary>
    /// Pixels per second of frame time: a height of 100 over 0.1 seconds gives 1000, or one pixel
    /// per millisecond.
    /// </summary>
    private float timeToPixelRatio = 1f;
    private readonly FPSCounterSettings settings;
    private readonly FrameTimeBuffer buffer;
    private Rect currentRect;
    private float xStart;
    private float xEnd;
    private float yStart;
    private float yEnd;
    private Pixel plotColor;
    private Pixel markerColor;
    private GuiStyle? labelStyle;
    /// <summary>
    /// A running average in seconds, moved once per redraw and not once per sample; 0 means not
    /// started.
    /// </summary>
    private float averageTime;
    private readonly float averageWeight = 0.1f;
    private readonly float maxFrameTime = 0.1f;
    /// <summary>
    /// Taken off each sample before scaling, so bar height shows the time beyond this.
    /// </summary>
    private readonly float minFrameTime = 0.011111111f;
    private readonly string[] stats = ["", ""];

    /// <summary>
    /// Reads the screen size and creates the texture, so the engine must be bound before this runs.
    /// The buffer must be readable at every index below the sample count.
    /// </summary>
    public FpsGraphDisplayer(FPSCounterSettings settings, FrameTimeBuffer buffer)
    {
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.buffer = buffer ?? throw new ArgumentNullException(nameof(buffer));
        var r = settings.initialRectNormalized ?? new NormalizedRect(0.01f, 0.01f, 0.98f, 0.2f);
        xStart = r.x;
        xEnd = r.x + r.width;
        yStart = r.y;
        yEnd = r.y + r.height;
        RecaluclateRect();
        PrepareTexture();
    }

    public Texture2D? Texture => texture;

    /// <summary>The graph's place in screen pixels from the top left.</summary>
    public Rect CurrentRect => currentRect;

    public IReadOnlyList<string> Stats => stats;

    public float TimeToPixelRatio => timeToPixelRatio;

    public float XStart { get => xStart; set { xStart = value; RecaluclateRect(); } }

    public float XEnd { get => xEnd; set { xEnd = value; RecaluclateRect(); } }

    public float YStart { get => yStart; set { yStart = value; RecaluclateRect(); } }

    public float YEnd { get => yEnd; set { yEnd = value; RecaluclateRect(); } }

    /// <summary>The graph's opacity; setting it prepares the texture again at once.</summary>
    public float Opacity
    {
        get => settings.opacity;
        set
        {
            settings.opacity = value;
            PrepareTexture();
        }
    }

    /// <summary>Sets the edges from a rectangle, given in fractions of the screen or, when not normalized, in pixels.</summary>
    public void SetRect(Rect rect, bool normalized)
    {
        // Pixel input is divided by the screen size: 100 on a screen 1000 wide is stored as 0.1.
        var (w, h) = ScreenSize();
        var sx = normalized ? 1f : w;
        var sy = normalized ? 1f : h;
        xStart = rect.X / sx;
        xEnd = (rect.X + rect.Width) / sx;
        yStart = rect.Y / sy;
        yEnd = (rect.Y + rect.Height) / sy;
        RecaluclateRect();
    }

    public void RecaluclateRect()
    {
        var (w, h) = ScreenSize();
        // Minimum and absolute difference keep the size positive when the edges are crossed: 0.98
        // to 0.025 on a width of 1000 starts at 25 and is 955 wide.
        currentRect = new Rect(MathF.Min(xStart, xEnd) * w, MathF.Min(yStart, yEnd) * h, MathF.Abs(xEnd - xStart) * w, MathF.Abs(yEnd - yStart) * h);
    }

    public void PrepareTexture()
    {
        var width = settings.sampleCount;
        var height = settings.textureHeight;
        // Created once and reused, while the pixel arrays are made anew at each call. A new
        // opacity reaches the texture with the next RedrawTexture.
        texture ??= new Texture2D(width, height, "FPS graph") { FilterMode = FilterMode.Point };
        mPixels = new Pixel[width * height];
        mPixelsBg = new Pixel[width * height];
        timeToPixelRatio = height / maxFrameTime;
        plotColor = Scaled(settings.plotColor);
        markerColor = Scaled(settings.markerColor);
        Array.Fill(mPixelsBg, Scaled(settings.bgColor));
        var alt = Scaled(settings.bgColorAlt);
        // Roughly sixteen stripes: a width of 200 gives a step of 12. The minimum of 1 keeps the
        // loop moving for widths under 16.
        var step = Math.Max(1, width / 16);
        for (var x = 0; x < width; x += step)
            Column(mPixelsBg, x, alt);
        if (width >= 2)
            Column(mPixelsBg, width - 2, Grey);
        var guides = Scaled(settings.guidesColor);
        // Painted last, so the guides cross the stripes. At a height of 100 they lie in rows 30
        // and 60.
        Row(mPixelsBg, (int)MathF.Floor(0.3f * height), guides);
        Row(mPixelsBg, (int)MathF.Floor(0.6f * height), guides);
    }

    /// <summary>Paints the bars of the buffer's samples (markers as tall red columns) and uploads them, at most once a refresh interval.</summary>
    public void RedrawTexture()
    {
        // Unscaled time keeps the graph refreshing while the time scale is 0.
        var now = EngineBinding.Engine.Time.UnscaledTime;
        if (now - lastRefresh < settings.textureRefreshInterval)
            return;
        if (mPixels is null || mPixelsBg is null)
            PrepareTexture();
        UpdateStats();
        var pixels = mPixels!;
        // Starting from the clean background wipes the bars of the previous redraw.
        Array.Copy(mPixelsBg!, pixels, pixels.Length);
        var width = settings.sampleCount;
        var height = settings.textureHeight;
        for (var i = 0; i < width; i++)
        {
            var v = buffer[i];
            if (v == specialMarkerValue)
            {
                for (var y = 0; y < height - 1; y++)
                    pixels[i + y * width] = markerColor;
                continue;
            }
            // With a height of 100, a sample of 0.0333 gives 22.2, rounded up to 23, plus 3: 26
            // rows. A sample of 0 gives a negative count and no bar, and the minimum keeps long
            // frames inside the array.
            var n = Math.Min(height, (int)MathF.Ceiling((v - minFrameTime) * timeToPixelRatio) + 3);
            for (var y = 0; y < n; y++)
                pixels[i + y * width] = plotColor;
        }
        Upload(pixels);
        lastRefresh = now;
    }

    /// <summary>The immediate pass's draw: the texture over its rectangle and the two lines of statistics.</summary>
    public void DrawGraph()
    {
        if (texture is null || TesterGUIDocumentHandler.Instance?.Gui is not { } gui)
            return;
        gui.DrawTexture(currentRect, texture);
        // Made on the first draw and kept, with the font size and opacity of that moment. The text
        // is more opaque than the graph: 0.4 gives 0.6.
        if (labelStyle is null)
        {
            labelStyle = GuiStyle.Copy("label");
            labelStyle.fontSize = settings.fontSize;
            var text = new Color(1f, 1f, 1f, settings.opacity * 1.5f);
            labelStyle.normal.textColor = text;
            labelStyle.hover.textColor = text;
        }
        for (var i = 0; i < stats.Length; i++)
            gui.Label(new Rect(currentRect.X + 5f, currentRect.Y + 5f + i * (settings.fontSize + 3f), currentRect.Width, settings.fontSize + 5f), stats[i], labelStyle);
    }

    private void UpdateStats()
    {
        var last = buffer.LastAddedValue;
        // The first sample seeds the average, so it need not climb from zero.
        if (averageTime == 0f)
            averageTime = last;
        // An average of 0.020 and a last time of 0.030 give 0.021.
        averageTime = last * averageWeight + averageTime * (1f - averageWeight);
        var (min, max) = buffer.GetMinMaxFromRange();
        // Without a positive time both become 0, which Ms and Fps print as "NaN".
        if (max <= 0f)
            min = max = 0f;
        // Low and high refer to the frame rate, so the longest time stands under "Low": 0.05
        // prints as "50ms/20 FPS".
        stats[0] = "Low: " + Ms(max) + "/" + Fps(max) + " High: " + Ms(min) + "/" + Fps(min);
        stats[1] = "Current average  " + Fps(averageTime) + " last time " + Ms(last) + " ";
    }

    /// <summary>Milliseconds rounded up, "NaN" for no time.</summary>
    public static string Ms(float seconds) =>
        seconds == 0f ? "NaN" : MathF.Ceiling(seconds * 1000f).ToString(CultureInfo.InvariantCulture) + "ms";

    /// <summary>Frames a second to a tenth, "NaN" for no time.</summary>
    public static string Fps(float seconds) =>
        seconds == 0f ? "NaN" : (MathF.Round(10f / seconds, MidpointRounding.ToEven) / 10f).ToString(CultureInfo.InvariantCulture) + " FPS";

    private void Upload(Pixel[] pixels)
    {
        var tex = texture!;
        var width = tex.Width;
        var height = tex.Height;
        var bytes = tex.Pixels;
        // The texture's rows run top first; the graph's from the bottom.
        for (var y = 0; y < height; y++)
        {
            // Four bytes per pixel: at 200 by 100, graph row 0 starts at byte 79200, the last
            // texture row.
            var to = (height - 1 - y) * width * 4;
            var from = y * width;
            for (var x = 0; x < width; x++)
            {
                var p = pixels[from + x];
                var at = to + x * 4;
                bytes[at] = p.R;
                bytes[at + 1] = p.G;
                bytes[at + 2] = p.B;
                bytes[at + 3] = p.A;
            }
        }
        // Comes after the loops, so that the complete picture is applied at once.
        tex.Apply();
    }

    private Pixel Scaled(ByteColor? colour)
    {
        var c = colour ?? new ByteColor();
        // Opacity scales the colour's own alpha: 0.5 of 200 gives 100. The clamp keeps the cast to
        // a byte from wrapping.
        return new Pixel(c.r, c.g, c.b, (byte)Math.Clamp((int)(settings.opacity * c.a), 0, 255));
    }

    /// <summary>
    /// The column is not checked here, so callers must pass one from 0 to the sample count less 1.
    /// </summary>
    private void Column(Pixel[] pixels, int x, Pixel colour)
    {
        var width = settings.sampleCount;
        for (var y = 0; y < settings.textureHeight; y++)
            pixels[x + y * width] = colour;
    }

    private void Row(Pixel[] pixels, int y, Pixel colour)
    {
        // A row outside the texture is skipped, as filling it would run past the array.
        if (y < 0 || y >= settings.textureHeight)
            return;
        var width = settings.sampleCount;
        Array.Fill(pixels, colour, y * width, width);
    }

    private static (float W, float H) ScreenSize()
    {
        var screen = EngineBinding.Engine.Screen;
        return (screen.Width, screen.Height);
    }
}
