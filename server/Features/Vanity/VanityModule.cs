using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Vanity;

/// <summary>
/// The cosmetics catalogue ("vanityConfig" of the title data, sent under "applicationData") and the player's
/// outfit and profile parameters under "userData" ("VANITY_UD", "PROFILE_CUSTOMIZATION_UD"). A player without a
/// stored outfit wears a starter outfit drawn from their id: a body of either gender, a starter item of each slot
/// that has one and a body size, the same at every start until the customisation screens store another. It keeps the
/// "Vanity" rewards (a cosmetic granted again pays the coins of its rarity's "conversions" instead, with the source
/// "VanityConversion") and puts the current slots on the public profile card.
/// </summary>
public sealed partial class VanityModule : IServerModule
{
    public const string TitleDataKey = "vanityConfig";
    public const string VanityMember = "VANITY_UD";
    public const string ProfileMember = "PROFILE_CUSTOMIZATION_UD";
    public const string VanityStateKey = "vanity";
    public const string ProfileStateKey = "profileCustomization";
    public const string DefaultSet = "set_0";
    public const string ConversionSource = "VanityConversion";
    public const string CommonRarity = "common";
    public static readonly IReadOnlyList<string> Rarities = ["common", "rare", "epic", "legendary"];

    /// <summary>The profile card's custom data: the current outfit ("v_u") and profile parameters ("p_u").</summary>
    public const string ProfileCardMemberName = "customData";

    public string Name => "Vanity";

    public void Register(ModuleBuilder module) => RegisterDebug(module)
        .TitleData(TitleDataKey, Check)
        .ApplicationDataMember(TitleDataKey, context => TitleRecords.Text(context, TitleDataKey) is { } text ? JsonValue.Create(text) : null)
        .UserDataMember(VanityMember, PushedOutfit)
        .UserDataMember(ProfileMember, PushedProfile)
        .RewardKind(RewardEntry.Vanity, null, (context, reward) => AddOwned(context, reward.Entry.Name!))
        .Function(EquipFunction, Equip, new FunctionOptions { Arguments = [FunctionArgument.Object("vanities"), FunctionArgument.Text("slot")] })
        .Function(SetParametersFunction, SetParameters, new FunctionOptions { Arguments = [FunctionArgument.Object("parameters"), FunctionArgument.Text("slot")] })
        .Function(MarkSeenFunction, MarkSeen, new FunctionOptions { Arguments = [new FunctionArgument("vanityIds", ArgumentKind.Array)] })
        .Function(DebugGrantFunction, DebugGrant, new FunctionOptions { DebugOnly = true, Arguments = [FunctionArgument.Text("vanityId")] })
        .ProfileCardMember(ProfileCardMemberName, context => new JsonObject
        {
            // The game's serialized map: keys under "k", values under "v".
            ["k"] = new JsonArray("v_u", "p_u"),
            ["v"] = new JsonArray(CurrentSlot(Outfit(context), "sets"), CurrentSlot(Profile(context), "profileParameters")),
        });

    private static JsonNode? Profile(FunctionContext context) =>
        context.GetState(ProfileStateKey) is { } stored ? JsonNode.Parse(stored) : StarterProfile(context);

    /// <summary>Null when the catalogue is fit (or absent: the game then has no cosmetics to show).</summary>
    public static string? Check(string? value)
    {
        if (value is null)
            return null;
        try
        {
            var types = JsonNode.Parse(value)?["types"] as JsonArray;
            if (types is null)
                return "has no \"types\" list";
            foreach (var type in types)
            {
                if (type?["type"]?.GetValue<string>() is not { Length: > 0 } || type["vanities"] is not JsonArray vanities)
                    return "has a type without \"type\" or \"vanities\"";
                if (type["emptyChance"] is { } chance && (chance.GetValueKind() != JsonValueKind.Number || chance.GetValue<double>() is < 0 or > 1))
                    return $"the type '{type["type"]}' has the empty chance {chance.ToJsonString()}; it must be a number from 0 to 1";
                foreach (var vanity in vanities)
                    if (vanity?["botChance"] is { } weight && (weight.GetValueKind() != JsonValueKind.Number || weight.GetValue<double>() < 0))
                        return $"the cosmetic '{vanity["itemId"]}' has the bot chance {weight.ToJsonString()}; it must be a number of 0 or more";
                foreach (var vanity in vanities)
                    if (vanity?["rarity"] is { } rarity && (rarity.GetValueKind() != JsonValueKind.String || !Rarities.Contains(rarity.GetValue<string>(), StringComparer.Ordinal)))
                        return $"the cosmetic '{vanity["itemId"]}' has the rarity {rarity.ToJsonString()}; the rarities are {string.Join(", ", Rarities)}";
            }
            if (JsonNode.Parse(value)?["conversions"] is { } conversions)
            {
                if (conversions is not JsonArray list)
                    return "\"conversions\" is not a list";
                foreach (var entry in list)
                    if (entry?["rarity"]?.GetValue<string>() is not { Length: > 0 } || entry["coins"]?.GetValue<long>() is not >= 0)
                        return "every entry of \"conversions\" needs a \"rarity\" and \"coins\" of 0 or more";
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return "is not a catalogue: " + e.Message;
        }
    }

    /// <summary>
    /// The pushed "VANITY_UD": the stored outfit or the starter one, with every cosmetic the player owns. Cosmetics
    /// rewards once kept in "rewardsOwned" are read in here until the next grant moves them.
    /// </summary>
    public static JsonObject? Outfit(FunctionContext context)
    {
        var outfit = (context.GetState(VanityStateKey) is { } stored ? JsonNode.Parse(stored) : StarterOutfit(context)) as JsonObject;
        var earlier = EarlierRewards(context);
        if (outfit is null && earlier.Count == 0)
            return null;
        outfit ??= new JsonObject { ["currentSlot"] = DefaultSet, ["sets"] = new JsonObject() };
        if (outfit["ownedVanities"] is not JsonArray owned)
            outfit["ownedVanities"] = owned = new JsonArray();
        foreach (var id in earlier)
            if (!owned.Any(v => v?.GetValue<string>() == id))
                owned.Add(id);
        return outfit;
    }

    /// <summary>
    /// A granted cosmetic: added once to the player's outfit record, which alone keeps owned cosmetics; one the player
    /// owns already (a starter included) pays its rarity's coins instead.
    /// </summary>
    public static void AddOwned(FunctionContext context, string vanityId)
    {
        var outfit = Outfit(context)!;
        var owned = outfit["ownedVanities"]!.AsArray();
        var catalogue = TitleRecords.Text(context, TitleDataKey) is { } text && Check(text) is null ? JsonNode.Parse(text) : null;
        if (owned.Any(v => v?.GetValue<string>() == vanityId) || IsStarter(catalogue, vanityId))
        {
            if (Conversion(catalogue, RarityOf(catalogue, vanityId)) is > 0 and var coins)
                Wallet.Credit(context, Wallet.SoftCurrency, coins);
            return;
        }
        owned.Add(vanityId);
        context.SetState(VanityStateKey, outfit.ToJsonString());
        if (PlayerEconomy.Stored<OwnedGoods>(context, OwnedGoods.StateKey) is { OwnedVanities.Count: > 0 } goods)
        {
            goods.OwnedVanities.Clear();
            if (goods.OwnedItems.Count == 0)
                context.RemoveState(OwnedGoods.StateKey);
            else
                PlayerEconomy.Write(context, OwnedGoods.StateKey, goods);
        }
    }

    private static IEnumerable<JsonNode> Cosmetics(JsonNode? catalogue) =>
        (catalogue?["types"] as JsonArray ?? []).SelectMany(t => t?["vanities"] as JsonArray ?? []).OfType<JsonNode>();

    private static JsonNode? Cosmetic(JsonNode? catalogue, string vanityId) =>
        Cosmetics(catalogue).FirstOrDefault(v => v["itemId"]?.GetValueKind() == JsonValueKind.String && v["itemId"]!.GetValue<string>() == vanityId);

    private static bool IsStarter(JsonNode? catalogue, string vanityId) =>
        Cosmetic(catalogue, vanityId)?["starter"] is { } starter && starter.GetValueKind() == JsonValueKind.True;

    /// <summary>The cosmetic's rarity; "common" where the catalogue gives none.</summary>
    public static string RarityOf(JsonNode? catalogue, string vanityId) =>
        Cosmetic(catalogue, vanityId)?["rarity"]?.GetValue<string>() is { Length: > 0 } rarity ? rarity : CommonRarity;

    /// <summary>The coins a cosmetic of <paramref name="rarity"/> granted again pays; 0 without an entry.</summary>
    public static long Conversion(JsonNode? catalogue, string rarity) =>
        (catalogue?["conversions"] as JsonArray ?? []).FirstOrDefault(c => c?["rarity"]?.GetValue<string>() == rarity)?["coins"]?.GetValue<long>() ?? 0;

    private static List<string> EarlierRewards(FunctionContext context) => PlayerEconomy.Stored<OwnedGoods>(context, OwnedGoods.StateKey)?.OwnedVanities ?? [];

    private static JsonNode? StarterOutfit(FunctionContext context)
    {
        if (TitleRecords.Text(context, TitleDataKey) is not { } text || Check(text) is not null)
            return null;
        var random = Seeded(context.PlayFabId, "outfit");
        var set = new JsonObject();
        foreach (var type in JsonNode.Parse(text)!["types"]!.AsArray())
        {
            var starters = type!["vanities"]!.AsArray()
                .Where(v => v?["starter"]?.GetValue<bool>() == true && v["enabled"]?.GetValue<bool>() != false)
                .Select(v => v!["itemId"]?.GetValue<string>()).OfType<string>().ToList();
            if (starters.Count > 0)
                set[type["type"]!.GetValue<string>()] = starters[random.Next(starters.Count)];
        }
        return new JsonObject { ["currentSlot"] = DefaultSet, ["sets"] = new JsonObject { [DefaultSet] = set } };
    }

    private static JsonNode? StarterProfile(FunctionContext context)
    {
        if (TitleRecords.Text(context, TitleDataKey) is null)
            return null;
        var size = Seeded(context.PlayFabId, "body").Next(0, 101) / 100.0;
        return new JsonObject
        {
            ["currentSlot"] = DefaultSet,
            ["profileParameters"] = new JsonObject { [DefaultSet] = new JsonObject { ["bodySize"] = size.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) } },
        };
    }

    private static Random Seeded(string playFabId, string purpose) =>
        new(BitConverter.ToInt32(SHA256.HashData(Encoding.UTF8.GetBytes(purpose + ":" + playFabId)), 0));

    /// <summary>The current slot's map of a vanity or customisation record, as the game's serialized map text
    /// ({"k": keys, "v": values}); empty when the record has none.</summary>
    private static string CurrentSlot(JsonNode? record, string member)
    {
        if (record?["currentSlot"]?.GetValueKind() != JsonValueKind.String || record[member] is not JsonObject slots
            || slots[record["currentSlot"]!.GetValue<string>()] is not JsonObject slot)
            return "";
        var keys = new JsonArray();
        var values = new JsonArray();
        foreach (var (key, value) in slot)
        {
            if (value?.GetValueKind() != JsonValueKind.String)
                continue;
            keys.Add(key);
            values.Add(value.GetValue<string>());
        }
        return new JsonObject { ["k"] = keys, ["v"] = values }.ToJsonString();
    }
}
