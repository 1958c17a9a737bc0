/*
 * Decides whether a text of title data may be used, stopping at the first fault. For binds Check
 * to a content directory; Check parses the text and CheckTitle walks the apps, then the named
 * queues, then the more-games page. That order matters: the apps are gathered first because queue
 * items and page entries are looked up among them. One dictionary of creative ids runs through the
 * queues and the page, so an id is compared across both. ServedFile is also what CrossPromoReplies
 * uses to size a file, so both resolve a path in the same way.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Server.Features.CrossPromo;

/// <summary>
/// Checks "CrossPromoWaterfalls" before any of it is served: a client reads the reply with a strict reader, caches the
/// "offline" queue under its name in a file and downloads every asset, so a bad value here would break every client
/// at once. Null when fit (or absent: no house ads), else the first fault, naming where it is.
/// </summary>
public static partial class CrossPromoTitleCheck
{
    public const string FilesFolder = "files";

    /// <summary>A client downloads every creative of its "offline" queue and keeps each queue whole: the entries of
    /// one unit's queue, the apps and the named queues stay within these.</summary>
    public const int MaxQueueItems = 64;
    public const int MaxApps = 64;
    public const int MaxQueues = 64;
    /// <summary>
    /// IsPackage enforces this for package names. For creative ids it only fills in the message, as
    /// the CreativeId pattern carries its own 128: change the two together.
    /// </summary>
    private const int MaxIdLength = 128;

    /// <summary>
    /// The JSON kinds each selector member may have. A boolean needs two entries because
    /// JsonValueKind has separate values for true and false. CheckSelector lets a member not listed
    /// here pass.
    /// </summary>
    private static readonly Dictionary<string, JsonValueKind[]> SelectorKeys = new(StringComparer.Ordinal)
    {
        ["adUnit"] = [JsonValueKind.String],
        ["defaultPattern"] = [JsonValueKind.String],
        ["payerPatternOn"] = [JsonValueKind.True, JsonValueKind.False],
        ["payerPattern"] = [JsonValueKind.String],
        ["ecpmOn"] = [JsonValueKind.True, JsonValueKind.False],
        ["ecpmThreshold"] = [JsonValueKind.Number],
        ["timeoutMs"] = [JsonValueKind.Number],
        ["loopPayerPattern"] = [JsonValueKind.True, JsonValueKind.False],
        ["persistData"] = [JsonValueKind.True, JsonValueKind.False],
        ["useOpenRtbInNoFill"] = [JsonValueKind.True, JsonValueKind.False],
        ["openRtbBidFloor"] = [JsonValueKind.Number],
    };

    /// <summary>Queue names the client may use in a file name.</summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    public static partial Regex QueueName();

    /// <summary>Creative ids travel in the tracking routes' paths.</summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]{1,128}$")]
    public static partial Regex CreativeId();

    /// <summary>
    /// At least two parts joined by dots, each starting with a letter: "com.maker.game" and "a.b"
    /// match, "game", "com..game" and "com.1game" do not. The length is limited in IsPackage.
    /// </summary>
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();

    /// <summary>The check of the key, with asset paths resolved under "<paramref name="contentDirectory"/>/files".</summary>
    public static TitleDataCheck For(string? contentDirectory) => value => Check(value, contentDirectory);

    /// <summary>
    /// An absent value passes unparsed, whereas an empty text is not JSON and is refused.
    /// </summary>
    public static string? Check(string? value, string? contentDirectory)
    {
        if (value == null)
            return null;
        CrossPromoTitle? title;
        try
        {
            title = CrossPromoTitle.Parse(value);
        }
        catch (JsonException e)
        {
            // The path points at the value that could not be read, for example
            // "$.apps[0].productId".
            return $"is not a cross-promotion title ({e.Path}): {e.Message}";
        }
        // The text "null" is valid JSON and parses without an exception, so it needs its own
        // refusal.
        if (title == null)
            return "must be a JSON object, not null";
        return CheckTitle(title, contentDirectory);
    }

    private static string? CheckTitle(CrossPromoTitle title, string? contentDirectory)
    {
        if (!IsPackage(title.ProductId))
            return $"productId must be the title's package name (\"com.maker.game\"), not {Show(title.ProductId)}";
        if (string.IsNullOrEmpty(title.ProductName) || string.IsNullOrEmpty(title.WaterfallId))
            return "needs its productName and waterfallId";
        // A missing list gives null, and a comparison with null is false, so it passes here;
        // missing queues are refused further down. 64 passes, 65 does not.
        if (title.Apps?.Count > MaxApps || title.Queues?.Count > MaxQueues)
            return $"may list at most {MaxApps} apps and {MaxQueues} queues";
        var apps = new Dictionary<string, CrossPromoApp>(StringComparer.Ordinal);
        for (int i = 0; i < (title.Apps?.Count ?? 0); i++)
        {
            var app = title.Apps![i];
            if (!IsPackage(app.ProductId))
                return $"apps[{i}].productId must be a package name, not {Show(app.ProductId)}";
            // CrossPromoTitle.App returns the first match, so a second entry with the same id
            // would never be found.
            if (!apps.TryAdd(app.ProductId!, app))
                return $"apps[{i}]: the app '{app.ProductId}' is listed twice";
            // CrossPromoReplies.Targets reads these without testing for null, so an app lacking
            // them would fail only once it is served.
            if (app.GooglePlay == null || string.IsNullOrEmpty(app.GooglePlay.Url) || !IsPackage(app.GooglePlay.BundleId))
                return $"apps[{i}] ('{app.ProductId}') needs a googlePlay target with its url and bundleId";
        }
        // Also rules out null queues for the loop below.
        if (title.Queues == null || !title.Queues.ContainsKey(CrossPromoTitle.OfflineQueueName))
            return "needs an \"offline\" queue: the one a client keeps for play without a connection";
        // Creative id to the product id it promotes, filled by CheckCreative as items are visited.
        var creatives = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, units) in title.Queues)
        {
            if (!QueueName().IsMatch(name))
                return $"the queue name {Show(name)} must be 1 to 64 letters, digits, '_' or '-'";
            // New for each named queue: "banner" may appear in "offline" and again in another
            // queue, but not twice in one, where Waterfall would serve only the first.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int u = 0; u < (units?.Count ?? 0); u++)
            {
                var unit = units![u];
                // Grows as the check goes deeper, so a fault can read
                // "queues.offline[0].queue[2].assets[1].url".
                var where = $"queues.{name}[{u}]";
                if (unit.AdUnit == null || !CrossPromoTitle.AdUnits.Contains(unit.AdUnit))
                    return $"{where}.adUnit must be one of {string.Join(", ", CrossPromoTitle.AdUnits)}, not {Show(unit.AdUnit)}";
                if (!seen.Add(unit.AdUnit))
                    return $"{where}: the unit '{unit.AdUnit}' has a queue already in '{name}'";
                if (CheckSelector(unit.SelectorData) is { } selector)
                    return $"{where}.selectorData {selector}";
                // A unit without a queue passes: the comparison with null is false, the loop below
                // runs zero times, and Waterfall serves an empty list.
                if (unit.Queue?.Count > MaxQueueItems)
                    return $"{where}.queue holds {unit.Queue.Count} items; a unit's queue may hold at most {MaxQueueItems}";
                for (int q = 0; q < (unit.Queue?.Count ?? 0); q++)
                {
                    if (CheckItem(unit.Queue![q], $"{where}.queue[{q}]", apps, creatives, contentDirectory) is { } fault)
                        return fault;
                }
            }
        }
        return CheckMoreGames(title.MoreGames, apps, creatives, contentDirectory);
    }

    private static string? CheckItem(CrossPromoItem item, string where, Dictionary<string, CrossPromoApp> apps, Dictionary<string, string> creatives, string? contentDirectory)
    {
        // Comes before the creative check, which needs a product id that is not null.
        if (item.ProductId == null || !apps.ContainsKey(item.ProductId))
            return $"{where}.productId {Show(item.ProductId)} is not one of the apps";
        if (CheckCreative(item.CreativeId, item.ProductId, where, creatives) is { } creative)
            return creative;
        if (item.Assets == null || item.Assets.Count == 0)
            return $"{where} has no assets";
        for (int a = 0; a < item.Assets.Count; a++)
        {
            var asset = item.Assets[a];
            if (asset.AdUnitFormat == null || !CrossPromoTitle.AssetFormats.Contains(asset.AdUnitFormat))
                return $"{where}.assets[{a}].adUnitFormat {Show(asset.AdUnitFormat)} is not a format a client knows";
            // The file must already be on disk when the check runs, so put an asset in place
            // before the title data that names it.
            if (CheckFile(asset.Url, contentDirectory) is { } file)
                return $"{where}.assets[{a}].url {file}";
        }
        return CheckTracking(item.Analytics, where + ".analytics");
    }

    private static string? CheckMoreGames(CrossPromoMoreGames? moreGames, Dictionary<string, CrossPromoApp> apps, Dictionary<string, string> creatives, string? contentDirectory)
    {
        // The page is optional, unlike the "offline" queue.
        if (moreGames == null)
            return null;
        if (CheckFile(moreGames.HtmlUrl, contentDirectory) is { } file)
            return $"moreGames.htmlUrl {file}";
        var listed = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < (moreGames.Apps?.Count ?? 0); i++)
        {
            var app = moreGames.Apps![i];
            var where = $"moreGames.apps[{i}]";
            if (app.ProductId == null || !apps.ContainsKey(app.ProductId))
                return $"{where}.productId {Show(app.ProductId)} is not one of the apps";
            // The reply keys its targets and tracking by app id, so a second entry would replace
            // the first one's tracking.
            if (!listed.Add(app.ProductId))
                return $"{where}: the app '{app.ProductId}' is on the page twice";
            if (CheckCreative(app.CreativeId, app.ProductId, where, creatives) is { } creative)
                return creative;
            if (CheckTracking(app.Analytics, where + ".analytics") is { } tracking)
                return tracking;
        }
        return null;
    }

    /// <summary>A creative id names one app wherever it appears, so its click leads to one store page.</summary>
    private static string? CheckCreative(string? creativeId, string productId, string where, Dictionary<string, string> creatives)
    {
        if (creativeId == null || !CreativeId().IsMatch(creativeId))
            return $"{where}.creativeId must be 1 to {MaxIdLength} letters, digits, '_', '-' or '.', not {Show(creativeId)}";
        // The same id may return for the same app, say in two queues.
        // CrossPromoTitle.AppOfCreative stops at the first match, so an id shared by two apps
        // would make the store page depend on their order.
        if (creatives.TryGetValue(creativeId, out var other) && other != productId)
            return $"{where}.creativeId '{creativeId}' promotes '{other}' elsewhere, not '{productId}'";
        creatives[creativeId] = productId;
        return null;
    }

    private static string? CheckTracking(CrossPromoTracking? tracking, string where)
    {
        // A client drops an item whose tracking lacks either list.
        if (tracking?.OnClick == null || tracking.OnImpression == null)
            return $"{where} needs both lists, onClick and onImpression (either may be empty)";
        foreach (var (list, name) in new[] { (tracking.OnClick, "onClick"), (tracking.OnImpression, "onImpression") })
        {
            for (int i = 0; i < list.Count; i++)
            {
                var uri = list[i].Uri;
                // The path is joined to the server's own address, so it must start with one slash;
                // a leading "//" is the form that names another host. A '#' would start a
                // fragment, which is not sent to a server. Braces pass, which leaves room for
                // placeholders, and 1024 characters is the longest allowed.
                if (uri == null || !uri.StartsWith('/') || uri.StartsWith("//", StringComparison.Ordinal) || uri.Length > 1024
                    || uri.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c == '\\' || c == '#'))
                    return $"{where}.{name}[{i}].uri must be a path on this server (\"/CrossPromo/Track/...\"), not {Show(uri)}";
            }
        }
        return null;
    }

    private static string? CheckSelector(JsonElement? selector)
    {
        if (selector is not { } data || data.ValueKind == JsonValueKind.Null)
            return null;
        if (data.ValueKind != JsonValueKind.Object)
            return "must be an object or null";
        foreach (var member in data.EnumerateObject())
        {
            // The kinds are spelled out in the message: a 1 for "payerPatternOn" gives "must be of
            // JSON type true or false, not number".
            if (SelectorKeys.TryGetValue(member.Name, out var kinds) && !kinds.Contains(member.Value.ValueKind))
                return $"member '{member.Name}' must be of JSON type {string.Join(" or ", kinds.Select(k => k.ToString().ToLowerInvariant()).Distinct())}, not {member.Value.ValueKind.ToString().ToLowerInvariant()}";
            // Must follow the kind check, since TryGetInt32 throws on a value that is not a
            // number. 250 passes; 2.5, -1 and 3000000000 are refused.
            if (member.Name == "timeoutMs" && (!member.Value.TryGetInt32(out var timeout) || timeout < 0))
                return "member 'timeoutMs' must be a whole number of milliseconds, 0 or more";
        }
        return null;
    }

    /// <summary>Null when <paramref name="path"/> is a plain relative path of a file under the served files.</summary>
    private static string? CheckFile(string? path, string? contentDirectory)
    {
        if (ServedFile(path, contentDirectory) != null)
            return null;
        return $"{Show(path)} must be the path of a file under '{Path.Combine(contentDirectory ?? "content/server", FilesFolder)}' (\"CrossPromo/...\")";
    }

    /// <summary>The full path of a file under the served files, or null when the path leaves them or no file is there.</summary>
    public static string? ServedFile(string? path, string? contentDirectory)
    {
        // Without a content directory no file resolves, so a title with any asset is refused.
        if (contentDirectory == null || string.IsNullOrEmpty(path) || path.Length > 512)
            return null;
        var parts = path.Split('/');
        // Tested on the text before any path is built. The empty part catches "a//b" and a
        // trailing slash.
        if (path.StartsWith('/') || path.IndexOfAny(['\\', ':', '\0', '?', '#', '%']) >= 0 || parts.Any(p => p is "" or "." or ".."))
            return null;
        // Trimmed so that the prefix test below adds exactly one separator. That separator
        // matters: without it, a neighbouring folder "files2" would count as being inside "files".
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(contentDirectory, FilesFolder)));
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        // File.Exists is false for a folder, so a path that names one is refused too.
        return File.Exists(full) ? full : null;
    }

    /// <summary>
    /// Null and empty fail on the length test, before the pattern is tried.
    /// </summary>
    private static bool IsPackage(string? value) => value is { Length: > 0 and <= MaxIdLength } && PackageName().IsMatch(value);

    /// <summary>
    /// Keeps messages short: a value of 81 characters shows its first 80 and "...". Null reads as
    /// nothing without quotes, which sets it apart from an empty text, shown as ''.
    /// </summary>
    private static string Show(string? value) => value == null ? "nothing" : $"'{(value.Length > 80 ? value[..80] + "..." : value)}'";
}
