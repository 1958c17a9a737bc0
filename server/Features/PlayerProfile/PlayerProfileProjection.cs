using System.Text.Json;
using Microsoft.Extensions.Logging;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.PlayerProfile;

/// <summary>
/// The public card of a player's profile, as other players read it: built from the player's own records only, with
/// the members the game's profile record reads and nothing else. A record no feature has written gives its default.
/// The members other modules keep (the guild, the equipped set, the outfit) are theirs to build
/// (<see cref="ModuleBuilder.ProfileCardMember"/>), placed where the game's record has them.
/// </summary>
public static class PlayerProfileProjection
{
    public const string Name = "playerProfile";

    /// <summary>Season scores of a title without seasons (the seasons module builds them otherwise): not reached.</summary>
    public const int NoSeasonScore = -1;

    /// <summary>The card's members in the game's order; those not built here come from the module that adds them, and
    /// members a module adds that are not listed go last.</summary>
    private static readonly string[] Layout =
    [
        "userDisplayName", "userAvatar", "ProfileUserData", "guildUserData", "currentTrophies", "leagueTierId",
        "currentSoft", "totalSoft", "InventoryUserData", "SeasonsUserData", "customData",
    ];

    /// <summary>The match record as other players see it: what the player spent is theirs alone.</summary>
    public static JsonObject PublicRecord(ProfileState profile)
    {
        var record = JsonSerializer.SerializeToNode(profile)!.AsObject();
        record.Remove("moneySpent");
        return record;
    }

    public static JsonObject Build(FunctionContext context, ModuleCatalog catalog)
    {
        var trophies = PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey);
        var profile = PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey);
        var wallet = Wallet.Read(context);
        var own = new Dictionary<string, Func<JsonNode?>>(StringComparer.Ordinal)
        {
            ["userDisplayName"] = () => context.DisplayName ?? "",
            ["userAvatar"] = () => UserProfile.Read(context).AvatarId,
            ["ProfileUserData"] = () => PublicRecord(profile),
            ["currentTrophies"] = () => trophies.TotalTrophies,
            ["leagueTierId"] = () => 0,
            ["currentSoft"] = () => wallet.Balance(Wallet.SoftCurrency),
            ["totalSoft"] = () => wallet.TotalCredited(Wallet.SoftCurrency),
            ["SeasonsUserData"] = () => new JsonObject { ["cS"] = trophies.TotalTrophies, ["bS"] = NoSeasonScore, ["lS"] = NoSeasonScore },
        };
        var card = new JsonObject();
        foreach (var name in Layout.Concat(catalog.ProfileCard.Select(m => m.Name).Where(n => !Layout.Contains(n))))
        {
            // A module's member takes the place of the card's own default of that name.
            if (catalog.ProfileCard.FirstOrDefault(m => m.Name == name) is { } member)
            {
                if (member.Build(context, context.PlayFabId) is { } value)
                    card[name] = value;
            }
            else if (own.TryGetValue(name, out var build))
            {
                card[name] = build();
            }
        }
        return card;
    }

    /// <summary>Another player's card as stored, with the members from data other players' calls change read again.</summary>
    public static JsonNode? Answer(FunctionContext context, ModuleCatalog catalog, string playerId)
    {
        if (context.GetPublicProjection(Name, playerId) is not { } stored)
            return null;
        var card = JsonNode.Parse(stored)!;
        foreach (var member in catalog.ProfileCard.Where(m => m.ReadWhenAnswered))
            card[member.Name] = member.Build(context, playerId);
        return card;
    }

    /// <summary>Writes the player's card when it changed since it was last written. A stored record that cannot be
    /// read keeps the last card, and never fails the call that wrote something else.</summary>
    public static void Update(FunctionContext context, ModuleCatalog catalog)
    {
        string card;
        try
        {
            card = Build(context, catalog).ToJsonString();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            context.Log?.LogWarning("The profile card of {Player} is kept: a record it reads cannot be read ({Error})", context.PlayFabId, e.Message);
            return;
        }
        if (context.GetPublicProjection(Name, context.PlayFabId) != card)
            context.SetPublicProjection(Name, card);
    }
}
