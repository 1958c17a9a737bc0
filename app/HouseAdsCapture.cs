using System.Globalization;
using System.Text.Json;
using Ads.Tester;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;

namespace Halvessa;

/// <summary>
/// The check of a picture of the ads tester's house-ads part, in place of the ads tester's own: every unit's default
/// placement listed with at least one entry and one ready, and the first ready icon drawn in its app's colour, which
/// the creatives' manifest (content/server/files/CrossPromo/manifest.json) records.
/// </summary>
public sealed class HouseAdsCapture(Engine engine)
{
    private static readonly string[] Units = ["Interstitial", "Rewarded", "Banner", "EmbeddedSquare", "InteractiveIcon"];

    /// <summary>The ads tester shows its house-ads part.</summary>
    public bool IsUp => Section is not null;

    private HouseAdsTesterSection? Section =>
        engine.FindObjectOfType<AdsTesterPanel>() is { IsOpen: true, ShowsHouseAds: true, HouseAds: { } section } ? section : null;

    public string? Check(FrameCapture capture)
    {
        if (Section is not { } section)
            return "the house-ads part of the tester is not shown";
        foreach (var unit in Units)
        {
            var row = section.Rows.FirstOrDefault(r => r.StartsWith(unit + " default: ", StringComparison.Ordinal));
            if (row is null || ReadyCount(row) is not > 0)
                return $"the house-ads part has no ready {unit} entry for \"default\": {string.Join("; ", section.Rows)}";
        }
        if (section.IconTexture is null || section.IconApp is not { } app)
            return "the house-ads part shows no interactive icon";
        if (ManifestColour(ManifestPath(), app) is not { } colour)
            return $"the creatives' manifest gives no colour for {app}";
        var rect = UIGeometry.ScreenRect(section.IconRect);
        var points = CaptureGrid.Points(capture, engine.Screen, rect, 8, 8).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        var coloured = points.Count(p => Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 60);
        return coloured >= points.Count / 4 ? null
            : $"the icon of {app} shows its colour {colour} at {coloured} of {points.Count} places of {rect}";
    }

    /// <summary>The start-up promotion window is up and holds the focus.</summary>
    public bool IsPromoUp => Promo is not null;

    private static UI.Windows.CrossPromoWindow? Promo =>
        Veltrane.Core.UI?.GetWindow<UI.Windows.CrossPromoWindow>() is { IsVisible: true, IsInTransition: false } window
        && ReferenceEquals(Veltrane.Core.UI.GetCurrentFocusedWindow(), window) ? window : null;

    /// <summary>The promotion window: its panel on, the promoted app's picture in the app's colour, its header written.</summary>
    public string? CheckPromo(FrameCapture capture)
    {
        if (Promo?.view?.placement is not Tarvik.CrossPromo.PlacementPanel { panel: { ActiveInHierarchy: true }, background: { IsAlive: true } background } panel)
            return "the promotion window shows no placement panel";
        if (panel.CurrentApplicationId is not { Length: > 0 } app || ManifestColour(ManifestPath(), app) is not { } colour)
            return $"the promotion window's app '{panel.CurrentApplicationId}' has no colour in the creatives' manifest";
        if (background.Texture is null)
            return $"the promotion window's picture of {app} is not loaded";
        if (Coloured(capture, UIGeometry.ScreenRect(background.RectTransform!), colour, 4) is { } wrong)
            return $"the promotion window's picture of {app}: {wrong}";
        if (panel is Tarvik.CrossPromo.TarvikPlacementPanel { headerText.TextComponent: { } header } && header.Text.Length == 0)
            return $"the promotion window's header for {app} is empty";
        return null;
    }

    /// <summary>
    /// The home page's placements and the arena's billboards: the square playing shows its app's colour in its slot,
    /// and of the billboards on whose middle is in view at least one shows its picture's ground colour where it projects.
    /// Nothing is owed when neither is on.
    /// </summary>
    public string? CheckPlacements(FrameCapture capture) => Square(capture) ?? Billboards(capture);

    private string? Square(FrameCapture capture)
    {
        if (Veltrane.Core.UI?.GetWindow<UI.Windows.MainWindow>() is not { IsVisible: true, IsInTransition: false, view.embeddedSquareSlot: { } slot }
            || slot.GameObject.GetComponentInChildren<Tarvik.CrossPromo.EmbeddedSquareAdPlayer>() is not { CurrentAd: { } ad, rawImage: { IsAlive: true } image }
            || !image.GameObject.ActiveInHierarchy)
            return null;
        if (FileColour(ManifestPath(), ad.AssetUrl) is not { } colour)
            return $"the creatives' manifest gives no colour for the square's {ad.AssetUrl}";
        return Coloured(capture, UIGeometry.ScreenRect(image.RectTransform!), colour, 5) is { } wrong ? $"the home page's square {ad.AssetUrl}: {wrong}" : null;
    }

    private string? Billboards(FrameCapture capture)
    {
        if (Project.ProjectDIContainer.Instance?.GetReference<Project.LoadedArenaDataHolder>()?.SignageController is not Ads.Signage.SignageStateController { IsAlive: true } controller
            || Project.Services.MainCameraController.Instance?.Camera is not { } camera)
            return null;
        var looked = new List<string>();
        foreach (var holder in controller.PlacementHolders)
        {
            if (!holder.IsAlive || !holder.GameObject.ActiveInHierarchy
                || holder.GameObject.GetComponentInChildren<Runtime.Rendering.MeshRenderer>() is not { } renderer
                || renderer.SharedMaterial?.MainTexture is not Runtime.Rendering.Texture2D texture)
                continue;
            var bounds = renderer.Bounds;
            var middle = camera.WorldToScreenPoint(bounds.Center);
            if (middle.Z <= 0 || middle.X < 0 || middle.Y < 0 || middle.X > engine.Screen.Width || middle.Y > engine.Screen.Height)
                continue;
            var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var corner in Corners(bounds))
            {
                var p = camera.WorldToScreenPoint(corner);
                (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
            }
            // The middle part of the projected box: a billboard seen at an angle fills it only there.
            var (w, h) = (maxX - minX, maxY - minY);
            var area = new Rect(minX + w * 0.25f, minY + h * 0.25f, w * 0.5f, h * 0.5f);
            var wrong = Coloured(capture, area, Ground(texture), 5);
            if (wrong is null)
                return null;
            looked.Add($"{holder.GameObject.Name}: {wrong}");
        }
        return looked.Count == 0 ? null : "no billboard in view shows its picture: " + string.Join("; ", looked);
    }

    private static IEnumerable<System.Numerics.Vector3> Corners(Runtime.Rendering.Bounds b)
    {
        var (min, max) = (b.Center - b.Size * 0.5f, b.Center + b.Size * 0.5f);
        for (var i = 0; i < 8; i++)
            yield return new System.Numerics.Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>A picture's ground: its most common colour, rounded to steps of 16.</summary>
    private static (int R, int G, int B) Ground(Runtime.Rendering.Texture2D texture)
    {
        var counts = new Dictionary<int, int>();
        var pixels = texture.Pixels;
        for (var i = 0; i + 3 < pixels.Length; i += 4 * 7)
        {
            var key = (pixels[i] >> 4 << 8) | (pixels[i + 1] >> 4 << 4) | (pixels[i + 2] >> 4);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        var top = counts.MaxBy(c => c.Value).Key;
        return (((top >> 8) & 15) * 16 + 8, ((top >> 4) & 15) * 16 + 8, (top & 15) * 16 + 8);
    }

    /// <summary>Null when at least 1/<paramref name="share"/> of a grid over <paramref name="area"/> is near <paramref name="colour"/>.</summary>
    private string? Coloured(FrameCapture capture, Rect area, (int R, int G, int B) colour, int share)
    {
        var points = CaptureGrid.Points(capture, engine.Screen, area, 8, 6).OfType<(byte R, byte G, byte B, byte A)>().ToList();
        var near = points.Count(p => Math.Abs(p.R - colour.R) + Math.Abs(p.G - colour.G) + Math.Abs(p.B - colour.B) < 70);
        return points.Count > 0 && near * share >= points.Count ? null : $"its colour {colour} at {near} of {points.Count} places of {area}";
    }

    /// <summary>Whether <paramref name="url"/> is the creative <paramref name="file"/> or its stored copy ("name_NUMBER.ext").</summary>
    private static bool IsCopyOf(string url, string file)
    {
        var (stem, own) = (Path.GetFileNameWithoutExtension(file), Path.GetFileNameWithoutExtension(url));
        return Path.GetExtension(url) == Path.GetExtension(file)
            && (own == stem || (own.StartsWith(stem + "_", StringComparison.Ordinal) && own[(stem.Length + 1)..].All(char.IsAsciiDigit)));
    }

    /// <summary>The colour the manifest gives the creative <paramref name="url"/> is a copy of.</summary>
    public static (int R, int G, int B)? FileColour(string path, string url)
    {
        if (!File.Exists(path))
            return null;
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        if (!document.RootElement.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array)
            return null;
        foreach (var entry in files.EnumerateArray())
            if (entry.TryGetProperty("file", out var file) && file.GetString() is { Length: > 0 } name && IsCopyOf(url, name)
                && entry.TryGetProperty("colour", out var colour))
                return Hex(colour.GetString());
        return null;
    }

    /// <summary>"N entries, M ready" gives M.</summary>
    public static int? ReadyCount(string row)
    {
        var parts = row.Split(' ');
        var ready = Array.IndexOf(parts, "ready");
        return ready > 0 && int.TryParse(parts[ready - 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) ? count : null;
    }

    /// <summary>The manifest beside the server's content the embedded server reads.</summary>
    private static string ManifestPath() =>
        Path.Combine(Server.Hosting.ContentLocator.Find() ?? "content/server", "files", "CrossPromo", "manifest.json");

    /// <summary>
    /// The colour of <paramref name="app"/> in the manifest tools/cross-promo/make_creatives.py writes: the "colour"
    /// ("#RRGGBB") of the entry of "apps" whose "productId" is the app's package.
    /// </summary>
    public static (int R, int G, int B)? ManifestColour(string path, string app)
    {
        if (!File.Exists(path))
            return null;
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("apps", out var apps) || apps.ValueKind != JsonValueKind.Array)
            return null;
        foreach (var entry in apps.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("productId", out var id) && id.ValueKind == JsonValueKind.String
                && id.GetString() == app && entry.TryGetProperty("colour", out var colour) && colour.ValueKind == JsonValueKind.String)
                return Hex(colour.GetString());
        }
        return null;
    }

    private static (int R, int G, int B)? Hex(string? text) =>
        text is { Length: 7 } && text[0] == '#' && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)
            ? ((value >> 16) & 0xff, (value >> 8) & 0xff, value & 0xff) : null;
}
