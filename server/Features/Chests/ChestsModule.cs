using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Features.Currencies;
using Server.Features.Inventory;
using Server.Features.LiveOps;
using Server.Features.Progression;
using Server.Features.Rewards;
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
/// rewards drawn from the title data and granted through <see cref="RewardGrant"/> in the call's transaction.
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

    public string Name => "Chests";

    public void Register(ModuleBuilder module) => module
        .TitleData(ChestsCatalogue.TitleDataKey, ChestsCatalogue.Check)
        .ApplicationDataMember(ChestsCatalogue.TitleDataKey, context =>
            context.GetTitleData([ChestsCatalogue.TitleDataKey]).TryGetValue(ChestsCatalogue.TitleDataKey, out var text) ? JsonValue.Create(text) : null)
        .UserDataMember(UserDataMemberName, context => UserData(Read(context)))
        .Function(CancelFunction, Cancel)
        .Function(OpenFunction, Open);

    public static ChestsCatalogue? Catalogue(FunctionContext context) =>
        context.GetTitleData([ChestsCatalogue.TitleDataKey]).TryGetValue(ChestsCatalogue.TitleDataKey, out var text) ? ChestsCatalogue.Parse(text) : null;

    /// <summary>
    /// The chest a finished match leaves for a video: "Victory" after a first place, "Support" after places 3 to 5
    /// (from 0), none otherwise, at most the catalogue's "adChestsPerDay" a day. Null when nothing was offered.
    /// </summary>
    public static string? OfferAfterMatch(FunctionContext context, int place)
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

    public static AdChestsState Read(FunctionContext context) =>
        context.GetState(StateKey) is { } json ? JsonSerializer.Deserialize<AdChestsState>(json) ?? new AdChestsState() : new AdChestsState();

    public static JsonNode UserData(AdChestsState state) => new JsonObject { ["currentAdChest"] = state.CurrentAdChest };

    private static void Write(FunctionContext context, AdChestsState state) => context.SetState(StateKey, JsonSerializer.Serialize(state));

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

    private static ValueTask<FunctionOutcome> Open(FunctionContext context)
    {
        var state = Read(context);
        // Opened once: a second collect, or one with nothing pending, gets nothing.
        if (state.CurrentAdChest.Length == 0)
            return ValueTask.FromResult(FunctionOutcome.Fail(NoAdChest, "No ad chest is pending."));
        if (Catalogue(context) is not { } catalogue)
            return ValueTask.FromResult(FunctionOutcome.Fail($"The server's title data lacks \"{ChestsCatalogue.TitleDataKey}\"."));
        var (chestId, level) = ChestDraw.ParseId(state.CurrentAdChest, ArenaLevel(context));
        if (Contents(context, catalogue, chestId, level, "ad") is not { } contents)
            return ValueTask.FromResult(FunctionOutcome.Fail($"The chest \"{chestId}\" level {level} is not in \"{ChestsCatalogue.TitleDataKey}\"."));
        var granted = RewardGrant.Apply(context, contents, RewardSource);
        MissionProgress.Count(context, MissionProgress.OpenChests, null, 1);
        state.CurrentAdChest = "";
        Write(context, state);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["rewards"] = JsonSerializer.SerializeToNode(granted),
            ["userData"] = new JsonObject
            {
                [UserDataMemberName] = UserData(state),
                [CurrenciesModule.UserDataMemberName] = Wallet.ToUserData(Wallet.Read(context)),
                [InventoryModule.UserDataMemberName] = InventoryModule.Pushed(context),
            },
        }));
    }

    /// <summary>
    /// Opens the chests a reward grants (battle pass, daily rewards, missions, mystery rewards): each copy drawn at the
    /// id's level or the player's arena level, its contents granted in the same call and returned for listing after
    /// the chest.
    /// </summary>
    public static IReadOnlyList<RewardEntry> OpenReward(FunctionContext context, RewardEntry chest, string source)
    {
        var catalogue = Catalogue(context) ?? throw new InvalidOperationException($"A reward of {chest} cannot be granted: the server's title data lacks \"{ChestsCatalogue.TitleDataKey}\".");
        var (chestId, level) = ChestDraw.ParseId(chest.Name ?? "", ArenaLevel(context));
        var contents = new List<RewardEntry>();
        for (var copy = 0; copy < chest.Count; copy++)
            contents.AddRange(Contents(context, catalogue, chestId, level, copy.ToString(CultureInfo.InvariantCulture))
                ?? throw new InvalidOperationException($"A reward of {chest} cannot be granted: the chest \"{chestId}\" level {level} is not in \"{ChestsCatalogue.TitleDataKey}\"."));
        MissionProgress.Count(context, MissionProgress.OpenChests, null, chest.Count);
        return RewardGrant.Apply(context, contents, source);
    }

    /// <summary>The most coins the chest can hold at the id's level or the player's arena level; null for an unknown chest.</summary>
    public static long? LargestCoins(FunctionContext context, string chestName)
    {
        var (chestId, level) = ChestDraw.ParseId(chestName, ArenaLevel(context));
        return Catalogue(context)?.Find(chestId, level)?.MaxSoftCurrency;
    }

    private static List<RewardEntry>? Contents(FunctionContext context, ChestsCatalogue catalogue, string chestId, int level, string slot) =>
        ChestDraw.Draw(catalogue, chestId, level, SeededDraw.For(context, "chest/" + chestId, context.Now.Ticks, slot))
            ?.Select(r => new RewardEntry { RewardType = r.RewardType, Name = r.Name, Count = r.Count }).ToList();

    /// <summary>The level of the player's arena's chests: the venue index from 1.</summary>
    private static int ArenaLevel(FunctionContext context) =>
        1 + (ProgressionModule.Tables(context) is { } tables
            ? tables.VenueIndexFor(PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey).TotalTrophies)
            : 0);
}
