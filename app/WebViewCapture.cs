/*
 * Judges a captured picture of the cross-promotion overlay and answers null when it passes or a
 * sentence naming the first mismatch. Check looks up the live overlay and picks one branch: a
 * shown fullscreen view goes to the row check or the video check, anything else to the banner
 * check. The video and banner checks find the app in the manifest, then sample the picture for its
 * colour through Coloured, while the row check compares only the overlay's state. Nothing is
 * cached, so each lookup reads the manifest from disk again.
 */
using System.Text.Json;
using Runtime;
using Runtime.Hosting;
using Runtime.UI;
using Vendors.AndroidModules;

namespace Halvessa;

/// <summary>
/// The check of a picture of the cross-promotion module's web views: a house interstitial or rewarded video in its
/// app's colour over the middle with the app's name and no close button yet; a banner strip in its app's colour at
/// the bottom centre; the more-games rows in the page's order with "Open" on the installed apps only. The colours
/// and names are the creatives' manifest's.
/// </summary>
public sealed class WebViewCapture(Engine engine)
{
    private CrossPromotionOverlay? Overlay => engine.FindObjectOfType<CrossPromotionOverlay>() is { IsAlive: true } overlay ? overlay : null;

    /// <summary>A web view is drawn.</summary>
    public bool IsUp => Overlay is { } overlay && (overlay.DrawnFullscreen is { ShownAt: not null } || overlay.BannerImage is { Texture: not null } && overlay.BannerImage.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Call it while IsUp is true: the banner branch is the fallback and dereferences BannerImage
    /// without testing it.
    /// </summary>
    public string? Check(FrameCapture capture)
    {
        if (Overlay is not { } overlay)
            return "no web view is drawn";
        // A fullscreen view is tested first, so a banner drawn at the same time is not judged.
        if (overlay.DrawnFullscreen is { ShownAt: not null } view)
            return view.Kind == WebViewKind.MoreGames ? CheckRows(overlay, view) : CheckFullscreen(capture, overlay, view);
        return CheckBanner(capture, overlay);
    }

    private string? CheckFullscreen(FrameCapture capture, CrossPromotionOverlay overlay, ShownWebView view)
    {
        var title = overlay.TitleLabel?.Text ?? "";
        if (AppByName(title) is not { } app)
            return $"the name label '{title}' is no app of the creatives' manifest";
        if (overlay.CloseButton!.GameObject.ActiveInHierarchy)
            return "the close button shows already";
        // A split page passes without a video texture, its colour unchecked; other pages must have
        // one.
        if (overlay.Video is not { Texture: not null } video)
            return view.Page.IsSplit ? null : "the video has no frame";
        // The middle of the picture, above and below the name the video writes there.
        var middle = UIGeometry.ScreenRect(video.RectTransform!);
        // Trims a fifth of the width from each side and a tenth of the height from top and bottom:
        // a 1000 by 500 video at the origin is sampled in 600 by 400 from (200, 50).
        var area = new Runtime.Scenes.Rect(middle.X + middle.Width * 0.2f, middle.Y + middle.Height * 0.1f, middle.Width * 0.6f, middle.Height * 0.8f);
        return Coloured(capture, area, app.Colour, half: true) ? null : $"the video of {app.Name} does not show its colour {app.Colour} over the middle of {area}";
    }

    private string? CheckBanner(FrameCapture capture, CrossPromotionOverlay overlay)
    {
        var path = overlay.DrawnBanner?.VideoPath ?? "";
        if (AppByFile(Path.GetFileNameWithoutExtension(path)) is not { } app)
            return $"the banner's content '{path}' is no banner of the creatives' manifest";
        var rect = UIGeometry.ScreenRect(overlay.BannerImage!.RectTransform!);
        // Two pixels of slack: on a 1080-wide screen a 320-wide strip at X 380 has its centre at
        // 540 and passes.
        if (Math.Abs(rect.X + rect.Width / 2f - engine.Screen.Width / 2f) > 2f || rect.Y > 2f)
            return $"the banner strip {rect} is not at the bottom centre";
        return Coloured(capture, rect, app.Colour, half: false) ? null : $"the banner of {app.Name} does not show its colour {app.Colour} in {rect}";
    }

    private static string? CheckRows(CrossPromotionOverlay overlay, ShownWebView view)
    {
        var names = overlay.Apps.Select(a => a.App.Name).ToList();
        var expected = view.Page.Rows.Select(r => r.Name).ToList();
        // SequenceEqual compares count and order as well as names; the empty case is tested apart
        // because two empty lists would be equal.
        if (names.Count == 0 || !names.SequenceEqual(expected))
            return $"the rows [{string.Join(", ", names)}] are not the page's [{string.Join(", ", expected)}]";
        foreach (var (app, _, label) in overlay.Apps)
        {
            var wanted = view.Installed.Contains(app.PlatformId) ? "Open" : "Get";
            if (label?.Text != wanted)
                return $"the row of {app.Name} says '{label?.Text}' rather than '{wanted}'";
        }
        return null;
    }

    /// <summary>
    /// Samples a grid of 10 by 6 points, drops those without a pixel, and needs half of the rest
    /// near the colour, or a quarter when half is false: 30 or 15 of 60.
    /// </summary>
    private bool Coloured(FrameCapture capture, Runtime.Scenes.Rect area, (int R, int G, int B) colour, bool half)
    {
        var points = CaptureGrid.Points(capture, engine.Screen, area, 10, 6).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        // The three channel differences are summed: 14 off in each gives 42 and counts, 15 in each
        // gives 45 and does not.
        var coloured = points.Count(p => Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 45);
        return points.Count > 0 && coloured >= points.Count / (half ? 2 : 4);
    }

    private sealed record App(string Id, string Name, (int R, int G, int B) Colour);

    private static App? AppByName(string name) => Apps().FirstOrDefault(a => a.Name == name);

    /// <summary>The app of the manifest's banner file whose name begins the cached file's ("mosskart_hd_1f2e...").</summary>
    private static App? AppByFile(string cachedName)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(ManifestPath()));
        // The first matching banner in manifest order wins, and a null file name becomes "?"
        // because an empty prefix would match every name.
        foreach (var file in document.RootElement.GetProperty("files").EnumerateArray())
            if (file.GetProperty("kind").GetString() == "banner" && file.GetProperty("app").GetString() is { } id
                && cachedName.StartsWith(Path.GetFileNameWithoutExtension(file.GetProperty("file").GetString() ?? "?"), StringComparison.Ordinal))
                return Apps().FirstOrDefault(a => a.Id == id);
        return null;
    }

    private static List<App> Apps()
    {
        var path = ManifestPath();
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        var apps = new List<App>();
        foreach (var entry in document.RootElement.GetProperty("apps").EnumerateArray())
        {
            var id = entry.GetProperty("productId").GetString() ?? "";
            // An app without a manifest colour is left out, so both lookups treat it as unknown.
            if (HouseAdsCapture.ManifestColour(path, id) is { } colour)
                apps.Add(new App(id, entry.GetProperty("productName").GetString() ?? "", colour));
        }
        return apps;
    }

    private static string ManifestPath() =>
        Path.Combine(Server.Hosting.ContentLocator.Find() ?? "content/server", "files", "CrossPromo", "manifest.json");
}
