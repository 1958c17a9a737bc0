using System.Globalization;
using System.Text.Json;
using Ads.Tester;
using Runtime;
using Runtime.Hosting;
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
