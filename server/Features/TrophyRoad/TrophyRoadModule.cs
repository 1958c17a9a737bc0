/*
 * Serves the trophy road, a list of rewards kept as title data from which a player claims one
 * level at a time. Register wires three paths: Check vets the list, UserData turns the claimed
 * flags into the pushed member, and Claim answers the player's request. Claim reads the list and
 * the flags, refuses or marks the level, stores the flags, grants the reward and replies with the
 * changed records. A level number is both the position in the list and the index of its flag, so
 * the two must stay aligned.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.TrophyRoad;

/// <summary>One collectable reward of the road and the trophies it needs.</summary>
public sealed class TrophyRoadReward
{
    [JsonPropertyName("trophiesNeeded")] public int TrophiesNeeded { get; set; }

    [JsonPropertyName("reward")] public RewardEntry? Reward { get; set; }
}

/// <summary>The title data "TrophyRoadConfig" (the game's node "PlayFabTrophyRoadConfig").</summary>
public sealed class TrophyRoadConfig
{
    public const string TitleDataKey = "TrophyRoadConfig";

    /// <summary>
    /// The position in this list is the level a claim names and the bit that records it, so
    /// inserting or moving an entry shifts which rewards count as claimed for existing players.
    /// </summary>
    [JsonPropertyName("rewards")] public List<TrophyRoadReward> Rewards { get; set; } = [];
}

/// <summary>Feature state "trophyRoad": the claimed flags by collect index, packed as the game's list
/// ({"v": 32-bit words}, entry i being bit i % 32 of word i / 32).</summary>
public sealed class TrophyRoadState
{
    [JsonPropertyName("v")] public List<uint> Words { get; set; } = [];

    /// <summary>
    /// An index that is negative or past the stored words reads as unclaimed, so a new player's
    /// empty list needs no filling.
    /// </summary>
    public bool Get(int index) => index >= 0 && index / 32 < Words.Count && (Words[index / 32] & (1u << (index % 32))) != 0;

    public void Set(int index)
    {
        // Grows the list until the word exists. Index 37 on an empty list adds two words, then
        // sets bit 5 of word 1.
        while (Words.Count <= index / 32)
            Words.Add(0);
        Words[index / 32] |= 1u << (index % 32);
    }
}

/// <summary>
/// The trophy road: its rewards are claimed in order, each once, when the player's most trophies ever reached its
/// need ("TrophyRoadClaimReward" {level}); pushed as "trophyRoadUserData" {claimedRewards}.
/// </summary>
public sealed class TrophyRoadModule : IServerModule
{
    public const string UserDataMemberName = "trophyRoadUserData";
    public const string StateKey = "trophyRoad";
    public const string RewardSource = "trophy_road";
    public const string UnknownLevel = "trophyRoadUnknownLevel";
    public const string Claimed = "trophyRoadClaimed";
    public const string OutOfOrder = "trophyRoadOutOfOrder";
    public const string NotReached = "trophyRoadNotReached";

    private static readonly string[] RewardTypes = [RewardEntry.Currency, RewardEntry.Item, RewardEntry.Chest];

    public string Name => "TrophyRoad";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        // The first check sees only its own key, so it leaves chest names alone; the second also
        // gets the chest catalogue's value and can look them up.
        module
            .TitleData(TrophyRoadConfig.TitleDataKey, value => Check(value, null, checkChests: false),
                [ChestsCatalogue.TitleDataKey], (value, other) => Check(value, other(ChestsCatalogue.TitleDataKey), checkChests: true))
            .UserDataMember(UserDataMemberName, context => UserData(Read(context)))
            .Function("TrophyRoadClaimReward", context => Claim(context, catalog), new FunctionOptions { Arguments = [FunctionArgument.Integer("level")] });
    }

    private static TrophyRoadState Read(FunctionContext context) => PlayerEconomy.Read<TrophyRoadState>(context, StateKey);

    private static JsonObject UserData(TrophyRoadState state) => new() { ["claimedRewards"] = new JsonObject { ["v"] = JsonSerializer.SerializeToNode(state.Words) } };

    private static ValueTask<FunctionOutcome> Claim(FunctionContext context, ModuleCatalog catalog)
    {
        // The whole int range is let through, so an out-of-range level is answered with
        // UnknownLevel below.
        if (!LiveOpsArgs.TryInt(context, "level", int.MinValue, int.MaxValue, out var level, out var failure))
            return ValueTask.FromResult(failure!);
        var rewards = TitleRecords.Read<TrophyRoadConfig>(context, TrophyRoadConfig.TitleDataKey, TitleDataJson.Options)?.Rewards ?? [];
        var state = Read(context);
        // The first match wins, and the order matters: the range test guards every later use of
        // rewards[level] and the flag index. Level 2 needs flags 0 and 1 set; level 0 has an empty
        // range before it, so it cannot be out of order. Trophies are read last.
        var refusal = level < 0 || level >= rewards.Count || rewards[level].Reward is null ? UnknownLevel
            : state.Get(level) ? Claimed
            : Enumerable.Range(0, level).Any(i => !state.Get(i)) ? OutOfOrder
            : PlayerEconomy.Read<TrophiesState>(context, PlayerEconomy.TrophiesStateKey).MaxTrophies < rewards[level].TrophiesNeeded ? NotReached
            : null;
        if (refusal is not null)
            return ValueTask.FromResult(FunctionOutcome.Fail(refusal));
        state.Set(level);
        PlayerEconomy.Write(context, StateKey, state);
        var granted = RewardGrant.Apply(context, [rewards[level].Reward!.Copy()], RewardSource);
        var userData = new JsonObject { [UserDataMemberName] = UserData(state) };
        // Read after the grant, for the reply; a member that gives null is left out.
        foreach (var member in new[] { Wallet.UserDataMember, "INVENTORY_UD" })
        {
            if (catalog.UserData(context, member) is { } record)
                userData[member] = record;
        }
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["rewards"] = JsonSerializer.SerializeToNode(granted),
            ["userData"] = userData,
        }));
    }

    public static string? Check(string? value, string? chests, bool checkChests)
    {
        if (value == null)
            return null;
        TrophyRoadConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<TrophyRoadConfig>(value, TitleDataJson.Options);
        }
        catch (JsonException e)
        {
            return $"is not a trophy road: {e.Message}";
        }
        if (config is null)
            return "is not a trophy road";
        var catalogue = ChestsCatalogue.Parse(chests);
        for (var i = 0; i < config.Rewards.Count; i++)
        {
            var entry = config.Rewards[i];
            // Equal neighbours pass: needs of 0, 50, 50 are accepted, while 50, 40 is refused at
            // rewards[1].
            if (entry.TrophiesNeeded < 0 || (i > 0 && entry.TrophiesNeeded < config.Rewards[i - 1].TrophiesNeeded))
                return $"rewards[{i}].trophiesNeeded: must not be negative nor below the one before";
            if (entry.Reward is not { } reward)
                return $"rewards[{i}].reward: is missing";
            if (!RewardTypes.Contains(reward.RewardType, StringComparer.Ordinal))
                return $"rewards[{i}].reward.rewardType: '{reward.RewardType}' is not one of {string.Join(", ", RewardTypes)}";
            if (RewardEntry.Check(reward) is { } error)
                return $"rewards[{i}].reward.{error}";
            // Skipped when the catalogue parses to null, so chest names are then left unchecked.
            if (checkChests && catalogue is not null && reward.RewardType == RewardEntry.Chest && !catalogue.Knows(ChestsCatalogue.ParseId(reward.Name!, 1).ChestId))
                return $"rewards[{i}].reward.name: '{reward.Name}' is not a chest of \"{ChestsCatalogue.TitleDataKey}\"";
        }
        return null;
    }
}
