using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Skillshot;

/// <summary>
/// The skillshot: charges per cycle, one open attempt per start, reward tracks per mode and flag and the pending
/// reward a report earns. The record "SS_UD" is read at the server's now (a new cycle renews the charges and empties
/// the claimed indexes) without a write; only the functions write. The points a report claims cannot be proven, so
/// the server checks what it can: a value of the table, an open attempt of that mode, reported once.
/// </summary>
public sealed class SkillshotModule : IServerModule
{
    public const string StateKey = "skillshot";
    public const string BookKey = "skillshotBook";
    public const string UserDataMemberName = "SS_UD";
    public const string Source = "skillshot";

    public const string NoCharge = "skillshotNoCharge";
    public const string RewardPending = "skillshotRewardPending";
    public const string NoAttempt = "skillshotNoAttempt";
    public const string BadPoints = "skillshotBadPoints";
    public const string UnknownMode = "skillshotUnknownMode";
    public const string TrackComplete = "skillshotTrackComplete";
    public const string NoReward = "skillshotNoReward";
    public const string NoAdsLeft = "skillshotNoAdsLeft";
    public const string NotConfigured = "skillshotNotConfigured";

    /// <summary>The points a report may claim: the scores of the rings, 500 the innermost.</summary>
    public static IReadOnlyList<int> Points { get; } = [0, 100, 200, 300, 400, 500];

    public sealed record StartArgs([property: JsonPropertyName("premium")] bool Premium, [property: JsonPropertyName("mode")] string? Mode);

    public sealed record ReportArgs(
        [property: JsonPropertyName("premium")] bool Premium,
        [property: JsonPropertyName("points")] int Points,
        [property: JsonPropertyName("mode")] string? Mode);

    public string Name => "Skillshot";

    public void Register(ModuleBuilder module) => module
        .TitleData(SkillshotConfig.TitleDataKey, Check)
        .UserDataMember(UserDataMemberName, Member)
        .Function<StartArgs>("SkillshotTryStart", TryStart)
        .Function<ReportArgs>("SkillshotReportResult", Report)
        .Function("SkillshotClaimPendingReward", Claim)
        .Function("SkillshotOnAdWatched", AdWatched)
        .Function("SkillshotRefresh", Refresh)
        .Function("DebugSkillshotReset", Reset, new FunctionOptions { DebugOnly = true })
        .Function(ResetSoonFunction, ResetSoon, new FunctionOptions { DebugOnly = true, Arguments = [FunctionArgument.Integer(MinutesKey)] })
        .StoreEffect(ChargesBought);

    /// <summary>
    /// A charge product adds its catalogue <c>count</c> of premium charges. One without a count fails the validation
    /// (nothing of the purchase is written), rather than taking the payment for no charges.
    /// </summary>
    private static void ChargesBought(FunctionContext context, StorePurchase purchase)
    {
        if (Config(context) is not { } config || (purchase.ProductId != config.SingleChargeIap && purchase.ProductId != config.PackChargesIap))
            return;
        var count = purchase.Item.CustomData?.Count ?? 0;
        if (count < 1)
            throw new InvalidOperationException($"The store catalogue item \"{purchase.Item.ItemId}\" sells skillshot charges (\"{purchase.ProductId}\") but gives no customData count above 0.");
        var data = AddPremiumCharges(context, count);
        purchase.UserData[UserDataMemberName] = JsonSerializer.SerializeToNode(data);
    }

    /// <summary>The pushed record; left out when the stored one cannot be read, so the start still answers (the skillshot's functions fail instead, writing nothing).</summary>
    private static JsonNode? Member(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return null;
        try
        {
            return JsonSerializer.SerializeToNode(Current(context, config), TitleDataJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static SkillshotConfig? Config(FunctionContext context) =>
        TitleRecords.Read<SkillshotConfig>(context, SkillshotConfig.TitleDataKey, TitleDataJson.Options);

    /// <summary>The record at the server's now: a player's first cycle, or the stored one renewed when its cycle is over.</summary>
    public static SkillshotUserData Current(FunctionContext context, SkillshotConfig config)
    {
        var cycle = config.CycleOf(context.Now);
        if (PlayerEconomy.Stored<SkillshotUserData>(context, StateKey) is not { } data)
            return Fresh(config, cycle, premiumCharges: 0, pending: null);
        data.ClaimedRewards ??= [];
        // A debug server may end the player's cycle early: past that end the record renews as at a cycle's end.
        if (data.CurrentCycle == cycle && !(data.NextSkillshotTicks > 0 && data.NextSkillshotTicks <= context.Now.Ticks))
            return data;
        // Bought premium charges stay, and so does a reward not yet claimed.
        return Fresh(config, cycle, data.PremiumChargesLeft, data.PendingReward);
    }

    private static SkillshotUserData Fresh(SkillshotConfig config, int cycle, int premiumCharges, SkillshotScore? pending) => new()
    {
        CurrentCycle = cycle,
        NextSkillshotTicks = config.CycleEnd(cycle).Ticks,
        AdChargesLeft = config.FreeAdCharges,
        AdsLeftToWatch = config.AdCharges,
        PremiumChargesLeft = checked(premiumCharges + config.FreePremiumCharges),
        PendingReward = pending,
    };

    private static SkillshotBook Book(FunctionContext context) =>
        PlayerEconomy.Read<SkillshotBook>(context, BookKey);

    private static void Write(FunctionContext context, SkillshotUserData data) => PlayerEconomy.Write(context, StateKey, data);

    private static void Write(FunctionContext context, SkillshotBook book) => PlayerEconomy.Write(context, BookKey, book);

    /// <summary>Adds bought premium charges (the store's purchase flow calls it in its own transaction).</summary>
    public static SkillshotUserData AddPremiumCharges(FunctionContext context, int charges)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(charges);
        var config = Config(context) ?? throw new InvalidOperationException($"The server's title data lacks \"{SkillshotConfig.TitleDataKey}\".");
        var data = Current(context, config);
        data.PremiumChargesLeft = checked(data.PremiumChargesLeft + charges);
        Write(context, data);
        return data;
    }

    private static ValueTask<FunctionOutcome> TryStart(FunctionContext context, StartArgs args)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        if (args.Mode is not { } name || config.Mode(name, args.Premium) is not { } mode)
            return Fail(UnknownMode);
        var data = Current(context, config);
        if (data.PendingReward is not null)
            return Fail(RewardPending);
        if (Earned(data, mode) >= mode.Rewards.Count)
            return Fail(TrackComplete);
        if ((args.Premium ? data.PremiumChargesLeft : data.AdChargesLeft) < 1)
            return Fail(NoCharge);
        if (args.Premium)
            data.PremiumChargesLeft--;
        else
            data.AdChargesLeft--;
        Write(context, data);
        // A start replaces an attempt that was never reported: its charge was spent when it opened.
        Write(context, new SkillshotBook { Attempt = new SkillshotAttempt { Mode = mode.ModeName, Premium = mode.Premium, Cycle = data.CurrentCycle } });
        return Ok(new JsonObject { ["premium"] = mode.Premium, ["modeName"] = mode.ModeName });
    }

    private static ValueTask<FunctionOutcome> Report(FunctionContext context, ReportArgs args)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        if (!Points.Contains(args.Points))
            return Fail(BadPoints);
        var book = Book(context);
        if (book.Attempt is not { } attempt || attempt.Mode != args.Mode || attempt.Premium != args.Premium)
            return Fail(NoAttempt);
        var data = Current(context, config);
        var score = new SkillshotScore { ModeName = attempt.Mode, Premium = attempt.Premium };
        // Rewards come in track order: with k earned, the points must reach reward k's threshold.
        if (config.Mode(attempt.Mode, attempt.Premium) is { } mode && data.PendingReward is null)
        {
            var next = Earned(data, mode);
            if (next < mode.Rewards.Count && mode.Rewards[next].Reward is { } reward && args.Points >= mode.Rewards[next].PointsThreshold)
            {
                score.RewardIndex = next;
                score.Reward = reward;
                data.Claimed(mode.ModeName, mode.Premium).RewardsIndexes.Add(next);
                data.PendingReward = score;
            }
        }
        Write(context, data);
        Write(context, new SkillshotBook());
        return Ok(JsonSerializer.SerializeToNode(score));
    }

    private static int Earned(SkillshotUserData data, SkillshotMode mode) =>
        data.ClaimedRewards.FirstOrDefault(c => c.ModeName == mode.ModeName && c.Premium == mode.Premium)?.RewardsIndexes?.Count ?? 0;

    private static ValueTask<FunctionOutcome> Claim(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var data = Current(context, config);
        if (data.PendingReward?.Reward is not { } reward)
            return Fail(NoReward);
        var granted = RewardGrant.Apply(context, [reward], Source);
        data.PendingReward = null;
        Write(context, data);
        return Ok(new JsonObject { ["reward"] = JsonSerializer.SerializeToNode(granted[0]), ["rewards"] = JsonSerializer.SerializeToNode(granted) });
    }

    private static ValueTask<FunctionOutcome> AdWatched(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var data = Current(context, config);
        if (data.AdsLeftToWatch < 1)
            return Fail(NoAdsLeft);
        data.AdsLeftToWatch--;
        data.AdChargesLeft = checked(data.AdChargesLeft + 1);
        Write(context, data);
        Videos.Watched(context);
        return Ok(JsonSerializer.SerializeToNode(data));
    }

    private static ValueTask<FunctionOutcome> Refresh(FunctionContext context) =>
        Config(context) is { } config ? Ok(JsonSerializer.SerializeToNode(Current(context, config))) : Fail(NotConfigured);

    private static ValueTask<FunctionOutcome> Reset(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        Write(context, Fresh(config, config.CycleOf(context.Now), premiumCharges: 0, pending: null));
        Write(context, new SkillshotBook());
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonValue.Create("Skillshot data reset.")));
    }

    public const string ResetSoonFunction = "DebugSkillshotResetSoon";
    public const string MinutesKey = "minutesToReset";
    public const int MaxMinutesToReset = 1440;

    // The current cycle ends that many minutes from now (never later than its own end).
    private static ValueTask<FunctionOutcome> ResetSoon(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, MinutesKey, 1, MaxMinutesToReset, out var minutes, out var failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        SkillshotUserData data;
        try
        {
            data = Current(context, config);
        }
        catch (JsonException)
        {
            return Fail(NotConfigured);
        }
        data.NextSkillshotTicks = Math.Min(data.NextSkillshotTicks, context.Now.AddMinutes(minutes).Ticks);
        Write(context, data);
        return Ok(new JsonObject { ["userData"] = new JsonObject { [UserDataMemberName] = JsonSerializer.SerializeToNode(data) } });
    }

    private static ValueTask<FunctionOutcome> Ok(JsonNode? node) => ValueTask.FromResult(FunctionOutcome.Ok(node));

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<SkillshotConfig>(value, TitleDataJson.Options);
            if (config is null)
                return "is not a skillshot configuration";
            if (config.ResetTime <= 0)
                return "resetTime: must be above 0";
            if (!IsoDate.TryRead(config.SkillshotStartTimeUtc, out _))
                return $"skillshotStartTimeUTC: '{config.SkillshotStartTimeUtc}' is not a date";
            if (config.AdCharges < 0 || config.FreeAdCharges < 0 || config.FreePremiumCharges < 0)
                return "adCharges, freeAdCharges and freePremiumCharges must not be negative";
            for (var m = 0; m < config.Modes.Count; m++)
            {
                var mode = config.Modes[m];
                if (mode is null || mode.ModeName.Length == 0)
                    return $"modes[{m}]: has no modeName";
                if (config.Modes.Take(m).Any(o => o.ModeName == mode.ModeName && o.Premium == mode.Premium))
                    return $"modes[{m}]: '{mode.ModeName}' premium {mode.Premium} is listed twice";
                for (var r = 0; r < mode.Rewards.Count; r++)
                {
                    if (mode.Rewards[r]?.Reward is not { } reward)
                        return $"modes[{m}].rewards[{r}].reward: is missing";
                    if (RewardEntry.Check(reward) is { } error)
                        return $"modes[{m}].rewards[{r}].reward.{error}";
                    if (r > 0 && mode.Rewards[r].PointsThreshold < mode.Rewards[r - 1].PointsThreshold)
                        return $"modes[{m}].rewards[{r}].pointsThreshold: below the one before";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a skillshot configuration: {e.Message}";
        }
    }
}
