/*
 * Keeps the "moduleVersions" title data as a dictionary from module id to releases and answers
 * version reports from it. ModuleVersionsModule registers Problem as the key's check, and its
 * endpoint parses the current text for each request and passes the report to Reply. Reply looks up
 * each reported module and lets Entry compare its version with the known releases. Versions are
 * matched as text first and by number second, and newer ones are found by number alone.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Server.Features.ModuleVersions;

/// <summary>
/// The title data "moduleVersions": per module id its releases, each with its version, stream, release date and a
/// status (0 no known major issue, 1 and 2 warnings, 3 an error) with details.
/// </summary>
public sealed class ModuleVersionTable
{
    public const string TitleDataKey = "moduleVersions";

    public sealed record Release(
        [property: JsonPropertyName("version")] string Version,
        [property: JsonPropertyName("stream")] string Stream,
        [property: JsonPropertyName("releaseDate")] DateTime ReleaseDate,
        [property: JsonPropertyName("status")] int Status = 0,
        [property: JsonPropertyName("details")] string? Details = null);

    public sealed record Module([property: JsonPropertyName("releases")] List<Release> Releases);

    private readonly Dictionary<string, Module> modules;

    private ModuleVersionTable(Dictionary<string, Module> modules) => this.modules = modules;

    /// <summary>
    /// Null text and the JSON literal null both give an empty table, for which Reply answers no
    /// entries. Text that does not fit throws JsonException, which Problem turns into its message.
    /// </summary>
    public static ModuleVersionTable Parse(string? text) =>
        new(text is null ? [] : JsonSerializer.Deserialize<Dictionary<string, Module>>(text) ?? []);

    /// <summary>The title-data check: null when the value reads as a table with a version, a stream and a status 0-3 per release.</summary>
    public static string? Problem(string? value)
    {
        if (value is null)
            return null;
        try
        {
            // The deserializer can leave a module or its list null despite the declared types, as
            // for {"a": null} or {"a": {}}. The exception thrown for that lands in the catch below
            // and becomes the returned message.
            foreach (var (id, module) in Parse(value).modules)
                foreach (var release in module?.Releases ?? throw new JsonException($"{id} has no releases"))
                    if (string.IsNullOrEmpty(release.Version) || string.IsNullOrEmpty(release.Stream) || release.Status is < 0 or > 3)
                        return $"a release of {id} needs a version, a stream and a status 0-3";
            return null;
        }
        catch (JsonException e)
        {
            return "is no module-version table: " + e.Message;
        }
    }

    /// <summary>The reply: one entry per reported module the table knows, in the report's order.</summary>
    public JsonObject Reply(VersionReport report)
    {
        var entries = new JsonArray();
        // A module the table does not know is skipped, so the reply can hold fewer entries than
        // the report; a module reported twice gets two.
        foreach (var reported in report.Entries)
            if (modules.TryGetValue(reported.ModuleId, out var module) && module is not null)
                entries.Add(Entry(reported, module.Releases));
        return new JsonObject { ["entries"] = entries };
    }

    private static JsonObject Entry(VersionReport.Entry reported, List<Release> releases)
    {
        var installedVersion = Numeric(reported.Version);
        // The exact text wins; otherwise "1.2.0/x" finds the release "1.2.0" by number. The null
        // test matters because two unreadable versions would both be null and so compare equal.
        var installed = releases.FirstOrDefault(r => r.Version == reported.Version)
            ?? releases.FirstOrDefault(r => installedVersion is not null && Numeric(r.Version) == installedVersion);
        // Sorted by number, so 1.10.0 comes after 1.3.0 and the last element is the latest. A
        // reported version without a readable number leaves the list empty and the count 0.
        var newer = releases.Where(r => r.Stream == "public" && Numeric(r.Version) is { } v && installedVersion is not null && v > installedVersion)
            .OrderBy(r => Numeric(r.Version)).ToList();
        var entry = new JsonObject
        {
            ["moduleId"] = reported.ModuleId,
            ["currentStream"] = reported.Stream,
            ["currentVersion"] = reported.Version,
        };
        // An installed version the table lacks gets no release date, and below it status 0 with
        // empty details.
        if (installed is not null)
            entry["currentVersionReleaseDate"] = Date(installed.ReleaseDate);
        if (newer.Count > 0)
        {
            entry["latestNewerPublicVersion"] = newer[^1].Version;
            entry["latestNewerPublicVersionReleaseDate"] = Date(newer[^1].ReleaseDate);
        }
        entry["newerPublicVersionsCount"] = newer.Count;
        entry["status"] = installed?.Status ?? 0;
        entry["statusDetails"] = installed?.Details ?? "";
        return entry;
    }

    /// <summary>
    /// Converts to UTC first, so 12:00 at +02:00 is written as 10:00:00Z; T and Z are quoted to
    /// stay literal.
    /// </summary>
    private static string Date(DateTime date) => DateTime.SpecifyKind(date.ToUniversalTime(), DateTimeKind.Utc).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    // The version text before any "/", its numbers only.
    private static Version? Numeric(string text)
    {
        // "1.4.2/x" gives 1.4.2. Text that Version cannot parse, such as "7" or "1.4.2-a", gives
        // null, which callers treat as not comparable.
        var slash = text.IndexOf('/');
        return Version.TryParse(slash >= 0 ? text[..slash] : text, out var version) ? version : null;
    }
}
