using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;

namespace Server.Features.Progression;

/// <summary>
/// The venues and rewards ("progressionConfig" of the title data, sent to the game as is under "applicationData"),
/// and the player's trophies and match record under "userData" ("trophiesUserData", "profileUserData"). The tables
/// and records are the economy's (<see cref="ProgressionTables"/>, <see cref="PlayerEconomy"/>); the match report
/// (Matchmaking) changes them. A paid purchase adds its product's catalogue cost to the record's money spent, which
/// the game reads as the player being a payer.
/// </summary>
public sealed class ProgressionModule : IServerModule
{
    public string Name => "Progression";

    public void Register(ModuleBuilder module) => module
        .TitleData(ProgressionTables.TitleDataKey, ProgressionTables.Check)
        .ApplicationDataMember(ProgressionTables.TitleDataKey, context => TitleRecords.Text(context, ProgressionTables.TitleDataKey) is { } text ? JsonValue.Create(text) : null)
        .UserDataMember(PlayerEconomy.TrophiesMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey)))
        .UserDataMember(PlayerEconomy.ProfileMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey)))
        .StoreEffect(CountMoneySpent);

    // Runs once per fulfilled transaction: a validation again gets the stored reply and runs no effect.
    private static void CountMoneySpent(Functions.FunctionContext context, StorePurchase purchase)
    {
        if (purchase.BaseCost is not > 0m || purchase.BaseCost is not { } cost)
            return;
        var profile = PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey);
        profile.MoneySpent += cost;
        PlayerEconomy.Write(context, PlayerEconomy.ProfileStateKey, profile);
        purchase.UserData[PlayerEconomy.ProfileMember] = JsonSerializer.SerializeToNode(profile);
    }
}
