/*
 * Turns the raw bytes of a diff request into an object of checked values, or throws a
 * FormatException whose message names the offending key. Parse checks in a fixed order: JSON
 * syntax, the root's kind, unknown and repeated root keys, then each value through the helpers,
 * and the first failure ends it. WebConfiguratorModule.Serve calls it after reading the body and
 * sends the exception's message back as a 400. ResolveDiffs then picks its lookup by whether
 * VersionConfigUuid is null.
 */
using System.Text.Json;

namespace Server.Features.WebConfigurator;

/// <summary>A diff request's body, checked member by member; a bad one is refused naming the key.</summary>
public sealed class DiffRequest
{
    /// <summary>
    /// Serve applies this limit while reading the body; Parse itself does not check the length.
    /// </summary>
    public const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// A name added here without its own case in Parameters falls to the default branch there: a
    /// text of at most 256 characters, checked and then dropped.
    /// </summary>
    private static readonly HashSet<string> ParameterKeys = new(StringComparer.Ordinal) { "tester-mode", "os-version", "culture", "country", "new-user" };

    /// <summary>
    /// Lies in [0, 1) and is matched against half-open group ranges, so 0.5 belongs to a group
    /// [0.5, 1) and not to [0, 0.5).
    /// </summary>
    public double PlayerSeed { get; private init; }

    public bool HasConsent { get; private init; }

    /// <summary>
    /// False when the parameter is absent; experiments marked TestersOnly are then skipped.
    /// </summary>
    public bool TesterMode { get; private init; }

    public bool NewUser { get; private init; }

    /// <summary>
    /// Null for a request by name. The three names below are null in the other form, so a reader
    /// must test this one first.
    /// </summary>
    public string? VersionConfigUuid { get; private init; }

    public string? ApplicationId { get; private init; }

    public string? PlatformId { get; private init; }

    public string? Version { get; private init; }

    /// <summary>Reads a body; <paramref name="byName"/> asks for the application, platform and version instead of a version configuration.</summary>
    public static DiffRequest Parse(byte[] body, bool byName)
    {
        JsonDocument document;
        try
        {
            // Nesting deeper than 8 levels also ends in a JsonException and so in the same
            // refusal.
            document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            throw new FormatException("The body is not valid JSON: " + e.Message);
        }
        // Elements read from the document are unusable once it is disposed, so everything kept is
        // copied out as strings, numbers and bools inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException("The body must be a JSON object.");
            // The two forms exclude each other's keys: "version_config_uuid" sent to the by-name
            // route is refused as unknown. A missing key passes here and is caught by the reader
            // of its value.
            string[] allowed = byName
                ? ["player_seed", "has_consent", "is_editor", "parameters", "experiment_info", "application_id", "platform_id", "version"]
                : ["player_seed", "has_consent", "is_editor", "parameters", "experiment_info", "version_config_uuid"];
            // JsonDocument keeps repeated members and a lookup returns just one of them, so
            // repeats have to be found while enumerating.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                if (!allowed.Contains(member.Name))
                    throw Bad(member.Name, "is not a key of this request");
                if (!seen.Add(member.Name))
                    throw Bad(member.Name, "is given twice");
            }
            // A missing or non-number seed becomes NaN, which fails every comparison. The negated
            // range test therefore refuses it, where "seed < 0 || seed >= 1" would let it through.
            var seed = root.TryGetProperty("player_seed", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetDouble() : double.NaN;
            if (!(seed >= 0 && seed < 1))
                throw Bad("player_seed", "must be a number in [0, 1)");
            var hasConsent = Bool(root, "has_consent");
            // The result is dropped; the call is here to refuse a request whose "is_editor" is
            // missing or not a bool.
            Bool(root, "is_editor");
            var (testerMode, newUser) = Parameters(root);
            ExperimentInfo(root);
            return new DiffRequest
            {
                PlayerSeed = seed,
                HasConsent = hasConsent,
                TesterMode = testerMode,
                NewUser = newUser,
                VersionConfigUuid = byName ? null : Text(root, "version_config_uuid"),
                ApplicationId = byName ? Text(root, "application_id") : null,
                PlatformId = byName ? Text(root, "platform_id") : null,
                Version = byName ? Text(root, "version") : null,
            };
        }
    }

    /// <summary>
    /// The object must be present but may be empty, which leaves both flags false.
    /// </summary>
    private static (bool TesterMode, bool NewUser) Parameters(JsonElement root)
    {
        if (!root.TryGetProperty("parameters", out var parameters) || parameters.ValueKind != JsonValueKind.Object)
            throw Bad("parameters", "must be an object");
        var testerMode = false;
        var newUser = false;
        foreach (var member in parameters.EnumerateObject())
        {
            var key = "parameters/" + member.Name;
            if (!ParameterKeys.Contains(member.Name))
                throw Bad(key, "is not a known parameter");
            switch (member.Name)
            {
                case "tester-mode":
                    // This flag is JSON text while "new-user" is a JSON bool: "true" passes, a
                    // bare true or "True" does not. The kind is tested first because GetString
                    // throws on a number or bool, with an exception Serve does not catch.
                    if (member.Value.ValueKind != JsonValueKind.String || member.Value.GetString() is not ("true" or "false"))
                        throw Bad(key, "must be the text \"true\" or \"false\"");
                    testerMode = member.Value.GetString() == "true";
                    break;
                case "new-user":
                    if (member.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw Bad(key, "must be a bool");
                    newUser = member.Value.GetBoolean();
                    break;
                default:
                    // Reached by the known keys without a case of their own; unknown ones were
                    // refused above.
                    if (member.Value.ValueKind != JsonValueKind.String || member.Value.GetString()!.Length > 256)
                        throw Bad(key, "must be a text of at most 256 characters");
                    break;
            }
        }
        return (testerMode, newUser);
    }

    /// <summary>
    /// Checks only: nothing of the experiment info reaches the DiffRequest. Every key is optional,
    /// so an empty object passes.
    /// </summary>
    private static void ExperimentInfo(JsonElement root)
    {
        if (!root.TryGetProperty("experiment_info", out var info) || info.ValueKind != JsonValueKind.Object)
            throw Bad("experiment_info", "must be an object");
        foreach (var member in info.EnumerateObject())
        {
            var key = "experiment_info/" + member.Name;
            switch (member.Name)
            {
                case "iteration":
                    if (member.Value.ValueKind != JsonValueKind.Number)
                        throw Bad(key, "must be a number");
                    break;
                case "experiment_uuid" or "experiment_diff_uuid":
                    if (member.Value.ValueKind != JsonValueKind.String || member.Value.GetString()!.Length > 128)
                        throw Bad(key, "must be a text of at most 128 characters");
                    break;
                default:
                    throw Bad(key, "is not a key of the experiment info");
            }
        }
    }

    /// <summary>
    /// A missing key and a value of another kind give the same refusal.
    /// </summary>
    private static bool Bool(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value) || value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Bad(key, "must be a bool");
        return value.GetBoolean();
    }

    private static string Text(JsonElement root, string key)
    {
        // Refusing empty text means a non-null property of the result holds at least one
        // character.
        if (!root.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String || value.GetString() is not { Length: > 0 and <= 128 } text)
            throw Bad(key, "must be a text of 1 to 128 characters");
        return text;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there. A message reads: "parameters/new-user" must be a bool.
    /// </summary>
    private static FormatException Bad(string key, string problem) => new($"\"{key}\" {problem}.");
}
