using System.Globalization;
using Ads.Tester;
using Runtime;
using Runtime.Hosting;
using Runtime.Scenes;
using Runtime.UI;
using Vendors.LevelPlay;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Dummy;

namespace Halvessa;

/// <summary>
/// The check of a picture taken while an ad of the emulated network is up (or the ads tester is open), read from
/// the windows' state, in place of the home page's check. A fullscreen test ad: its background colour over most of
/// the picture, its header the configuration's, the progress bar's gold filled as far as the slider's value. The
/// banner: its box in the background colour times 0.85 along the bottom edge, its text naming the header and the
/// first impression. The tester alone: its dark panel where it stands. An ad of the simulated mediation SDK: its
/// overlay's cover, label and countdown, or its banner strip at the bottom centre.
/// </summary>
public sealed class AdsCapture(Engine engine)
{
    /// <summary>An ad or the tester is on screen, so the picture is this check's.</summary>
    public bool IsUp => Fullscreen is not null || Banner is not null || Tester is not null || Overlay is not null;

    /// <summary>The simulated mediation SDK's overlay while it draws an ad.</summary>
    private SimulatedAdOverlay? Overlay => engine.FindObjectOfType<SimulatedAdOverlay>() is { } overlay && (overlay.DrawnFullscreen is not null || overlay.DrawnBanner is not null)
        ? overlay : null;

    private AdvertisementsDummyUI? Fullscreen => engine.FindObjectsOfType<AdvertisementsDummyUI>().FirstOrDefault(ui => ui.IsShowing);

    private static BannerDisplayHandler? Banner =>
        (Veltrane.Core.GetService<IAdvertisementsService>()?.GetBannerController()?.CurrentProvider as DummyBannerProviderBase)?.Display is BannerDisplayHandler { IsShowing: true } banner
            ? banner : null;

    private AdsTesterPanel? Tester => engine.FindObjectOfType<AdsTesterPanel>() is { IsOpen: true } panel ? panel : null;

    public string? Check(FrameCapture capture)
    {
        if (Overlay is { DrawnFullscreen: { } mediated } fullscreenOverlay)
            return CheckMediatedFullscreen(capture, fullscreenOverlay, mediated);
        if (Overlay is { DrawnBanner: { } strip } bannerOverlay)
            return CheckMediatedBanner(capture, bannerOverlay, strip);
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

    /// <summary>A mediated fullscreen ad: the dark cover over most of the picture, the label naming the ad the SDK
    /// shows (format, unit id, network, eCPM), and the countdown's digit in gold over the tap area.</summary>
    private string? CheckMediatedFullscreen(FrameCapture capture, SimulatedAdOverlay overlay, SimulatedAdPresentation ad)
    {
        var expectedLabel = string.Format(CultureInfo.InvariantCulture, "{0} \u00b7 {1} \u00b7 {2} \u00b7 eCPM {3:0.00} USD", ad.Format, ad.AdUnitId, ad.Network, ad.Ecpm);
        if (overlay.AdLabel?.Text != expectedLabel)
            return $"the mediated ad's label reads \"{overlay.AdLabel?.Text}\", not \"{expectedLabel}\"";
        if (ad.Format is not ("INTERSTITIAL" or "REWARDED"))
            return $"a fullscreen mediated ad of the format {ad.Format}";
        var whole = new Rect(0f, 0f, engine.Screen.Width, engine.Screen.Height);
        var points = Points(capture, whole, 24, 16).ToList();
        var covered = points.Count(p => NearBlended(p, SimulatedAdOverlay.CoverColor, 30));
        var tapArea = overlay.TapArea is { } tap ? UIGeometry.ScreenRect(tap.GameObject.RectTransform!) : default;
        var tapped = points.Count(p => Near(p, (41, 46, 61), 30));
        if (covered + tapped < points.Count * 8 / 10 || covered < points.Count / 2)
            return $"the mediated ad's cover shows at {covered} (its tap area at {tapped}) of {points.Count} places, not over most of the picture";
        var digit = overlay.CountdownLabel?.Text ?? "";
        var countdown = (int)Math.Ceiling(ad.Countdown.TotalSeconds);
        if (!int.TryParse(digit, NumberStyles.None, CultureInfo.InvariantCulture, out var left) || left < 1 || left > countdown)
            return $"the countdown reads \"{digit}\", not a second between 1 and {countdown}";
        var gold = Points(capture, tapArea, 40, 20).Count(p => p.R > 200 && p.G > 160 && p.B < 120);
        if (gold < 4)
            return $"the countdown's gold digit shows at {gold} places of the tap area {tapArea}";
        return null;
    }

    /// <summary>A mediated banner: the strip of the SDK's banner size at the bottom centre, in its colour, naming the ad shown.</summary>
    private string? CheckMediatedBanner(FrameCapture capture, SimulatedAdOverlay overlay, SimulatedAdPresentation ad)
    {
        if (overlay.BannerStrip is not { } strip)
            return "the mediated banner has not been drawn";
        var rect = UIGeometry.ScreenRect(strip.GameObject.RectTransform!);
        var width = engine.Screen.Width;
        var scale = rect.Width / SimulatedAdOverlay.BannerSize.X;
        if (Math.Abs(rect.X + rect.Width / 2f - width / 2f) > 2f || rect.Y > 2f || Math.Abs(rect.Height / SimulatedAdOverlay.BannerSize.Y - scale) > 0.02f)
            return $"the mediated banner's strip {rect} is not a {SimulatedAdOverlay.BannerSize.X:0} x {SimulatedAdOverlay.BannerSize.Y:0} strip at the bottom centre";
        var colour = SimulatedAdOverlay.BannerColor;
        var expected = ((int)(colour.R * 255f), (int)(colour.G * 255f), (int)(colour.B * 255f));
        // Along its top edge, clear of the label's text.
        var band = new Rect(rect.X + 4f, rect.Y + rect.Height * 0.82f, rect.Width - 8f, rect.Height * 0.12f);
        var points = Points(capture, band, 16, 2).ToList();
        var inColour = points.Count(p => Near(p, expected, 30));
        if (inColour < points.Count * 8 / 10)
            return $"the mediated banner's colour {expected} shows at {inColour} of {points.Count} places of {band}";
        if (overlay.BannerLabel?.Text != ad.Label || ad.Format != "BANNER")
            return $"the mediated banner reads \"{overlay.BannerLabel?.Text}\", not \"{ad.Label}\"";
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
