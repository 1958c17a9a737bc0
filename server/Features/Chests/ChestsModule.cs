using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Chests;

/// <summary>The player's ad chest, kept in the feature state "adChests"; the game sees <see cref="CurrentAdChest"/> as "CHESTS_UD".</summary>
public sealed class AdChestsState
{
    /// <summary>The chest offered for a video, empty when none.</summary>
    [JsonPropertyName("currentAdChest")] public string CurrentAdChest { get; set; } = "";

    /// <summary>The server's UTC day the count below belongs to ("yyyy-MM-dd").</summary>
    [JsonPropertyName("day")] public string Day { get; set; } = "";

    [JsonPropertyName("offeredToday")] public int OfferedToday { get; set; }
}

/// <summary>
/// The chests: the catalogue "chestsConfig" (sent under "applicationData"), the ad chest a reported match may leave
/// pending ("CHESTS_UD"), "ChestsCancelAdChest" that gives it up and "ChestsOpenAdChest" that opens it once, the
/// rewards drawn from the title data and granted through <see cref="RewardGrant"/> in the call's transaction. It keeps
/// the "Chest" rewards (drawn and granted with their contents) and leaves a reported match's ad chest.
/// </summary>
public sealed class ChestsModule : IServerModule
{
    public const string StateKey = "adChests";
    public const string UserDataMemberName = "CHESTS_UD";
    public const string CancelFunction = "ChestsCancelAdChest";
    public const string OpenFunction = "ChestsOpenAdChest";
    public const string RewardSource = "chest";
    public const string NoAdChest = "noAdChest";
    public const string VictoryChest = "Victory";
    public const string SupportChest = "Support";

    /// <summary>The inventory's record, which an opened ad chest's reply carries beside the wallet's.</summary>
    public const string InventoryMember = "INVENTORY_UD";

    public string Name => "Chests";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        module
            .TitleData(ChestsCatalogue.TitleDataKey, ChestsCatalogue.Check)
            .ApplicationDataMember(ChestsCatalogue.TitleDataKey, context => TitleRecords.Text(context, ChestsCatalogue.TitleDataKey) is { } text ? JsonValue.Create(text) : null)
            .UserDataMember(UserDataMemberName, context => UserData(Read(context)))
            .RewardKind(RewardEntry.Chest, null, (context, reward) => reward.Contents.AddRange(OpenReward(context, reward.Entry, reward.Source)))
            .MatchReported((context, match) =>
            {
                if (OfferAfterMatch(context, match.Place) is not null)
                    match.UserData[UserDataMemberName] = UserData(Read(context));
            })
            .Function(CancelFunction, Cancel)
            .Function(OpenFunction, context => Open(context, catalog));
    }

    public static ChestsCatalogue? Catalogue(FunctionContext context) => ChestsCatalogue.Read(context);

    /// <summary>
    /// The chest a finished match leaves for a video: "Victory" after a first place, "Support" after places 3 to 5
    /// (from 0), none otherwise, at most the catalogue's "adChestsPerDay" a day. Null when nothing was offered.
    /// </summary>
    private static string? OfferAfterMatch(FunctionContext context, int place)
    {
        var chest = place switch
        {
            0 => VictoryChest,
            >= 3 and <= 5 => SupportChest,
            _ => null,
        };
        if (chest is null || Catalogue(context) is not { } catalogue)
            return null;
        var state = Read(context);
        var today = context.Now.ToUniversalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        if (state.Day != today)
        {
            state.Day = today;
            state.OfferedToday = 0;
        }
        if (state.OfferedToday >= catalogue.AdChestsPerDay)
            return null;
        state.OfferedToday++;
        state.CurrentAdChest = chest;
        Write(context, state);
        return chest;
    }

    public static AdChestsState Read(FunctionContext context) => PlayerEconomy.Read<AdChestsState>(context, StateKey);

    public static JsonNode UserData(AdChestsState state) => new JsonObject { ["currentAdChest"] = state.CurrentAdChest };

    private static void Write(FunctionContext context, AdChestsState state) => PlayerEconomy.Write(context, StateKey, state);

    private static ValueTask<FunctionOutcome> Cancel(FunctionContext context)
    {
        var state = Read(context);
        if (state.CurrentAdChest.Length > 0)
        {
            state.CurrentAdChest = "";
            Write(context, state);
        }
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["userData"] = new JsonObject { [UserDataMemberName] = UserData(state) } }));
    }

    private static ValueTask<FunctionOutcome> Open(FunctionContext context, ModuleCatalog catalog)
    {
        var state = Read(context);
        // Opened once: a second collect, or one with nothing pending, gets nothing.
        if (state.CurrentAdChest.Length == 0)
            return ValueTask.FromResult(FunctionOutcome.Fail(NoAdChest, "No ad chest is pending."));
        if (Catalogue(context) is not { } catalogue)
            return ValueTask.FromResult(FunctionOutcome.Fail($"The server's title data lacks \"{ChestsCatalogue.TitleDataKey}\"."));
        var (chestId, level) = ChestsCatalogue.ParseId(state.CurrentAdChest, ChestsCatalogue.ArenaLevel(context));
        if (Contents(context, catalogue, chestId, level, "ad") is not { } contents)
            return ValueTask.FromResult(FunctionOutcome.Fail($"The chest \"{chestId}\" level {level} is not in \"{ChestsCatalogue.TitleDataKey}\"."));
        var granted = RewardGrant.Apply(context, contents, RewardSource);
        MissionProgress.Count(context, MissionProgress.OpenChests, null, 1);
        // The chest is opened for a video: it counts as the other videos the server grants for.
        Videos.Watched(context);
        state.CurrentAdChest = "";
        Write(context, state);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["rewards"] = JsonSerializer.SerializeToNode(granted),
            ["userData"] = new JsonObject
            {
                [UserDataMemberName] = UserData(state),
                [Wallet.UserDataMember] = Wallet.ToUserData(Wallet.Read(context)),
                [InventoryMember] = catalog.UserData(context, InventoryMember),
            },
        }));
    }

    /// <summary>
    /// Opens the chests a reward grants (battle pass, daily rewards, missions, mystery rewards): each copy drawn at the
    /// id's level or the player's arena level, its contents granted in the same call and returned for listing after
    /// the chest.
    /// </summary>
    private static IReadOnlyList<RewardEntry> OpenReward(FunctionContext context, RewardEntry chest, string source)
    {
        var catalogue = Catalogue(context) ?? throw new InvalidOperationException($"A reward of {chest} cannot be granted: the server's title data lacks \"{ChestsCatalogue.TitleDataKey}\".");
        var (chestId, level) = ChestsCatalogue.ParseId(chest.Name ?? "", ChestsCatalogue.ArenaLevel(context));
        var contents = new List<RewardEntry>();
        for (var copy = 0; copy < chest.Count; copy++)
            contents.AddRange(Contents(context, catalogue, chestId, level, copy.ToString(CultureInfo.InvariantCulture))
                ?? throw new InvalidOperationException($"A reward of {chest} cannot be granted: the chest \"{chestId}\" level {level} is not in \"{ChestsCatalogue.TitleDataKey}\"."));
        MissionProgress.Count(context, MissionProgress.OpenChests, null, chest.Count);
        return RewardGrant.Apply(context, contents, source);
    }

    private static List<RewardEntry>? Contents(FunctionContext context, ChestsCatalogue catalogue, string chestId, int level, string slot) =>
        ChestDraw.Draw(catalogue, chestId, level, SeededDraw.For(context, "chest/" + chestId, context.Now.Ticks, slot))
            ?.Select(r => new RewardEntry { RewardType = r.RewardType, Name = r.Name, Count = r.Count }).ToList();
}
