using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;

namespace Server.Features.Progression;

/// <summary>
/// The venues and rewards ("progressionConfig" of the title data, sent to the game as is under "applicationData"),
/// and the player's trophies and match record under "userData" ("trophiesUserData", "profileUserData"). The tables
/// and records are the economy's (<see cref="ProgressionTables"/>, <see cref="PlayerEconomy"/>); the match report
/// (Matchmaking) changes them. A paid purchase adds its product's catalogue cost to the record's money spent, which
/// the game reads as the player being a payer. On a debug server "DebugProgressionAddTrophies" {"amount"} moves the
/// player's trophies (never below 0) the way a match would, so a tester reaches a later venue without playing there,
/// and "DebugChangeTrophies" {"TrophiesChange": digits} sets the total the same way.
/// </summary>
public sealed class ProgressionModule : IServerModule
{
    public string Name => "Progression";

    public const string DebugAddTrophiesFunction = "DebugProgressionAddTrophies";

    /// <summary>The most one debug call moves the trophies by, either way.</summary>
    public const int MaxDebugTrophies = 10000;

    public void Register(ModuleBuilder module) => module
        .TitleData(ProgressionTables.TitleDataKey, ProgressionTables.Check)
        .ApplicationDataMember(ProgressionTables.TitleDataKey, context => TitleRecords.Text(context, ProgressionTables.TitleDataKey) is { } text ? JsonValue.Create(text) : null)
        .UserDataMember(PlayerEconomy.TrophiesMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey), TitleDataJson.Options))
        .UserDataMember(PlayerEconomy.ProfileMember, context => JsonSerializer.SerializeToNode(PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey), TitleDataJson.Options))
        .StoreEffect(CountMoneySpent)
        .Function(DebugAddTrophiesFunction, DebugAddTrophies, new Features.FunctionOptions { DebugOnly = true })
        .Function(DebugChangeTrophiesFunction, DebugChangeTrophies, new Features.FunctionOptions { DebugOnly = true, Arguments = [Features.FunctionArgument.Text(TrophiesChangeKey)] });

    public const string DebugChangeTrophiesFunction = "DebugChangeTrophies";
    public const string TrophiesChangeKey = "TrophiesChange";

    /// <summary>The most trophies the debug panel sets.</summary>
    public const int MaxWantedTrophies = 1_000_000;

    // The debug panel sends the wanted total as decimal text.
    private static ValueTask<Functions.FunctionOutcome> DebugChangeTrophies(Functions.FunctionContext context)
    {
        if (!LiveOpsArgs.TryText(context, TrophiesChangeKey, 16, out var text, out var failure))
            return ValueTask.FromResult(failure!);
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var wanted) || wanted > MaxWantedTrophies)
            return ValueTask.FromResult(LiveOpsArgs.Invalid(TrophiesChangeKey, $"must be a whole number from 0 to {MaxWantedTrophies} written in digits"));
        var trophies = PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey);
        return ValueTask.FromResult(MoveTrophies(context, wanted - trophies.TotalTrophies));
    }

    // The records a match keeps beside the trophies follow as a match's do: the highest total and the venues reached.
    private static ValueTask<Functions.FunctionOutcome> DebugAddTrophies(Functions.FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "amount", -MaxDebugTrophies, MaxDebugTrophies, out var amount, out var failure))
            return ValueTask.FromResult(failure!);
        return ValueTask.FromResult(MoveTrophies(context, amount));
    }

    private static Functions.FunctionOutcome MoveTrophies(Functions.FunctionContext context, int amount)
    {
        var trophies = PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey);
        var profile = PlayerEconomy.Read<ProfileState>(context, PlayerEconomy.ProfileStateKey);
        trophies.TotalTrophies = Math.Max(0, trophies.TotalTrophies + amount);
        trophies.MaxTrophies = Math.Max(trophies.MaxTrophies, trophies.TotalTrophies);
        profile.MaxTrophies = Math.Max(profile.MaxTrophies, trophies.MaxTrophies);
        PlayerEconomy.Write(context, PlayerEconomy.TrophiesStateKey, trophies);
        PlayerEconomy.Write(context, PlayerEconomy.ProfileStateKey, profile);
        if (ProgressionTables.Read(context) is { } tables)
            VenueArrivals.Record(context, tables, trophies.TotalTrophies);
        return Functions.FunctionOutcome.Ok(new JsonObject
        {
            ["userData"] = new JsonObject
            {
                [PlayerEconomy.TrophiesMember] = JsonSerializer.SerializeToNode(trophies),
                [PlayerEconomy.ProfileMember] = JsonSerializer.SerializeToNode(profile),
            },
        });
    }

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
