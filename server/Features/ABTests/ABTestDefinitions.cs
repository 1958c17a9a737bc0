/*
 * Turns the A/B test title data from JSON text into immutable records, or into one message naming
 * what is wrong with it. Parse owns the JSON document and hands its root to Read, which calls
 * ReadTest for each entry; these helpers report a broken rule by throwing FormatException, and
 * Parse returns its message as the error. The first broken rule ends the reading, so one bad test
 * rejects the whole list. The rules checked here are what the assignment code relies on, such as a
 * variant list that is not empty.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Server.Features.ABTests;

/// <summary>One checked test definition.</summary>
internal sealed record ABTestDefinition(string Name, ABTestSource Source, DateTime Start, DateTime End, bool Stop, bool StopAssignments,
    bool NewUsers, IReadOnlyList<string> Countries, double Percentage, IReadOnlyList<(string Variant, string Diff)> Variants)
{
    /// <summary>Between its start and its end and not stopped.</summary>
    public bool IsActive(DateTime now) => !Stop && now >= Start && now < End;

    public bool HasVariant(string variant) => Variants.Any(v => v.Variant == variant);

    /// <summary>
    /// An unknown variant makes FirstOrDefault return a default tuple whose Diff is null, so the
    /// result is the same empty text as for a known variant without a diff; use HasVariant to tell
    /// them apart.
    /// </summary>
    public string DiffOf(string variant) => Variants.FirstOrDefault(v => v.Variant == variant).Diff ?? "";
}

/// <summary>The checked title-data key "abTestsConfig": {"enable", "at": [tests], "xbuf": seconds}.</summary>
internal sealed partial record ABTestDefinitions(bool Enabled, IReadOnlyList<ABTestDefinition> Tests, TimeSpan RemovalBuffer)
{
    public const string TitleDataKey = "abTestsConfig";

    /// <summary>
    /// The same values that an empty object {} parses to: enabled, no tests and a buffer of 604800
    /// seconds, which is 7 days. Keep it in step with the defaults in Read.
    /// </summary>
    public static readonly ABTestDefinitions None = new(true, Array.Empty<ABTestDefinition>(), TimeSpan.FromSeconds(604800));

    /// <summary>
    /// The zone is mandatory because a date without one would be parsed in the server's local time.
    /// Seconds are optional: 2026-01-31T00:00Z matches, while an offset of +02:00 does not.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}(:\d{2}(\.\d{1,7})?)?(Z|[+-]00:00)$")]
    private static partial Regex UtcDate();

    /// <summary>The definitions, or the first thing wrong with them (naming the test). An absent key holds no tests.</summary>
    public static (ABTestDefinitions? Definitions, string? Error) Parse(string? text)
    {
        if (text == null)
            return (None, null);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return (null, $"is not JSON: {e.Message}");
        }
        // Read copies every value into strings, numbers and filled lists before it returns, so the
        // result outlives the disposed document. A lazy sequence over its elements would not.
        using (document)
        {
            try
            {
                return (Read(document.RootElement), null);
            }
            catch (FormatException e)
            {
                return (null, e.Message);
            }
        }
    }

    private static ABTestDefinitions Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("must be a JSON object {\"enable\", \"at\", \"xbuf\"}");
        var enabled = !root.TryGetProperty("enable", out var enable) || Bool(enable, "\"enable\"");
        var buffer = 604800;
        // A fraction or a number beyond the int range makes TryGetInt32 return false and is
        // refused like a negative one; when the key is absent, the default above stays.
        if (root.TryGetProperty("xbuf", out var xbuf) && (!xbuf.TryGetInt32(out buffer) || buffer < 0))
            throw new FormatException("\"xbuf\" must be a whole number of seconds, 0 or more");
        var tests = new List<ABTestDefinition>();
        if (root.TryGetProperty("at", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"at\" must be a list of tests");
            var index = 0;
            foreach (var test in list.EnumerateArray())
            {
                // The index counts from 0 and only serves messages about entries without a usable
                // name, so the first such entry is "test #0".
                var definition = ReadTest(test, index++);
                // The name is hashed to place a player and is half of the participation table's
                // primary key, so two tests sharing one would share their rows. The comparison is
                // case-sensitive.
                if (tests.Any(t => t.Name == definition.Name))
                    throw new FormatException($"test '{definition.Name}' is defined twice: test names must be unique");
                tests.Add(definition);
            }
        }
        return new ABTestDefinitions(enabled, tests, TimeSpan.FromSeconds(buffer));
    }

    private static ABTestDefinition ReadTest(JsonElement test, int index)
    {
        if (test.ValueKind != JsonValueKind.Object)
            throw new FormatException($"test #{index} must be a JSON object");
        var name = test.TryGetProperty("nm", out var nm) && nm.ValueKind == JsonValueKind.String ? nm.GetString()! : "";
        if (name.Length == 0)
            throw new FormatException($"test #{index} has no name (\"nm\")");
        string Where(string what) => $"test '{name}': {what}";
        // Only an absent "src" falls back to Azure; a value that is present but not recognised is
        // refused.
        var source = ABTestSource.Azure;
        if (test.TryGetProperty("src", out var src))
            source = ABTestSources.Read(src) ?? throw new FormatException(Where("\"src\" must be a source: 0-3 or Azure, DevToDev, Firebase, PlayFab"));
        var start = Date(test, "sd", Where);
        var end = Date(test, "ed", Where);
        if (end <= start)
            throw new FormatException(Where("\"ed\" must be after \"sd\""));
        var stop = test.TryGetProperty("stop", out var s) && Bool(s, Where("\"stop\""));
        var stopAssignments = test.TryGetProperty("stopa", out var sa) && Bool(sa, Where("\"stopa\""));
        if (!test.TryGetProperty("trg", out var target) || target.ValueKind != JsonValueKind.Object)
            throw new FormatException(Where("\"trg\" must be an object with the target percentage \"prc\""));
        // Fractions are allowed: 12.5 becomes a limit of 1250 in ABTestAssignment.InSample, so
        // buckets 0 to 1249 of 10,000 are in the test. 0 takes nobody and 100 everybody.
        if (!target.TryGetProperty("prc", out var prc) || !prc.TryGetDouble(out var percentage) || percentage is < 0 or > 100)
            throw new FormatException(Where("\"trg.prc\" must be a percentage from 0 to 100"));
        var newUsers = target.TryGetProperty("new", out var isNew) && Bool(isNew, Where("\"trg.new\""));
        // An empty list means no restriction by country, whereas a single entry makes
        // ABTestAssignment.Admits turn every new participant away.
        var countries = new List<string>();
        if (target.TryGetProperty("cns", out var cns))
        {
            if (cns.ValueKind != JsonValueKind.Array || cns.EnumerateArray().Any(c => c.ValueKind != JsonValueKind.String))
                throw new FormatException(Where("\"trg.cns\" must be a list of country codes"));
            countries.AddRange(cns.EnumerateArray().Select(c => c.GetString()!));
        }
        var variants = new List<(string, string)>();
        if (test.TryGetProperty("vrs", out var vrs) && vrs.ValueKind == JsonValueKind.Array)
        {
            foreach (var variant in vrs.EnumerateArray())
            {
                // The object check must come first, because TryGetProperty throws on any other
                // kind of element. An entry of the wrong kind ends up with an empty name and gets
                // the message below.
                var v = variant.ValueKind == JsonValueKind.Object && variant.TryGetProperty("v", out var vn) && vn.ValueKind == JsonValueKind.String ? vn.GetString()! : "";
                if (v.Length == 0)
                    throw new FormatException(Where("every variant needs a name (\"v\")"));
                if (variants.Any(x => x.Item1 == v))
                    throw new FormatException(Where($"the variant '{v}' is defined twice"));
                var diff = "";
                if (variant.TryGetProperty("diff", out var d))
                    diff = d.ValueKind == JsonValueKind.String ? d.GetString()! : throw new FormatException(Where($"the diff of variant '{v}' must be a text"));
                // The order of the list is kept and matters: ABTestAssignment.Assign picks a
                // variant by its position, so reordering or inserting entries changes which one a
                // hash selects.
                variants.Add((v, diff));
            }
        }
        // A missing "vrs" or one that is not a list also ends here. Without this check, the modulo
        // by the variant count in VariantIndex would divide by zero.
        if (variants.Count == 0)
            throw new FormatException(Where("it needs at least one variant (\"vrs\")"));
        return new ABTestDefinition(name, source, start, end, stop, stopAssignments, newUsers, countries, percentage, variants);
    }

    private static DateTime Date(JsonElement test, string key, Func<string, string> where)
    {
        // The pattern fixes the shape and TryParse the calendar: 2026-02-30T00:00:00Z matches the
        // pattern but fails to parse. UtcDateTime gives the result the UTC kind.
        if (test.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { } text && UtcDate().IsMatch(text)
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return date.UtcDateTime;
        throw new FormatException(where($"\"{key}\" must be an ISO 8601 UTC date such as 2026-01-31T00:00:00Z"));
    }

    /// <summary>
    /// Accepts only the JSON literals, so "true" in quotes, 1 and null are all refused.
    /// </summary>
    private static bool Bool(JsonElement value, string what) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{what} must be true or false"),
    };
}
