using System.Text.RegularExpressions;

namespace Vendors.AndroidModules;

/// <summary>One app of a split creative or of the more-games page: its identifier, links, name and picture.</summary>
public sealed record PageApp(string PlatformId, IReadOnlyList<string> Links, string Name, byte[]? Picture);

/// <summary>
/// What a creative's HTML page declares, as the module's stand-in reads it in place of an HTML engine: the title, the
/// main video's source, when the close button shows and when the reward is earned, and the apps of a split page or
/// of the more-games list.
/// </summary>
public sealed partial record WebViewPage(string Text, string Title, string? VideoSource, float CloseAfter, float RewardAfter, IReadOnlyList<PageApp> Halves, IReadOnlyList<PageApp> Rows)
{
    public bool IsSplit => Halves.Count > 0;

    /// <summary>Every occurrence of each key replaced by its value, in the map's order.</summary>
    public static string Apply(string text, IReadOnlyDictionary<string, string> replacements)
    {
        foreach (var (key, value) in replacements)
            if (key.Length > 0)
                text = text.Replace(key, value, StringComparison.Ordinal);
        return text;
    }

    /// <summary>A "$name$" placeholder the display content should have filled.</summary>
    public static bool HoldsPlaceholder(string text) => Placeholder().IsMatch(text);

    public static WebViewPage Parse(string text)
    {
        var title = System.Net.WebUtility.HtmlDecode(TitleTag().Match(text) is { Success: true } t ? t.Groups[1].Value.Trim() : "");
        string? video = null;
        foreach (Match tag in Tag().Matches(text))
            if (Attribute(tag.Value, "id") == "main_video")
                video = Attribute(tag.Value, "src");
        var body = BodyTag().Match(text) is { Success: true } b ? b.Value : "";
        var halves = Apps(HalfTag(), text);
        var rows = Apps(RowTag(), text);
        return new WebViewPage(text, title, video, Seconds(Attribute(body, "data-close-after")), Seconds(Attribute(body, "data-reward-after")), halves, rows);
    }

    /// <summary>The local file a video source names: a "file://" address (percent-escaped or not) or a plain absolute path; null for anything else.</summary>
    public static string? LocalPath(string? source)
    {
        if (string.IsNullOrEmpty(source))
            return null;
        if (source.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return Uri.TryCreate(source, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null;
        return Path.IsPathRooted(source) && !source.Contains("://", StringComparison.Ordinal) ? source : null;
    }

    private static List<PageApp> Apps(Regex element, string text)
    {
        var apps = new List<PageApp>();
        foreach (Match match in element.Matches(text))
        {
            var open = match.Groups["open"].Value;
            var inner = match.Groups["inner"].Value;
            var id = Attribute(open, "data-platform-id");
            if (string.IsNullOrEmpty(id))
                continue;
            var links = (Attribute(open, "data-links") ?? "").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var name = SpanTag().Match(inner) is { Success: true } span ? System.Net.WebUtility.HtmlDecode(span.Groups[1].Value.Trim()) : id;
            byte[]? picture = null;
            if (Tag().Matches(inner).Select(m => Attribute(m.Value, "src")).FirstOrDefault(s => s?.StartsWith("data:", StringComparison.Ordinal) == true) is { } data
                && data.IndexOf(";base64,", StringComparison.Ordinal) is var at and >= 0)
            {
                try
                {
                    picture = Convert.FromBase64String(data[(at + 8)..]);
                }
                catch (FormatException)
                {
                    picture = null;
                }
            }
            apps.Add(new PageApp(id, links, name, picture));
        }
        return apps;
    }

    private static string? Attribute(string tag, string name)
    {
        var match = Regex.Match(tag, "\\s" + Regex.Escape(name) + "\\s*=\\s*\"([^\"]*)\"", RegexOptions.IgnoreCase);
        return match.Success ? System.Net.WebUtility.HtmlDecode(match.Groups[1].Value) : null;
    }

    private static float Seconds(string? text) =>
        float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) && value >= 0 ? value : 0f;

    [GeneratedRegex("<title>(.*?)</title>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex TitleTag();

    [GeneratedRegex("<(video|img|source)\\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex Tag();

    [GeneratedRegex("<body\\b[^>]*>", RegexOptions.IgnoreCase)]
    private static partial Regex BodyTag();

    [GeneratedRegex("(?<open><a\\b[^>]*data-platform-id[^>]*>)(?<inner>.*?)</a>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex HalfTag();

    [GeneratedRegex("(?<open><li\\b[^>]*data-platform-id[^>]*>)(?<inner>.*?)</li>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex RowTag();

    [GeneratedRegex("<span\\b[^>]*>(.*?)</span>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex SpanTag();

    [GeneratedRegex("\\$[A-Za-z0-9_]+\\$")]
    private static partial Regex Placeholder();
}
