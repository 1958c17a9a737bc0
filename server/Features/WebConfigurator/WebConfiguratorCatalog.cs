/*
 * Loads the catalog file and its diff files into memory at startup, then answers lookups for the
 * request handlers. Load deserializes the file and hands it to a Checker, which validates each
 * entry and fills the diff and time dictionaries on the way; the first bad entry throws, so an
 * instance exists only for a catalog that passed. The entries are searched in their lists by name
 * or uuid. After loading, ReplaceDiff swaps diff contents under a lock that the diff readers
 * share.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Features.WebConfigurator;

/// <summary>
/// The web configurator's catalog ("web-configurator/catalog.json" of the content folder): applications, their
/// platforms and versions (exact, else "*") with a group diff and experiments; version configurations by uuid;
/// experiments with their groups, each a seed range and a diff file. Checked whole at load: every diff passes the
/// game's diff guard, seed ranges lie inside [0, 1) without overlap, uuids are unique.
/// </summary>
public sealed class WebConfiguratorCatalog
{
    /// <summary>
    /// Also the base that the diff files' relative paths are resolved against.
    /// </summary>
    public const string Folder = "web-configurator";
    public const string FileName = "catalog.json";
    /// <summary>
    /// FindVersion falls back to an entry with this version when none matches exactly.
    /// </summary>
    public const string AnyVersion = "*";

    /// <summary>
    /// An unmapped member raises a JsonException, so a misspelled key stops the load instead of
    /// being ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Guards the diffs dictionary, which requests read while an admin call may be replacing an
    /// entry.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Diff contents by uuid. The set of keys is fixed after Load; only the values can be swapped.
    /// </summary>
    private readonly Dictionary<string, JsonObject> diffs;
    /// <summary>
    /// Holds just the diffs whose entry gives a time. Filled during Load and only read afterwards,
    /// so it needs no lock.
    /// </summary>
    private readonly Dictionary<string, DateTimeOffset> modified;

    private WebConfiguratorCatalog(CatalogFile file, Dictionary<string, JsonObject> diffs, Dictionary<string, DateTimeOffset> modified)
    {
        File = file;
        this.diffs = diffs;
        this.modified = modified;
    }

    /// <summary>When the diff last changed as the catalog says; null when it does not say.</summary>
    public DateTimeOffset? ModifiedOf(string uuid) => modified.TryGetValue(uuid, out var at) ? at : null;

    /// <summary>Whether a diff of that uuid is listed.</summary>
    public bool HasDiff(string uuid)
    {
        lock (gate)
            return diffs.ContainsKey(uuid);
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why that one is written out in
    /// full. Members are nullable because JSON may omit them; callers use "!" on those that Checker
    /// requires.
    /// </summary>
    public CatalogFile File { get; }

    public sealed record CatalogFile(List<ApplicationEntry>? Applications, List<VersionConfigEntry>? VersionConfigs, List<ExperimentEntry>? Experiments);

    public sealed record ApplicationEntry(string? Id, List<PlatformEntry>? Platforms);

    public sealed record PlatformEntry(string? Id, List<VersionEntry>? Versions);

    /// <summary>
    /// Experiments holds experiment names, not uuids. Their order counts: BuildDiff merges in this
    /// order, so a later diff overrides an earlier one and the last one merged is named in
    /// "diffInfo".
    /// </summary>
    public sealed record VersionEntry(string? Version, DiffReference? GroupDiff, List<string>? Experiments);

    /// <param name="Modified">When the diff last changed (ISO 8601, UTC); optional.</param>
    public sealed record DiffReference(string? Uuid, string? File, string? Modified = null);

    /// <summary>
    /// The three names must equal those of a listed version entry; "*" here refers to an entry that
    /// is itself "*" and is no wildcard.
    /// </summary>
    public sealed record VersionConfigEntry(string? Uuid, string? Application, string? Platform, string? Version);

    /// <summary>
    /// With both flags set a request must satisfy both; an omitted flag is false.
    /// </summary>
    public sealed record ExperimentEntry(string? Uuid, string? Name, bool TestersOnly, bool NewUsersOnly, List<GroupEntry>? Groups);

    /// <summary>
    /// SeedFrom is included and SeedTo excluded. The groups need not cover all of [0, 1); a seed in
    /// a gap gets no diff from the experiment.
    /// </summary>
    public sealed record GroupEntry(string? Name, string? ShortId, string? DiffUuid, double SeedFrom, double SeedTo, string? File, string? Modified = null);

    /// <summary>The catalog of <paramref name="contentDirectory"/>, or null when it ships none; a bad one throws naming the file and entry.</summary>
    public static WebConfiguratorCatalog? Load(string? contentDirectory)
    {
        // Null is a normal result here, as for a missing catalog file: the routes are still mapped
        // and answer 404.
        if (contentDirectory is null)
            return null;
        var folder = Path.Combine(contentDirectory, Folder);
        var path = Path.Combine(folder, FileName);
        if (!System.IO.File.Exists(path))
            return null;
        CatalogFile? file;
        try
        {
            file = JsonSerializer.Deserialize<CatalogFile>(System.IO.File.ReadAllBytes(path), Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"'{path}' is not a web-configurator catalog: {e.Message}", e);
        }
        // The JSON literal null deserializes to null without an exception, so it needs its own
        // test.
        if (file is null)
            throw new InvalidDataException($"'{path}' must hold a JSON object.");
        var diffs = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var modified = new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
        // Must run before the constructor call, since it fills the two dictionaries as well as
        // checking the file.
        new Checker(path, folder, diffs, modified).Check(file);
        return new WebConfiguratorCatalog(file, diffs, modified);
    }

    /// <summary>The version entry for a request by name; null when the application or platform is unknown (the version then may match nothing).</summary>
    public bool TryFindPlatform(string application, string platform, out PlatformEntry? entry)
    {
        // Gives the platform's entry, from which the caller picks a version. An unknown
        // application and an unknown platform both yield false, so the by-name path calls
        // IsKnownApplication first to tell them apart.
        entry = File.Applications?.FirstOrDefault(a => a.Id == application)?.Platforms?.FirstOrDefault(p => p.Id == platform);
        return entry is not null;
    }

    public bool IsKnownApplication(string application) => File.Applications?.Any(a => a.Id == application) == true;

    /// <summary>
    /// An exact match wins wherever it stands in the list: with "*" and "1.2" listed, "1.2" gets
    /// its own entry and "1.3" gets "*". With neither, null leads to an empty 200 reply.
    /// </summary>
    public static VersionEntry? FindVersion(PlatformEntry platform, string version) =>
        platform.Versions?.FirstOrDefault(v => v.Version == version) ?? platform.Versions?.FirstOrDefault(v => v.Version == AnyVersion);

    public VersionConfigEntry? FindVersionConfig(string uuid) => File.VersionConfigs?.FirstOrDefault(v => v.Uuid == uuid);

    /// <summary>
    /// Checker guarantees unique names and that each version's experiments exist, so BuildDiff
    /// relies on a non-null result.
    /// </summary>
    public ExperimentEntry? FindExperiment(string name) => File.Experiments?.FirstOrDefault(e => e.Name == name);

    /// <summary>A copy of a diff, or null for an unknown uuid.</summary>
    public JsonObject? GetDiff(string uuid)
    {
        // The copy is essential: merging removes members from the diff it is given, which would
        // empty the stored one.
        lock (gate)
            return diffs.TryGetValue(uuid, out var diff) ? (JsonObject)diff.DeepClone() : null;
    }

    /// <summary>Replaces a known diff while running; false for an unknown uuid.</summary>
    public bool ReplaceDiff(string uuid, JsonObject diff)
    {
        // Takes ownership of the given object without copying or checking it; the caller runs
        // DiffGuard first and must not change it afterwards.
        lock (gate)
        {
            if (!diffs.ContainsKey(uuid))
                return false;
            diffs[uuid] = diff;
            return true;
        }
    }

    /// <summary>
    /// Serves one load. Experiments are checked first, then applications, then version
    /// configurations, because each later step looks up names gathered by an earlier one.
    /// </summary>
    private sealed class Checker(string path, string folder, Dictionary<string, JsonObject> diffs, Dictionary<string, DateTimeOffset> modified)
    {
        /// <summary>
        /// One set for experiments, diffs and version configurations together, so a uuid may not be
        /// shared between kinds either.
        /// </summary>
        private readonly HashSet<string> uuids = new(StringComparer.Ordinal);

        public void Check(CatalogFile file)
        {
            var experiments = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (experiment, i) in (file.Experiments ?? []).Select((e, i) => (e, i)))
            {
                var at = $"experiments[{i}]";
                Unique(Required(experiment.Uuid, at + ".uuid"), at + ".uuid");
                if (!experiments.Add(Required(experiment.Name, at + ".name")))
                    Fail(at + ".name", $"the experiment name '{experiment.Name}' is used twice");
                var groups = experiment.Groups ?? [];
                if (groups.Count == 0)
                    Fail(at + ".groups", "an experiment needs at least one group");
                foreach (var (group, j) in groups.Select((g, j) => (g, j)))
                {
                    var g = $"{at}.groups[{j}]";
                    Required(group.Name, g + ".name");
                    Required(group.ShortId, g + ".shortId");
                    // For example [0.5, 1) passes, while [0.5, 0.5) is empty and refused.
                    if (!(group.SeedFrom >= 0 && group.SeedFrom < group.SeedTo && group.SeedTo <= 1))
                        Fail(g, $"the seed range [{group.SeedFrom}, {group.SeedTo}) must lie inside [0, 1) and not be empty");
                    // Comparing with earlier groups covers each pair once. Touching ranges pass:
                    // for [0, 0.5) and [0.5, 1), 0.5 < 0.5 is false. With [0, 0.6) instead, 0.5 <
                    // 0.6 and 0 < 1 both hold and the load fails.
                    foreach (var (other, k) in groups.Take(j).Select((o, k) => (o, k)))
                        if (group.SeedFrom < other.SeedTo && other.SeedFrom < group.SeedTo)
                            Fail(g, $"its seed range overlaps that of {at}.groups[{k}]");
                    LoadDiff(group.DiffUuid, group.File, g, group.Modified);
                }
            }
            var versions = new List<(string Application, string Platform, string Version)>();
            foreach (var (application, i) in (file.Applications ?? []).Select((a, i) => (a, i)))
            {
                var at = $"applications[{i}]";
                Required(application.Id, at + ".id");
                foreach (var (platform, j) in (application.Platforms ?? []).Select((p, j) => (p, j)))
                {
                    var p = $"{at}.platforms[{j}]";
                    Required(platform.Id, p + ".id");
                    foreach (var (version, k) in (platform.Versions ?? []).Select((v, k) => (v, k)))
                    {
                        var v = $"{p}.versions[{k}]";
                        Required(version.Version, v + ".version");
                        versions.Add((application.Id!, platform.Id!, version.Version!));
                        if (version.GroupDiff is { } group)
                            LoadDiff(group.Uuid, group.File, v + ".groupDiff", group.Modified);
                        // A null name is looked up as "", which cannot be in the set because
                        // experiment names are required to be non-empty.
                        foreach (var name in version.Experiments ?? [])
                            if (!experiments.Contains(name ?? ""))
                                Fail(v + ".experiments", $"the experiment '{name}' is not in \"experiments\"");
                    }
                }
            }
            foreach (var (config, i) in (file.VersionConfigs ?? []).Select((c, i) => (c, i)))
            {
                var at = $"versionConfigs[{i}]";
                Unique(Required(config.Uuid, at + ".uuid"), at + ".uuid");
                // Guarantees that resolving a version configuration later finds its platform and
                // version. Omitted names become "" and match nothing, as listed ones are
                // non-empty.
                if (!versions.Contains((config.Application ?? "", config.Platform ?? "", config.Version ?? "")))
                    Fail(at, $"no application '{config.Application}' with platform '{config.Platform}' and version '{config.Version}' is listed");
            }
        }

        private void LoadDiff(string? uuid, string? file, string at, string? modifiedAt)
        {
            if (modifiedAt is not null)
            {
                // A time without an offset is taken as UTC: 12:00 stays 12:00, while 12:00+02:00
                // is stored as 10:00.
                if (!DateTimeOffset.TryParse(modifiedAt, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var at8601))
                    Fail(at + ".modified", $"'{modifiedAt}' is no ISO 8601 date and time");
                // The uuid is not checked yet; if it is null, the next step throws and this entry
                // is discarded with the whole load.
                modified[uuid ?? ""] = at8601.ToUniversalTime();
            }
            Unique(Required(uuid, at + ".diffUuid"), at);
            var relative = Required(file, at + ".file");
            // Resolves ".." and absolute paths before the prefix test below. The separator added
            // there keeps a sibling folder whose name merely starts the same from passing.
            var full = Path.GetFullPath(Path.Combine(folder, relative));
            if (!full.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                Fail(at + ".file", $"'{relative}' lies outside the folder '{folder}'");
            if (!System.IO.File.Exists(full))
                Fail(at + ".file", $"the diff file '{full}' does not exist");
            // Problem sets the diff only when it returns null, which is why "diff!" holds below.
            if (DiffGuard.Problem(System.IO.File.ReadAllText(full), out var diff) is { } problem)
                Fail(at + ".file", $"the diff file '{full}' {problem}");
            diffs[uuid!] = diff!;
        }

        private string Required(string? value, string at)
        {
            // Fail throws, but the compiler cannot tell that from a void method, hence the "!" on
            // the return.
            if (string.IsNullOrEmpty(value))
                Fail(at, "is missing or empty");
            return value!;
        }

        private void Unique(string uuid, string at)
        {
            if (!uuids.Add(uuid))
                Fail(at, $"the uuid '{uuid}' is used twice");
        }

        /// <summary>
        /// Load's caller turns this exception into a startup failure, so the message carries the
        /// file and a position such as experiments[0].groups[1].
        /// </summary>
        private void Fail(string at, string problem) => throw new InvalidDataException($"'{path}', {at}: {problem}.");
    }
}
