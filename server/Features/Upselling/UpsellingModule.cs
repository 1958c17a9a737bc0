/*
 * Runs the recharge offer, a ladder of reward levels that a store purchase opens and further gem
 * purchases advance. Available is asked before a sale, Bought applies a purchase to the player's
 * state, and Claim hands out the current level and moves to the next. All of them read the ladder
 * through Config and the player's progress through Read, and store changes through Write. A ladder
 * is running while the state is active and RechargeLevel is below the number of configured levels.
 * The debug functions change the same state without a purchase.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Server.Economy;
using Server.Functions;

namespace Server.Features.Upselling;

/// <summary>Title data "UpsellingConfig": the offer's catalogue item and the ladder of levels.</summary>
public sealed class UpsellingConfig
{
    public const string TitleDataKey = "UpsellingConfig";

    [JsonPropertyName("upsellingStoreKey")] public string UpsellingStoreKey { get; set; } = "";

    /// <summary>
    /// Indexed by RechargeLevel, so changing the list's length or order also affects players in the
    /// middle of a ladder: a longer list reopens a finished one.
    /// </summary>
    [JsonPropertyName("rewards")] public List<UpsellingLevel> Rewards { get; set; } = [];
}

public sealed class UpsellingLevel
{
    [JsonPropertyName("offerName")] public string OfferName { get; set; } = "";

    /// <summary>
    /// Compared with CurrentGems for every level but the first, which Claim gives without looking
    /// at this value.
    /// </summary>
    [JsonPropertyName("gemsToRecharge")] public int GemsToRecharge { get; set; }

    [JsonPropertyName("offerValue")] public int OfferValue { get; set; }

    [JsonPropertyName("rewards")] public List<RewardEntry> Rewards { get; set; } = [];
}

/// <summary>The record under "upsellingUserData".</summary>
public sealed class UpsellingState
{
    /// <summary>
    /// Gems counted since the last claim, not a lifetime total; additions stop at int.MaxValue.
    /// </summary>
    [JsonPropertyName("CurrentGems")] public int CurrentGems { get; set; }

    /// <summary>
    /// The index of the next level to claim, which is also the number already claimed; at
    /// Rewards.Count the ladder is finished.
    /// </summary>
    [JsonPropertyName("RechargeLevel")] public int RechargeLevel { get; set; }

    /// <summary>
    /// Stays true after the last level is claimed, so code asking whether a ladder runs must
    /// compare RechargeLevel as well.
    /// </summary>
    [JsonPropertyName("UpsellingOfferActive")] public bool UpsellingOfferActive { get; set; }
}

/// <summary>
/// The recharge offer. Buying its store product starts the ladder (active, level 0, no gems); bought again while a
/// ladder runs it changes nothing and is logged for a refund. While a ladder runs, the gems of every store product
/// add to <c>CurrentGems</c>. A claim takes the level's rewards: the first at once, each further one once its
/// <c>gemsToRecharge</c> were bought since the last claim (the count then starts again from 0).
/// </summary>
public sealed class UpsellingModule : IServerModule
{
    public const string StateKey = "upselling";
    public const string UserDataMemberName = "upsellingUserData";
    public const string Source = "upselling";

    public const string NotActive = "upsellingNotActive";
    public const string Finished = "upsellingFinished";
    public const string NotReady = "upsellingNotReady";
    public const string AlreadyActive = "upsellingAlreadyActive";
    public const string NotConfigured = "upsellingNotConfigured";

    public sealed record GemsArgs([property: JsonPropertyName("gemsCount")] int GemsCount);

    private static readonly FunctionOptions Debug = new() { DebugOnly = true };

    public string Name => "Upselling";

    public void Register(ModuleBuilder module)
    {
        // The pushed member is null without a configuration, even if the player has stored
        // progress.
        module
            .TitleData(UpsellingConfig.TitleDataKey, Check)
            .UserDataMember(UserDataMemberName, context => Config(context) is null ? null : JsonSerializer.SerializeToNode(Read(context), TitleDataJson.Options))
            .StoreEffect(Bought)
            .StoreCheck(Available)
            .Function("UpsellingOfferClaimNextRewards", Claim)
            // Gems never bought: the debug tools' only.
            .Function<GemsArgs>("DebugUpsellingOfferAddGemsToRecharge", AddGems, Debug)
            .Function("DebugUpsellingOfferResetUserData", Reset, Debug);
        // A paid offer given away: a server started without --debug does not have it at all.
        if (module.Options.Debug)
            module.Function("UpsellingOfferActivate", Activate);
    }

    public static UpsellingConfig? Config(FunctionContext context) =>
        TitleRecords.Read<UpsellingConfig>(context, UpsellingConfig.TitleDataKey, TitleDataJson.Options);

    public static UpsellingState Read(FunctionContext context) =>
        PlayerEconomy.Read<UpsellingState>(context, StateKey);

    private static void Write(FunctionContext context, UpsellingState state) => PlayerEconomy.Write(context, StateKey, state);

    /// <summary>The recharge offer is sold only while no ladder runs.</summary>
    private static string? Available(FunctionContext context, StoreCatalogItem item)
    {
        // Null means no objection, so products other than the offer's own pass through here.
        if (Config(context) is not { } config || item.ItemId != config.UpsellingStoreKey)
            return null;
        var state = Read(context);
        return state.UpsellingOfferActive && state.RechargeLevel < config.Rewards.Count ? StoreRefusals.OfferNotAvailable : null;
    }

    private static void Bought(FunctionContext context, StorePurchase purchase)
    {
        if (Config(context) is not { } config)
            return;
        var state = Read(context);
        // The offer's own product only opens the ladder: any gems it contains are not counted,
        // since counting is in the other branch.
        if (purchase.Item.ItemId == config.UpsellingStoreKey)
        {
            if (state.UpsellingOfferActive && state.RechargeLevel < config.Rewards.Count)
            {
                // The shop sells it only while no ladder runs: this one was paid for nothing.
                context.Log?.LogWarning("Upselling: player {Player} bought {Product} (transaction {Transaction}) while a ladder runs at level {Level}; nothing changes, a refund case.",
                    context.PlayFabId, purchase.ProductId, purchase.TransactionId, state.RechargeLevel);
                return;
            }
            // A fresh record, so buying again after a finished ladder starts at level 0 with no
            // gems.
            state = new UpsellingState { UpsellingOfferActive = true };
        }
        else
        {
            // Sums every hard-currency entry as long, so several large entries cannot overflow an
            // int; a product without content gives 0.
            var gems = (purchase.Item.Content ?? []).Where(c => c.Key == Wallet.HardCurrency).Sum(c => (long)c.Value);
            if (gems == 0 || !state.UpsellingOfferActive || state.RechargeLevel >= config.Rewards.Count)
                return;
            // The sum is a long because gems is one, and is capped before the cast: 2147483600 +
            // 100 is stored as 2147483647.
            state.CurrentGems = (int)Math.Min(int.MaxValue, state.CurrentGems + gems);
        }
        Write(context, state);
        // Puts the new state among the purchase's user data; the early returns above add nothing,
        // as nothing changed.
        purchase.UserData[UserDataMemberName] = JsonSerializer.SerializeToNode(state);
    }

    private static ValueTask<FunctionOutcome> Claim(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Read(context);
        if (!state.UpsellingOfferActive)
            return Fail(NotActive);
        // Must come before the lookup below, which would otherwise index past the end of the list.
        if (state.RechargeLevel >= config.Rewards.Count)
            return Fail(Finished);
        var level = config.Rewards[state.RechargeLevel];
        // With gemsToRecharge 100 on level 1, a count of 80 is refused and 130 is enough. The
        // claim then sets the count to 0, so the 30 left over do not help towards level 2.
        if (state.RechargeLevel > 0 && state.CurrentGems < level.GemsToRecharge)
            return Fail(NotReady);
        var granted = RewardGrant.Apply(context, level.Rewards, Source);
        state.RechargeLevel++;
        state.CurrentGems = 0;
        Write(context, state);
        return Reply(granted, state);
    }

    private static ValueTask<FunctionOutcome> Activate(FunctionContext context)
    {
        if (Config(context) is null)
            return Fail(NotConfigured);
        // Looks at the active flag alone, so a player whose ladder is finished is refused here
        // too, until Reset removes the state or the offer is bought.
        if (Read(context).UpsellingOfferActive)
            return Fail(AlreadyActive);
        var state = new UpsellingState { UpsellingOfferActive = true };
        Write(context, state);
        return Reply([], state);
    }

    private static ValueTask<FunctionOutcome> AddGems(FunctionContext context, GemsArgs args)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Read(context);
        if (!state.UpsellingOfferActive)
            return Fail(NotActive);
        if (state.RechargeLevel >= config.Rewards.Count)
            return Fail(Finished);
        // Refused so that the count can only grow; 0 is accepted and leaves it as it was.
        if (args.GemsCount < 0)
            return Fail("InvalidArgument");
        // The cast to long makes the addition safe from int overflow before the cap is applied.
        state.CurrentGems = (int)Math.Min(int.MaxValue, (long)state.CurrentGems + args.GemsCount);
        Write(context, state);
        return ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["UserData"] = JsonSerializer.SerializeToNode(state) }));
    }

    /// <summary>The new player's record: no ladder.</summary>
    private static ValueTask<FunctionOutcome> Reset(FunctionContext context)
    {
        // Removes the stored record instead of writing an empty one; the reply shows the defaults:
        // inactive, level 0, no gems.
        context.RemoveState(StateKey);
        return Reply([], new UpsellingState());
    }

    /// <summary>
    /// Activate and Reset grant nothing and pass an empty list, so their replies have the same
    /// shape as a claim's.
    /// </summary>
    private static ValueTask<FunctionOutcome> Reply(List<RewardEntry> rewards, UpsellingState state) =>
        ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject
        {
            ["Rewards"] = JsonSerializer.SerializeToNode(rewards),
            ["UserData"] = JsonSerializer.SerializeToNode(state),
        }));

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    private static string? Check(string? value)
    {
        // An absent key is accepted: Config then gives null, store purchases leave the ladder
        // alone, and Claim answers NotConfigured.
        if (value == null)
            return null;
        UpsellingConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<UpsellingConfig>(value, TitleDataJson.Options);
        }
        catch (JsonException e)
        {
            return $"is not an upselling configuration: {e.Message}";
        }
        if (config is null)
            return "is not an upselling configuration";
        if (string.IsNullOrEmpty(config.UpsellingStoreKey))
            return "upsellingStoreKey: names no catalogue item";
        // An empty list passes. With no levels, 0 is not below 0, so a bought offer counts as
        // finished at once. Gem needs may rise or fall from level to level, because the count
        // restarts after each claim.
        for (var i = 0; i < config.Rewards.Count; i++)
        {
            if (config.Rewards[i] is not { } level)
                return $"rewards[{i}]: is null";
            if (level.GemsToRecharge < 0)
                return $"rewards[{i}].gemsToRecharge: {level.GemsToRecharge} is negative";
            // The path is passed along so that the error names the level the bad reward belongs
            // to.
            if (RewardEntry.CheckAll(level.Rewards, $"rewards[{i}].rewards") is { } error)
                return error;
        }
        return null;
    }
}
