/*
 * Draws mystery and extra-gold rewards on the server and grants them, keeping one record per
 * player. GetReward rolls both intervals over, takes the pending reward or draws one, saves the
 * record and then grants. DrawCard only stores a pending reward when a card is granted, and Cancel
 * drops it. Draw picks the reward from the title data but leaves the record to its callers, which
 * must save it. Check guards the ranges that Draw and Roll rely on.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.MysteryRewards;

public sealed class MysteryRewardEntry
{
    /// <summary>
    /// Looked at only while the player's mystery counter is 0; if several rows set it, the first
    /// one is taken.
    /// </summary>
    [JsonPropertyName("forcedFirst")] public bool ForcedFirst { get; set; }

    [JsonPropertyName("rewardType")] public string RewardType { get; set; } = "";

    [JsonPropertyName("reward")] public string Reward { get; set; } = "";

    /// <summary>
    /// A weight relative to the other rows, not a percentage. Draw multiplies it by 1000 and
    /// rounds, so 0.5 weighs 500 and 0.0004 weighs 0.
    /// </summary>
    [JsonPropertyName("chance")] public float Chance { get; set; }

    [JsonPropertyName("minAmount")] public int MinAmount { get; set; }

    /// <summary>
    /// Inclusive: Draw adds 1 for the exclusive upper bound of random.Next.
    /// </summary>
    [JsonPropertyName("maxAmount")] public int MaxAmount { get; set; }
}

/// <summary>The title data "MysteryRewardsConfig", exported from the game's node; intervals in seconds.</summary>
public sealed class MysteryRewardsConfig
{
    public const string TitleDataKey = "MysteryRewardsConfig";

    /// <summary>
    /// The largest share by which the coins go up or down: 0.2 gives a factor from 0.8 to just
    /// under 1.2.
    /// </summary>
    [JsonPropertyName("extraGoldRandomValue")] public float ExtraGoldRandomValue { get; set; }

    [JsonPropertyName("mysteryChests")] public List<string> MysteryChests { get; set; } = [];

    /// <summary>
    /// With 0 the interval starts over at each request, so the used count is back at 0 each time.
    /// </summary>
    [JsonPropertyName("mysteryRewardsInterval")] public int MysteryRewardsInterval { get; set; }

    [JsonPropertyName("mysteryRewardsPerInterval")] public int MysteryRewardsPerInterval { get; set; }

    [JsonPropertyName("rewardsData")] public List<MysteryRewardEntry> RewardsData { get; set; } = [];

    /// <summary>
    /// Picked by the player's venue index; an index past the end takes the last chest.
    /// </summary>
    [JsonPropertyName("goldChests")] public List<string> GoldChests { get; set; } = [];

    [JsonPropertyName("extraGoldInterval")] public int ExtraGoldInterval { get; set; }

    [JsonPropertyName("extraGoldPerInterval")] public int ExtraGoldPerInterval { get; set; }
}

/// <summary>The server's record (feature state "mysteryRewards"), never pushed; the pending reward's source names its kind.</summary>
public sealed class MysteryRewardsState
{
    /// <summary>
    /// Set by DrawCard, and cleared when GetReward grants it or Cancel drops it. It holds a single
    /// reward, so a newer card's draw replaces an older one.
    /// </summary>
    [JsonPropertyName("pendingReward")] public RewardEntry? PendingReward { get; set; }

    /// <summary>
    /// Counts mystery rewards handed out over all intervals; Roll does not reset it. At 0 it allows
    /// the forced-first row, and it is also part of the draw's key.
    /// </summary>
    [JsonPropertyName("mysteryCounter")] public int MysteryCounter { get; set; }

    /// <summary>
    /// Ticks of the moment the interval began; 0 means none has begun, and Roll then starts one.
    /// </summary>
    [JsonPropertyName("mysteryIntervalStartTicks")] public long MysteryIntervalStartTicks { get; set; }

    [JsonPropertyName("mysteryRewardsThisInterval")] public int MysteryRewardsThisInterval { get; set; }

    [JsonPropertyName("extraGoldIntervalStartTicks")] public long ExtraGoldIntervalStartTicks { get; set; }

    [JsonPropertyName("extraGoldThisInterval")] public int ExtraGoldThisInterval { get; set; }
}

/// <summary>
/// Mystery rewards: a reward the server draws for a video, kept pending until the game asks for it (granted with
/// its kind as the source) or cancels it (dropped, the allowance kept). "mysteryReward" draws from the table (a
/// forced-first entry first); "extraGold" gives coins scaled from the largest coin amount of the venue's gold chest.
/// Each kind has its allowance per interval. A granted card ("Token" "mysteryReward"/"extraGold") draws the pending
/// reward of its kind.
/// </summary>
public sealed class MysteryRewardsModule : IServerModule
{
    public const string StateKey = "mysteryRewards";
    public const string Mystery = "mysteryReward";
    public const string ExtraGold = "extraGold";
    public const string LimitReached = "mysteryLimitReached";
    public const string NotConfigured = "mysteryNotConfigured";

    public string Name => "MysteryRewards";

    public void Register(ModuleBuilder module)
    {
        // Each card is registered with its type and name, so the entry's name is set when the
        // handler runs and serves as the kind to draw.
        module
            .TitleData(MysteryRewardsConfig.TitleDataKey, Check)
            .RewardKind(RewardEntry.Token, RewardEntry.MysteryRewardCard, (context, reward) => DrawCard(context, reward.Entry.Name!))
            .RewardKind(RewardEntry.Token, RewardEntry.ExtraGoldCard, (context, reward) => DrawCard(context, reward.Entry.Name!))
            .Function("MysteryRewardsGetReward", GetReward)
            .Function("MysteryRewardsCancelReward", Cancel)
            .Function("DebugMysteryRewardsReset", context =>
            {
                // Removing the record also resets the counter and both allowances, so a
                // forced-first row can come again. The reply shows the defaults a new record
                // starts with.
                context.RemoveState(StateKey);
                return ValueTask.FromResult(FunctionOutcome.Ok(JsonSerializer.SerializeToNode(new MysteryRewardsState())));
            }, new FunctionOptions { DebugOnly = true });
    }

    public static MysteryRewardsConfig? Config(FunctionContext context) => TitleRecords.Read<MysteryRewardsConfig>(context, MysteryRewardsConfig.TitleDataKey, TitleDataJson.Options);

    private static MysteryRewardsState Read(FunctionContext context) => PlayerEconomy.Read<MysteryRewardsState>(context, StateKey);

    private static void Write(FunctionContext context, MysteryRewardsState state) => PlayerEconomy.Write(context, StateKey, state);

    /// <summary>A card granted by another reward draws the pending reward of its kind (replacing an older one).</summary>
    private static void DrawCard(FunctionContext context, string kind)
    {
        // Without a configuration the card has no effect and the record stays as it is.
        if (Config(context) is not { } config)
            return;
        var state = Read(context);
        // When nothing can be drawn, an older pending reward stays. The counter and the allowance
        // are not touched here; GetReward charges them when the reward is handed out.
        if (Draw(context, config, state, kind) is { } reward)
        {
            state.PendingReward = reward;
            Write(context, state);
        }
    }

    /// <summary>
    /// Changes nothing in the record. Null means nothing could be drawn: no row was picked, there
    /// are no gold chests, or the chest has no coin amount. A kind other than Mystery is drawn as
    /// extra gold.
    /// </summary>
    private static RewardEntry? Draw(FunctionContext context, MysteryRewardsConfig config, MysteryRewardsState state, string kind)
    {
        var random = SeededDraw.For(context, "mystery/" + kind, state.MysteryCounter, context.Now.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (kind == Mystery)
        {
            // The counter rises only when a reward is handed out, so a first draw that was
            // cancelled leaves the forced row due again.
            var entry = state.MysteryCounter == 0 ? config.RewardsData.FirstOrDefault(r => r.ForcedFirst) : null;
            if (entry is null)
            {
                // A negative index means that no row was picked, and the draw then gives null.
                var index = SeededDraw.Weighted(random, config.RewardsData.Select(r => (int)Math.Round(r.Chance * 1000)).ToList());
                entry = index < 0 ? null : config.RewardsData[index];
            }
            // Amounts 5 and 10 call Next(5, 11), which gives 5 to 10. GetReward later reads the
            // source to tell which allowance to charge.
            return entry is null ? null : new RewardEntry { RewardType = entry.RewardType, Name = entry.Reward, Count = random.Next(entry.MinAmount, entry.MaxAmount + 1), Source = Mystery };
        }
        if (config.GoldChests.Count == 0)
            return null;
        // With three chests, venue index 7 is held to 2, the last one.
        var chest = config.GoldChests[Math.Min(ProgressionTables.VenueIndexOf(context), config.GoldChests.Count - 1)];
        if (ChestsCatalogue.LargestCoins(context, chest) is not { } coins)
            return null;
        // NextDouble gives 0 to below 1, stretched here to -1 to below 1. With 1000 coins and a
        // value of 0.25 the amount lies between 750 and 1250; the Max below keeps at least one
        // coin.
        var factor = 1 + (random.NextDouble() * 2 - 1) * config.ExtraGoldRandomValue;
        return new RewardEntry { RewardType = RewardEntry.Currency, Name = Wallet.SoftCurrency, Count = (int)Math.Max(1, Math.Round(coins * factor)), Source = ExtraGold };
    }

    /// <summary>Rolls an interval over when it has run out.</summary>
    private static void Roll(DateTime now, int seconds, ref long startTicks, ref int used)
    {
        // The new interval starts now, not where the old one ended: an hour begun at 10:00 and
        // next looked at 11:30 runs until 12:30.
        if (startTicks == 0 || seconds <= 0 || now.Ticks - startTicks >= TimeSpan.FromSeconds(seconds).Ticks)
        {
            startTicks = now.Ticks;
            used = 0;
        }
    }

    private static ValueTask<FunctionOutcome> GetReward(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return ValueTask.FromResult(FunctionOutcome.Fail(NotConfigured));
        var state = Read(context);
        // Roll needs variables it can take by reference. Working on copies also leaves the record
        // unchanged when the call fails with the limit reached.
        long mysteryStart = state.MysteryIntervalStartTicks, goldStart = state.ExtraGoldIntervalStartTicks;
        int mysteryUsed = state.MysteryRewardsThisInterval, goldUsed = state.ExtraGoldThisInterval;
        Roll(context.Now, config.MysteryRewardsInterval, ref mysteryStart, ref mysteryUsed);
        Roll(context.Now, config.ExtraGoldInterval, ref goldStart, ref goldUsed);
        var pending = state.PendingReward;
        // A pending reward skips the allowance checks, so a card still pays when the interval is
        // used up, though it is counted below: 3 used of 3 becomes 4.
        if (pending is null && mysteryUsed < config.MysteryRewardsPerInterval)
            pending = Draw(context, config, state, Mystery);
        // Extra gold is tried only when mystery gave nothing, because its allowance is used up or
        // no row was picked.
        if (pending is null && goldUsed < config.ExtraGoldPerInterval)
            pending = Draw(context, config, state, ExtraGold);
        if (pending is null)
            return ValueTask.FromResult(FunctionOutcome.Fail(LimitReached));
        // A pending reward whose source is not extra gold is charged as a mystery reward.
        var kind = pending.Source == ExtraGold ? ExtraGold : Mystery;
        if (kind == Mystery)
        {
            mysteryUsed++;
            state.MysteryCounter++;
        }
        else
        {
            goldUsed++;
        }
        (state.MysteryIntervalStartTicks, state.MysteryRewardsThisInterval, state.ExtraGoldIntervalStartTicks, state.ExtraGoldThisInterval) = (mysteryStart, mysteryUsed, goldStart, goldUsed);
        // Cleared and saved before the grant, because a drawn reward can itself be a card. Its
        // DrawCard then reads and writes this same record, and saving afterwards would overwrite
        // the pending reward it stored.
        state.PendingReward = null;
        Write(context, state);
        var granted = RewardGrant.Apply(context, [pending], kind, keepChestEntries: true);
        MissionProgress.Count(context, MissionProgress.AnyDeal, kind, 1);
        Videos.Watched(context);
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonSerializer.SerializeToNode(granted)));
    }

    private static ValueTask<FunctionOutcome> Cancel(FunctionContext context)
    {
        // The counter and allowances stay untouched. With nothing pending nothing is written, and
        // the record is answered either way.
        var state = Read(context);
        if (state.PendingReward is not null)
        {
            state.PendingReward = null;
            Write(context, state);
        }
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonSerializer.SerializeToNode(state)));
    }

    /// <summary>
    /// Returns the first problem found, or null when the value is usable; a missing value passes,
    /// and GetReward has its own answer for a missing configuration.
    /// </summary>
    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<MysteryRewardsConfig>(value, TitleDataJson.Options);
            if (config is null)
                return "is not a mystery-rewards configuration";
            // Zero is allowed: an allowance of 0 stops GetReward from drawing that kind, while a
            // card's pending reward is still granted.
            if (config.MysteryRewardsInterval < 0 || config.ExtraGoldInterval < 0 || config.MysteryRewardsPerInterval < 0 || config.ExtraGoldPerInterval < 0)
                return "intervals and allowances must not be negative";
            // Staying below 1 keeps the factor in Draw above zero.
            if (config.ExtraGoldRandomValue is < 0 or >= 1)
                return "extraGoldRandomValue: must be from 0 to below 1";
            for (var i = 0; i < config.RewardsData.Count; i++)
            {
                var entry = config.RewardsData[i];
                if (entry.Chance < 0)
                    return $"rewardsData[{i}].chance: is negative";
                // Keeps the bounds handed to random.Next in order, since it throws when the lower
                // one is greater.
                if (entry.MinAmount < 0 || entry.MaxAmount < entry.MinAmount)
                    return $"rewardsData[{i}]: minAmount must be at least 0 and maxAmount at least minAmount";
                // Builds a trial reward with the smallest amount to reuse the shared reward check.
                // That check speaks of "name:", which is called "reward" in this table, so the
                // message is reworded to match.
                if (RewardEntry.Check(new RewardEntry { RewardType = entry.RewardType, Name = entry.Reward, Count = entry.MinAmount }) is { } error)
                    return $"rewardsData[{i}].{error.Replace("name:", "reward:")}";
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a mystery-rewards configuration: {e.Message}";
        }
    }
}
