using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Features.Vanity;

/// <summary>
/// The cosmetics catalogue ("vanityConfig" of the title data, sent under "applicationData") and the player's
/// outfit and profile parameters under "userData" ("VANITY_UD", "PROFILE_CUSTOMIZATION_UD"). A player without a
/// stored outfit wears a starter outfit drawn from their id: a body of either gender, a starter item of each slot
/// that has one and a body size, the same at every start until the customisation screens store another.
/// </summary>
public sealed class VanityModule : IServerModule
{
    public const string TitleDataKey = "vanityConfig";
    public const string VanityMember = "VANITY_UD";
    public const string ProfileMember = "PROFILE_CUSTOMIZATION_UD";
    public const string VanityStateKey = "vanity";
    public const string ProfileStateKey = "profileCustomization";
    public const string DefaultSet = "set_0";

    public string Name => "Vanity";

    public void Register(ModuleBuilder module) => module
        .TitleData(TitleDataKey, Check)
        .ApplicationDataMember(TitleDataKey, context =>
            context.GetTitleData([TitleDataKey]).TryGetValue(TitleDataKey, out var text) ? JsonValue.Create(text) : null)
        .UserDataMember(VanityMember, context => context.GetState(VanityStateKey) is { } stored ? JsonNode.Parse(stored) : StarterOutfit(context))
        .UserDataMember(ProfileMember, context => context.GetState(ProfileStateKey) is { } stored ? JsonNode.Parse(stored) : StarterProfile(context));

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
                if (type?["type"]?.GetValue<string>() is not { Length: > 0 } || type["vanities"] is not JsonArray)
                    return "has a type without \"type\" or \"vanities\"";
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return "is not a catalogue: " + e.Message;
        }
    }

    private static JsonNode? StarterOutfit(FunctionContext context)
    {
        if (!context.GetTitleData([TitleDataKey]).TryGetValue(TitleDataKey, out var text) || Check(text) is not null)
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
        if (!context.GetTitleData([TitleDataKey]).ContainsKey(TitleDataKey))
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
}
