using Ads.Tester;
using Runtime;
using Runtime.Hosting;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Dummy;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while an ad of the emulated network is up (or the ads tester is open), read from
/// the windows' state, in place of the home page's check. A fullscreen test ad: its background colour over most of
/// the picture, its header the configuration's, the progress bar's gold filled as far as the slider's value. The
/// banner: its box in the background colour times 0.85 along the bottom edge, its text naming the header and the
/// first impression. The tester alone: its dark panel where it stands.
/// </summary>
public sealed class AdsCapture(Engine engine)
{
    /// <summary>An ad or the tester is on screen, so the picture is this check's.</summary>
    public bool IsUp => Fullscreen is not null || Banner is not null || Tester is not null;

    private AdvertisementsDummyUI? Fullscreen => engine.FindObjectsOfType<AdvertisementsDummyUI>().FirstOrDefault(ui => ui.IsShowing);

    private static BannerDisplayHandler? Banner =>
        (Veltrane.Core.GetService<IAdvertisementsService>()?.GetBannerController()?.CurrentProvider as DummyBannerProviderBase)?.Display is BannerDisplayHandler { IsShowing: true } banner
            ? banner : null;

    private AdsTesterPanel? Tester => engine.FindObjectOfType<AdsTesterPanel>() is { IsOpen: true } panel ? panel : null;

    public string? Check(FrameCapture capture)
    {
        if (Fullscreen is { } ad)
            return CheckFullscreen(capture, ad);
        if (Banner is { } banner)
            return CheckBanner(capture, banner);
        if (Tester is { } tester)
            return CheckTester(capture, tester);
        return null;
    }

    private string? CheckFullscreen(FrameCapture capture, AdvertisementsDummyUI ad)
    {
        if (ad.Configuration is not { } configuration)
            return "the fullscreen test ad has no configuration";
        if (ad.headerText is not { } header || header.Text != configuration.adUnitHeader || header.Text.Length == 0)
            return $"the test ad's header reads \"{ad.headerText?.Text}\", not \"{configuration.adUnitHeader}\"";
        var colour = configuration.backgroundColor.ToColor();
        var expected = ((int)(colour.R * 255f), (int)(colour.G * 255f), (int)(colour.B * 255f));
        var whole = new Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height);
        var points = Points(capture, whole, 24, 16).ToList();
        var background = points.Count(p => Near(p, expected, 30));
        if (background < points.Count * 6 / 10)
            return $"the test ad's background {expected} shows at {background} of {points.Count} places, not over most of the picture";
        if (ad.progressSlider is not { FillRect: { } fill } slider)
            return "the test ad has no progress bar";
        var track = UIGeometry.ScreenRect(slider.GameObject.RectTransform!);
        var filled = UIGeometry.ScreenRect(fill);
        // Along the bar's middle, gold where its fill is and the track's darker colour after it.
        var row = new Rect(track.X, track.Y + track.Height / 2f - 1f, track.Width, 2f);
        var line = Points(capture, row, 100, 2).ToList();
        var gold = line.Count(p => p.R > 200 && p.G > 150 && p.B < 120);
        var share = line.Count == 0 ? 0f : gold / (float)line.Count;
        if (Math.Abs(share - slider.NormalizedValue) > 0.04f || Math.Abs(filled.Width / Math.Max(1f, track.Width) - slider.NormalizedValue) > 0.02f)
            return $"the progress bar's gold fills {share:P0} of it ({filled.Width:0} of {track.Width:0} px), not the slider's value {slider.NormalizedValue:P0}";
        return null;
    }

    private string? CheckBanner(FrameCapture capture, BannerDisplayHandler banner)
    {
        if (banner.Box is not { } box || banner.Text is not { } text)
            return "the banner has not been drawn";
        var rect = UIGeometry.ScreenRect(box.GameObject.RectTransform!);
        if (rect.Y > engine.Screen.Height * 0.11f || rect.Width < engine.Screen.Width * 0.7f)
            return $"the banner's box {rect} does not run along the bottom edge";
        var colour = box.Color;
        var expected = ((int)(colour.R * 255f), (int)(colour.G * 255f), (int)(colour.B * 255f));
        // Over the left part of the box, clear of the label's text, the bars and the button.
        var clear = new Rect(rect.X + rect.Width * 0.35f, rect.Y + 2f, rect.Width * 0.4f, rect.Height * 0.25f);
        var points = Points(capture, clear, 12, 3).ToList();
        var boxed = points.Count(p => NearBlended(p, colour, 30));
        if (boxed < points.Count * 6 / 10)
            return $"the banner's box colour {expected} (alpha {colour.A:0.00}) shows at {boxed} of {points.Count} places of {clear}";
        foreach (var wanted in new[] { "Mediation Banner", "Impression 1" })
            if (!text.Text.Contains(wanted, StringComparison.Ordinal))
                return $"the banner reads \"{text.Text}\", without \"{wanted}\"";
        return null;
    }

    private string? CheckTester(FrameCapture capture, AdsTesterPanel tester)
    {
        var panel = UIGeometry.ScreenRect(tester.GameObject.RectTransform!.GetChild(0) as RectTransform ?? tester.GameObject.RectTransform);
        var points = Points(capture, panel, 8, 8).ToList();
        var dark = points.Count(p => p.R + p.G + p.B < 150);
        return dark >= points.Count / 2 ? null : $"the ads tester's dark panel shows at {dark} of {points.Count} places of {panel}";
    }

    private IEnumerable<(byte R, byte G, byte B, byte A)> Points(FrameCapture capture, Rect area, int columns, int rows) =>
        CaptureGrid.Points(capture, engine.Screen, area, columns, rows).OfType<(byte R, byte G, byte B, byte A)>();

    private static bool Near((byte R, byte G, byte B, byte A) p, (int R, int G, int B) c, int within) =>
        Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) < within;

    // A translucent box shows the scene through it: the pixel lies between the box colour over black and over white.
    private static bool NearBlended((byte R, byte G, byte B, byte A) p, Runtime.Rendering.Color c, int within)
    {
        static bool Channel(byte value, float colour, float alpha, int within) =>
            value >= colour * alpha * 255f - within && value <= (colour * alpha + (1f - alpha)) * 255f + within;
        return Channel(p.R, c.R, c.A, within / 3) && Channel(p.G, c.G, c.A, within / 3) && Channel(p.B, c.B, c.A, within / 3);
    }
}
