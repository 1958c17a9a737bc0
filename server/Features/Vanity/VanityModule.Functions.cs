/*
 * Handles the requests that change a player's worn cosmetics, body size and seen marks, and
 * converts the stored records to the map form the game reads. A handler parses its arguments,
 * loads a record through Outfit or Profile, checks the entries, then edits the JSON and stores its
 * text with SetState. Outfit and Profile build a new object at each call, so an edit is lost
 * unless it is stored, and a refusal can simply return. The stored sets stay plain objects;
 * AsGameMaps converts only the copy that is sent.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Vanity;

/// <summary>
/// The customisation screens' calls. The client is not trusted: only cosmetics the player owns (starters are owned by
/// everyone) are worn, each in its own type, a type is left empty only where the catalogue gives it an empty chance,
/// and the one profile parameter, "bodySize", is a number from 0 to 1. A refusal writes nothing.
/// </summary>
public sealed partial class VanityModule
{
    public const string EquipFunction = "VanityEquipVanities";
    public const string SetParametersFunction = "ProfileCustomizationSetParameters";
    public const string MarkSeenFunction = "VanityMarkSeen";
    public const string DebugGrantFunction = "DebugVanityGrant";

    /// <summary>
    /// The keys Fail hands to FunctionOutcome.Fail; malformed arguments are refused through
    /// LiveOpsArgs instead.
    /// </summary>
    public const string UnknownSlot = "vanityUnknownSlot";
    public const string NotOwned = "vanityNotOwned";
    public const string WrongType = "vanityWrongType";
    public const string CannotBeEmpty = "vanitySlotCannotBeEmpty";
    public const string SetUnknown = "vanitySetUnknown";
    public const string ParameterInvalid = "profileParameterInvalid";
    public const string VanityUnknown = "vanityUnknown";
    public const string NotConfigured = "vanityNotConfigured";

    public const string BodySize = "bodySize";
    public const string DebugSource = "debug";
    /// <summary>
    /// Bounds set names, map keys and map values as well as cosmetic ids.
    /// </summary>
    public const int MaxIdLength = 64;
    public const int MaxEntries = 64;
    public const int MaxSeenIdsPerCall = 64;

    /// <summary>The pushed "VANITY_UD": the sets as the game's serialized maps ({"k": [...], "v": [...]}), which is all its record reads.</summary>
    public static JsonNode? PushedOutfit(FunctionContext context) => AsGameMaps(Outfit(context), "sets");

    public static JsonNode? PushedProfile(FunctionContext context) => AsGameMaps(Profile(context), "profileParameters");

    /// <summary>
    /// Turns both levels into key and value lists: {"set_0": {"bodySize": "0.5"}} becomes {"k":
    /// ["set_0"], "v": [{"k": ["bodySize"], "v": ["0.5"]}]}. Members other than the named one pass
    /// through unchanged.
    /// </summary>
    private static JsonNode? AsGameMaps(JsonNode? record, string member)
    {
        // The clone keeps the conversion out of the caller's record; a missing record gives null.
        if (record?.DeepClone() is not JsonObject pushed)
            return null;
        if (pushed[member] is JsonObject slots)
        {
            var keys = new JsonArray();
            var values = new JsonArray();
            foreach (var (name, slot) in slots)
            {
                keys.Add(name);
                // A set that is not an object becomes an empty map rather than being skipped, so
                // both lists keep the same length.
                values.Add(GameMap(slot as JsonObject));
            }
            pushed[member] = new JsonObject { ["k"] = keys, ["v"] = values };
        }
        return pushed;
    }

    private static JsonObject GameMap(JsonObject? map)
    {
        var keys = new JsonArray();
        var values = new JsonArray();
        foreach (var (key, value) in map ?? [])
        {
            // Skips the key together with its value, since the two lists are matched by position.
            if (value?.GetValueKind() != JsonValueKind.String)
                continue;
            keys.Add(key);
            values.Add(value.GetValue<string>());
        }
        return new JsonObject { ["k"] = keys, ["v"] = values };
    }

    /// <summary>
    /// Null when the title data is absent or Check refuses it, so callers may rely on a "types"
    /// list whose entries have a "type" text and a "vanities" list. Each call parses anew, so nodes
    /// from two calls are never the same object.
    /// </summary>
    private static JsonNode? Catalogue(FunctionContext context) =>
        TitleRecords.Text(context, TitleDataKey) is { } text && Check(text) is null ? JsonNode.Parse(text) : null;

    private static JsonNode? TypeOf(JsonNode catalogue, string type) =>
        (catalogue["types"] as JsonArray ?? []).FirstOrDefault(t => t?["type"]?.GetValue<string>() == type);

    /// <summary>
    /// A type without "emptyChance" counts as 0, so it cannot be left empty.
    /// </summary>
    private static double EmptyChance(JsonNode type) => type["emptyChance"]?.GetValue<double>() ?? 0;

    /// <summary>
    /// Without a catalogue no starter is recognised and only the stored list counts.
    /// </summary>
    private static bool Owns(JsonNode outfit, JsonNode? catalogue, string vanityId) =>
        IsStarter(catalogue, vanityId) || (outfit["ownedVanities"] as JsonArray ?? []).Any(v => v?.GetValue<string>() == vanityId);

    /// <summary>Wears the sent entries in the named set and makes it current; the set's other types stay as they were.</summary>
    private static ValueTask<FunctionOutcome> Equip(FunctionContext context)
    {
        // The second parse runs only if the first succeeds, so failure belongs to whichever one
        // refused.
        if (!TryGameMap(context, "vanities", out var entries, out var failure) || !LiveOpsArgs.TryText(context, "slot", MaxIdLength, out var slot, out failure))
            return ValueTask.FromResult(failure!);
        if (Catalogue(context) is not { } catalogue || Outfit(context) is not { } outfit)
            return Fail(NotConfigured);
        var sets = outfit["sets"] as JsonObject ?? (JsonObject)(outfit["sets"] = new JsonObject());
        // A call may create the default set but no other; any further set must already be in the
        // record.
        if (!sets.ContainsKey(slot) && slot != DefaultSet)
            return Fail(SetUnknown);
        // Every entry is checked before the first is worn, so one bad entry refuses the whole
        // call.
        foreach (var (type, vanityId) in entries)
        {
            if (TypeOf(catalogue, type) is not { } typeData)
                return Fail(UnknownSlot);
            // An empty id takes the cosmetic off: a type with "emptyChance" 0.2 allows it, one
            // with 0 refuses.
            if (vanityId.Length == 0)
            {
                if (EmptyChance(typeData) <= 0)
                    return Fail(CannotBeEmpty);
                continue;
            }
            var cosmetic = Cosmetic(catalogue, vanityId);
            // Contains compares node references, which works because cosmetic and typeData come
            // from the same parsed catalogue. An id of another type is refused as the wrong type
            // even if the player does not own it, while an unknown id falls through to NotOwned.
            if (cosmetic is not null && !(typeData["vanities"] as JsonArray ?? []).Contains(cosmetic))
                return Fail(WrongType);
            if (cosmetic is null || !Owns(outfit, catalogue, vanityId))
                return Fail(NotOwned);
        }
        var before = outfit.ToJsonString();
        var set = sets[slot] as JsonObject ?? (JsonObject)(sets[slot] = new JsonObject());
        // An emptied type is stored as an empty text, not removed; RevertToStarters reads that as
        // nothing worn.
        foreach (var (type, vanityId) in entries)
            set[type] = vanityId;
        outfit["currentSlot"] = slot;
        // The starter outfit is stored at the first equip even when nothing changed, so the player keeps it.
        if (context.GetState(VanityStateKey) is null || outfit.ToJsonString() != before)
            context.SetState(VanityStateKey, outfit.ToJsonString());
        // Read after the write so the reply shows the new state. A JSON node can have only one
        // parent, hence the clone for its second place in the reply.
        var pushed = PushedOutfit(context);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["vanityUserData"] = pushed,
            ["userData"] = new JsonObject { [VanityMember] = pushed?.DeepClone() },
        }));
    }

    private static ValueTask<FunctionOutcome> SetParameters(FunctionContext context)
    {
        if (!TryGameMap(context, "parameters", out var entries, out var failure) || !LiveOpsArgs.TryText(context, "slot", MaxIdLength, out var slot, out failure))
            return ValueTask.FromResult(failure!);
        // A stored profile is enough here; the catalogue text is needed only to build a starter
        // profile.
        if (Profile(context) is not JsonObject profile)
            return Fail(NotConfigured);
        var sets = profile["profileParameters"] as JsonObject ?? (JsonObject)(profile["profileParameters"] = new JsonObject());
        if (!sets.ContainsKey(slot) && slot != DefaultSet)
            return Fail(SetUnknown);
        // Values arrive as texts and are parsed culture-independently: "0.75" passes, "0,75" and
        // "1.2" do not. The finite check is needed because "NaN" parses and is neither below 0 nor
        // above 1.
        foreach (var (name, value) in entries)
            if (name != BodySize || !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !double.IsFinite(size) || size is < 0 or > 1)
                return Fail(ParameterInvalid);
        var before = profile.ToJsonString();
        var parameters = sets[slot] as JsonObject ?? (JsonObject)(sets[slot] = new JsonObject());
        // The text is kept as sent, not the parsed number. With no entries the call only switches
        // the current set.
        foreach (var (name, value) in entries)
            parameters[name] = value;
        profile["currentSlot"] = slot;
        // The first call stores the starter profile even if nothing changed; later ones write only
        // a difference.
        if (context.GetState(ProfileStateKey) is null || profile.ToJsonString() != before)
            context.SetState(ProfileStateKey, profile.ToJsonString());
        var pushed = PushedProfile(context);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["profileCustomizationUserData"] = pushed,
            ["userData"] = new JsonObject { [ProfileMember] = pushed?.DeepClone() },
        }));
    }

    /// <summary>Adds the owned ones of the ids to the seen marks; others are skipped.</summary>
    private static ValueTask<FunctionOutcome> MarkSeen(FunctionContext context)
    {
        if (context.Parameters.ValueKind != JsonValueKind.Object || !context.Parameters.TryGetProperty("vanityIds", out var ids))
            return ValueTask.FromResult(LiveOpsArgs.Invalid("vanityIds", "is missing"));
        if (ids.ValueKind != JsonValueKind.Array || ids.GetArrayLength() > MaxSeenIdsPerCall)
            return ValueTask.FromResult(LiveOpsArgs.Invalid("vanityIds", $"must be a list of at most {MaxSeenIdsPerCall} cosmetic ids"));
        // Ids are collected before the outfit is read: one malformed id refuses the call, whereas
        // a well-formed id that is unknown or not owned is only skipped below.
        var marked = new List<string>();
        foreach (var id in ids.EnumerateArray())
        {
            if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 and <= MaxIdLength } text)
                return ValueTask.FromResult(LiveOpsArgs.Invalid("vanityIds", $"must hold texts of 1 to {MaxIdLength} characters"));
            marked.Add(text);
        }
        if (Outfit(context) is not { } outfit)
            return Fail(NotConfigured);
        // May be null; Cosmetic then finds nothing, no id is marked and the call still succeeds.
        var catalogue = Catalogue(context);
        // A list created here reaches the stored record only if an id is added.
        var seen = outfit["seenVanities"] as JsonArray ?? (JsonArray)(outfit["seenVanities"] = new JsonArray());
        var added = false;
        foreach (var id in marked.Distinct(StringComparer.Ordinal))
        {
            if (Cosmetic(catalogue, id) is null || !Owns(outfit, catalogue, id) || seen.Any(v => v?.GetValue<string>() == id))
                continue;
            seen.Add(id);
            added = true;
        }
        if (added)
            context.SetState(VanityStateKey, outfit.ToJsonString());
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["userData"] = new JsonObject { [VanityMember] = PushedOutfit(context) } }));
    }

    private static ValueTask<FunctionOutcome> DebugGrant(FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, "vanityId", MaxIdLength, out var vanityId, out var failure))
            return ValueTask.FromResult(failure!);
        // Also the answer when there is no usable catalogue, because Cosmetic finds nothing in a
        // null one.
        if (Cosmetic(Catalogue(context), vanityId) is null)
            return Fail(VanityUnknown);
        // AddOwned pays coins instead when the player already owns the cosmetic, which is why the
        // reply carries the wallet too.
        var granted = RewardGrant.Apply(context, [new RewardEntry { RewardType = RewardEntry.Vanity, Name = vanityId, Count = 1 }], DebugSource);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["rewards"] = JsonSerializer.SerializeToNode(granted),
            ["userData"] = new JsonObject { [VanityMember] = PushedOutfit(context), [Wallet.UserDataMember] = Wallet.ToUserData(Wallet.Read(context)) },
        }));
    }

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    /// <summary>
    /// A map argument in the game's serialized form, {"k": [texts], "v": [texts]} of equal length, at most
    /// <see cref="MaxEntries"/> entries, each key 1 to 64 characters and once, each value at most 64.
    /// </summary>
    private static bool TryGameMap(FunctionContext context, string key, out List<(string Key, string Value)> entries, out FunctionOutcome? failure)
    {
        // Entries may be partly filled when the result is false, so callers use them only on true.
        entries = [];
        failure = null;
        if (context.Parameters.ValueKind != JsonValueKind.Object || !context.Parameters.TryGetProperty(key, out var map))
            failure = LiveOpsArgs.Invalid(key, "is missing");
        else if (map.ValueKind != JsonValueKind.Object || !map.TryGetProperty("k", out var keys) || !map.TryGetProperty("v", out var values)
            || keys.ValueKind != JsonValueKind.Array || values.ValueKind != JsonValueKind.Array || keys.GetArrayLength() != values.GetArrayLength())
            failure = LiveOpsArgs.Invalid(key, "must be a map {\"k\": [...], \"v\": [...]} of equal lists");
        else if (keys.GetArrayLength() > MaxEntries)
            failure = LiveOpsArgs.Invalid(key, $"must hold at most {MaxEntries} entries");
        else
        {
            // Zip stops at the shorter list; the length check above ensures no key or value is
            // dropped that way.
            foreach (var (k, v) in keys.EnumerateArray().Zip(values.EnumerateArray()))
            {
                // Only the value may be empty, which Equip needs for taking a cosmetic off. A
                // repeated key such as ["hat", "hat"] is refused, since the later value would
                // silently replace the earlier one.
                if (k.ValueKind != JsonValueKind.String || v.ValueKind != JsonValueKind.String || k.GetString() is not { Length: > 0 and <= MaxIdLength } name
                    || v.GetString() is not { Length: <= MaxIdLength } value || entries.Any(e => e.Key == name))
                {
                    failure = LiveOpsArgs.Invalid(key, $"must map distinct texts of 1 to {MaxIdLength} characters to texts of at most {MaxIdLength}");
                    break;
                }
                entries.Add((name, value));
            }
        }
        return failure is null;
    }
}
