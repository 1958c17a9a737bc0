/*
 * Runs a prize wheel from one stored state per player, holding the token balances, the free spins
 * used, the interval's start and a running spin count. Register ties the handlers to the server.
 * Requests work on the state that Current returns, which rolls an expired interval over in memory
 * only, so a change lasts only once Write stores it. Spin takes the price, draws a sector, stores
 * the state and then grants the reward, in that order. Token grants and the debug panel both
 * credit through AddTokens, and Check vets the configuration that the handlers rely on.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.LuckyWheel;

/// <summary>
/// The lucky wheel: free spins per interval of <c>Interval</c> seconds from 1970-01-01T12:00Z on the normal wheel,
/// paid spins for wheel tokens on either wheel, and the sector drawn by the server by its weights. Tokens reach the
/// record from any grant ("Token" "LuckyWheel"/"LuckyWheelPremium"). A read of a new interval writes nothing.
/// </summary>
public sealed class LuckyWheelModule : IServerModule
{
    public const string StateKey = "luckyWheel";
    public const string UserDataMemberName = "luckyWheelUserData";
    public const string Source = "luckywheel";
    /// <summary>
    /// Answers a missing configuration, and also a spin whose wheel has no sector with weight.
    /// </summary>
    public const string NotConfigured = "luckyWheelNotConfigured";
    public const string NoFreePremium = "luckyWheelNoFreePremium";
    public const string NoFreeSpin = "luckyWheelNoFreeSpin";
    public const string NotEnoughTokens = "luckyWheelNotEnoughTokens";

    /// <summary>How long a forced interval has left, for testing the reset.</summary>
    public static readonly TimeSpan ForcedResetIn = TimeSpan.FromSeconds(10);

    public string Name => "LuckyWheel";

    /// <summary>
    /// Both token kinds share GrantTokens, which tells them apart by the reward's name. The user
    /// data member is null while no configuration is set.
    /// </summary>
    public void Register(ModuleBuilder module) => module
        .TitleData(LuckyWheelConfig.TitleDataKey, Check)
        .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? JsonSerializer.SerializeToNode(Current(context, config).Record) : null)
        .Function("LuckyWheelClaimReward", Spin, new FunctionOptions { Arguments = [FunctionArgument.Boolean("useTokens"), FunctionArgument.Boolean("premium")] })
        // The game's debug panel calls it by this name; it sets tokens, so it is a debug function all the same.
        .Function("LuckyWheelUpdateTokens", UpdateTokens, new FunctionOptions { Arguments = [FunctionArgument.Integer("amount"), FunctionArgument.Boolean("premium")], DebugOnly = true, NameFixedByClient = true })
        .Function("DebugLuckyWheelResetUserData", Reset, new FunctionOptions { DebugOnly = true })
        .Function("DebugLuckyWheelForceResetSoon", ForceResetSoon, new FunctionOptions { DebugOnly = true })
        .RewardKind(RewardEntry.Token, RewardEntry.LuckyWheelToken, GrantTokens)
        .RewardKind(RewardEntry.Token, RewardEntry.LuckyWheelPremiumToken, GrantTokens)
        .StoreEffect(TokensBought);

    /// <summary>
    /// Reports the balances around the credit rather than the entry's count, since AddTokens may
    /// clamp and so add less than was asked.
    /// </summary>
    private static void GrantTokens(FunctionContext context, GrantedReward reward)
    {
        var (before, after) = AddTokens(context, reward.Entry.Name!, reward.Entry.Count);
        reward.Counted(before, after);
    }

    /// <summary>A purchase that granted wheel tokens (the token packs' content) hands the wheel's record back with it.</summary>
    private static void TokensBought(FunctionContext context, StorePurchase purchase)
    {
        if (Config(context) is { } config && purchase.Rewards.Any(r => r.RewardType == RewardEntry.Token && r.Name is RewardEntry.LuckyWheelToken or RewardEntry.LuckyWheelPremiumToken))
            purchase.UserData[UserDataMemberName] = JsonSerializer.SerializeToNode(Current(context, config).Record);
    }

    public static LuckyWheelConfig? Config(FunctionContext context) => TitleRecords.Read<LuckyWheelConfig>(context, LuckyWheelConfig.TitleDataKey);

    /// <summary>The state at the server's now: a new interval clears the free spins and keeps the tokens.</summary>
    public static LuckyWheelState Current(FunctionContext context, LuckyWheelConfig config)
    {
        var stored = PlayerEconomy.Stored<LuckyWheelState>(context, StateKey);
        // The end is exclusive: with an Interval of 3600 and a start at 12:00:00, the stored state
        // serves until just before 13:00:00. The length comes from the present configuration, so
        // changing Interval also moves the end of intervals already stored.
        if (stored is not null && context.Now.Ticks < stored.IntervalStartTicks + TimeSpan.FromSeconds(config.Interval).Ticks)
            return stored;
        var state = stored ?? new LuckyWheelState();
        // Only the free-spin count and the start are replaced. Tokens stay, and so does Spins,
        // which feeds the draw and must keep moving on across intervals.
        state.Record.ConsumedFreeClaims = 0;
        SetStart(state, config.IntervalStart(context.Now));
        return state;
    }

    /// <summary>
    /// Sets both forms of the start together: Current compares the ticks, while the record carries
    /// the text that clients receive. Changing one alone would make the reported interval differ
    /// from the enforced one.
    /// </summary>
    private static void SetStart(LuckyWheelState state, DateTime start)
    {
        state.IntervalStartTicks = start.Ticks;
        state.Record.IntervalStartTime = start.ToString("o", CultureInfo.InvariantCulture);
    }

    /// <summary>Credits wheel tokens (a grant, the debug panel), in the call; the counts before and after.</summary>
    private static (long Before, long After) AddTokens(FunctionContext context, string name, int count)
    {
        // Throws instead of skipping, so a grant cannot appear to succeed without tokens being
        // credited. UpdateTokens checks the configuration first and so answers with a normal
        // failure.
        var config = Config(context) ?? throw new InvalidOperationException($"A reward of {name} tokens cannot be granted: the server's title data lacks \"{LuckyWheelConfig.TitleDataKey}\".");
        var state = Current(context, config);
        var premium = name == RewardEntry.LuckyWheelPremiumToken;
        var before = premium ? state.Record.PremiumTokens : state.Record.Tokens;
        // The sum is made in long so it cannot wrap before the clamp. A balance of 3 with a count
        // of -5 ends at 0, and a balance at int.MaxValue stays there when more is added.
        var after = (int)Math.Clamp((long)before + count, 0, int.MaxValue);
        if (premium)
            state.Record.PremiumTokens = after;
        else
            state.Record.Tokens = after;
        Write(context, state);
        return (before, after);
    }

    /// <summary>A sector drawn by the weights of <c>Probability</c>; -1 when no sector has weight.</summary>
    public static int DrawSector(IReadOnlyList<LuckyWheelSector> wheel, Random random)
    {
        // Weights in millionths of the total, so the integer draw keeps the authored fractions.
        var total = wheel.Sum(s => Math.Max(0, s.Probability));
        if (total <= 0)
            return -1;
        // Probabilities need not add up to 1: 2, 1 and 1 become 500000, 250000 and 250000. A share
        // below half a millionth rounds to 0.
        var weights = wheel.Select(s => (int)Math.Round(Math.Max(0, s.Probability) * 1_000_000 / total)).ToList();
        return SeededDraw.Weighted(random, weights);
    }

    private static ValueTask<FunctionOutcome> Spin(FunctionContext context)
    {
        // A failed parse leaves its reply in failure, which is why it is returned with no null
        // check.
        if (!LiveOpsArgs.TryBool(context, "useTokens", out var useTokens, out var failure)
            || !LiveOpsArgs.TryBool(context, "premium", out var premium, out failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Current(context, config);
        var record = state.Record;
        if (!useTokens)
        {
            if (premium)
                return Fail(NoFreePremium);
            if (record.ConsumedFreeClaims >= config.FreeClaimsPerInterval)
                return Fail(NoFreeSpin);
            // The price is taken on the in-memory state here and in the token branches below. A
            // draw that finds no sector returns before Write, so this call does not store the
            // charge.
            record.ConsumedFreeClaims++;
        }
        else if ((premium ? record.PremiumTokens : record.Tokens) < config.TokenCost)
            return Fail(NotEnoughTokens);
        else if (premium)
            record.PremiumTokens -= config.TokenCost;
        else
            record.Tokens -= config.TokenCost;
        var wheel = config.Wheel(premium);
        // The draw is given the spin count before it is raised, along with the wheel's name, so
        // successive stored spins draw from different inputs.
        var index = DrawSector(wheel, SeededDraw.For(context, "luckyWheel", state.Spins, premium ? "premium" : "normal"));
        if (index < 0)
            return Fail(NotConfigured);
        state.Spins++;
        // Must come before the grant: if the sector pays wheel tokens, AddTokens loads and stores
        // the state itself, and writing this copy afterwards would wipe out that credit.
        Write(context, state);
        var granted = RewardGrant.Apply(context, [wheel[index].Reward!], Source);
        MissionProgress.Count(context, MissionProgress.UseLuckyWheel, null, 1);
        // A free spin is a spin for a video: the missions and the free rewards' video chest count it as the client does.
        if (!useTokens)
            Videos.Watched(context);
        // The record is read again for the reply, because the local one lacks any wheel tokens the
        // reward has just added.
        return Ok(new JsonObject
        {
            ["Rewards"] = JsonSerializer.SerializeToNode(granted),
            ["RewardIndex"] = index,
            ["UserData"] = JsonSerializer.SerializeToNode(Current(context, config).Record),
        });
    }

    private static ValueTask<FunctionOutcome> UpdateTokens(FunctionContext context)
    {
        // The whole int range is accepted; a negative amount takes tokens away, down to 0.
        if (!LiveOpsArgs.TryInt(context, "amount", int.MinValue, int.MaxValue, out var amount, out var failure)
            || !LiveOpsArgs.TryBool(context, "premium", out var premium, out failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is null)
            return Fail(NotConfigured);
        AddTokens(context, premium ? RewardEntry.LuckyWheelPremiumToken : RewardEntry.LuckyWheelToken, amount);
        return UserDataReply(context);
    }

    private static ValueTask<FunctionOutcome> Reset(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        // Starts from a new state instead of Current, so tokens, used free spins and the spin
        // count are not carried over.
        var state = new LuckyWheelState();
        SetStart(state, config.IntervalStart(context.Now));
        Write(context, state);
        // Uses the same members as a spin's reply, with -1 and an empty list standing for no draw.
        return Ok(new JsonObject { ["Rewards"] = new JsonArray(), ["RewardIndex"] = -1, ["UserData"] = JsonSerializer.SerializeToNode(state.Record) });
    }

    private static ValueTask<FunctionOutcome> ForceResetSoon(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Current(context, config);
        // Back-dates the start so that the interval ends ForcedResetIn from now. With an Interval
        // of 86400 the start becomes now minus 86390 seconds; ten seconds later Current clears the
        // free spins and returns to the configured interval start.
        SetStart(state, context.Now + ForcedResetIn - TimeSpan.FromSeconds(config.Interval));
        Write(context, state);
        return UserDataReply(context);
    }

    /// <summary>
    /// Callers must have found a configuration already, since it is used here without a check.
    /// </summary>
    private static ValueTask<FunctionOutcome> UserDataReply(FunctionContext context) =>
        Ok(new JsonObject { ["UserData"] = JsonSerializer.SerializeToNode(Current(context, Config(context)!).Record) });

    private static void Write(FunctionContext context, LuckyWheelState state) => PlayerEconomy.Write(context, StateKey, state);

    private static ValueTask<FunctionOutcome> Ok(JsonObject reply) => ValueTask.FromResult(FunctionOutcome.Ok(reply));

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    /// <summary>
    /// Returns null for an acceptable value, else the text of the first problem found. An absent
    /// value is accepted: the wheel is then simply not configured.
    /// </summary>
    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<LuckyWheelConfig>(value);
            if (config is null)
                return "is not a lucky-wheel configuration";
            // With 0, Current would find each interval over as soon as it began and hand the free
            // spins back on every call.
            if (config.Interval <= 0)
                return "Interval: must be above 0";
            if (config.FreeClaimsPerInterval < 0)
                return "FreeClaimsPerInterval: must not be negative";
            // A cost of 0 would let an empty balance spin, and a negative one would add tokens
            // with each spin.
            if (config.TokenCost < 1)
                return "TokenCost: must be at least 1";
            foreach (var (name, wheel) in new[] { ("Rewards", config.Rewards), ("PremiumRewards", config.PremiumRewards) })
            {
                if (wheel is not { Count: > 0 })
                    return $"{name}: needs at least one sector";
                for (var i = 0; i < wheel.Count; i++)
                {
                    if (wheel[i]?.Reward is not { } reward)
                        return $"{name}[{i}].Reward: is missing";
                    // The finite test is needed because NaN passes both this comparison with 0 and
                    // the sum check below.
                    if (!double.IsFinite(wheel[i].Probability) || wheel[i].Probability < 0)
                        return $"{name}[{i}].Probability: must be 0 or more";
                    if (RewardEntry.Check(reward) is { } error)
                        return $"{name}[{i}].Reward.{error}";
                }
                // Such a wheel would make DrawSector return -1, and every spin on it would fail.
                if (wheel.Sum(s => s.Probability) <= 0)
                    return $"{name}: every Probability is 0";
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"is not a lucky-wheel configuration: {e.Message}";
        }
    }
}
