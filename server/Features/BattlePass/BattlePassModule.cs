/*
 * Keeps a player's battle-pass record and carries out changes to it: claims, purchases, match
 * spending, ad refills and debug edits. An operation takes the record from Current, which restarts
 * the track in a new season and regenerates tokens in memory only, changes that object and hands
 * it to Write. A second stored record, the book, holds the season the track belongs to and the
 * day's ad refills; Write keeps its season in step. Rewards, store purchases and match reports
 * come in through the handlers set up in Register, and the figures come from title data checked by
 * Check.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Economy;
using Server.Functions;

namespace Server.Features.BattlePass;

/// <summary>
/// The battle pass: the season's track of levels with a free and a premium reward each, repeatable rewards past the
/// last standard level, and the regenerating token pool the match report spends. The record is pushed as
/// "battlePassUserData"; every read brings it to the server's now (a new season gives a fresh track, keeping the
/// pool), and only the player's actions write it. It keeps the "BattlePass" token rewards (experience) and the
/// "premiumPass" reward, answers whether the premium track is on, and spends a reported match's tokens.
/// </summary>
public sealed class BattlePassModule : IServerModule
{
    public const string StateKey = "battlePass";
    /// <summary>
    /// The season and the ad counter sit under their own key, so they stay out of the record that
    /// is serialized for the game.
    /// </summary>
    public const string BookKey = "battlePassBook";
    public const string UserDataMemberName = "battlePassUserData";
    public const string ExperienceSource = "battle_pass";

    /// <summary>
    /// The keys from here on are the failure texts that Fail answers with.
    /// </summary>
    public const string LevelNotReached = "battlePassLevelNotReached";
    public const string PremiumRequired = "battlePassPremiumRequired";
    public const string AlreadyClaimed = "battlePassAlreadyClaimed";
    public const string MaxLevel = "battlePassMaxLevel";
    public const string PremiumNotForHardCurrency = "BATTLE_PASS_PREMIUM_NOT_FOR_HARD_CURRENCY";
    public const string PremiumActive = "battlePassPremiumActive";
    public const string AdLimit = "battlePassAdLimit";
    public const string NotConfigured = "battlePassNotConfigured";
    public const string PremiumPassProduct = "halvessa_premium_pass";
    public const string PremiumPassPlusProduct = "halvessa_premium_pass_plus";

    private static readonly FunctionOptions Debug = new() { DebugOnly = true };

    public string Name => "BattlePass";

    public void Register(ModuleBuilder module) => module
        .TitleData(BattlePassConfig.TitleDataKey, Check)
        .TitleData(LiveOpsRules.TitleDataKey, LiveOpsRules.Check)
        .UserDataMember(UserDataMemberName, context => JsonSerializer.SerializeToNode(Current(context), TitleDataJson.Options))
        .RewardKind(RewardEntry.Token, RewardEntry.BattlePassToken, (context, reward) =>
        {
            // Counted gets the progress before and that plus the grant, not the stored result:
            // with a threshold of 100, 90 plus 20 is counted as 90 to 110 while the record levels
            // up and holds 10.
            var before = Current(context).Experience;
            GrantExperience(context, reward.Entry.Count);
            reward.Counted(before, before + reward.Entry.Count);
        })
        .RewardKind(null, RewardEntry.PremiumPass, (context, _) => GrantPremium(context))
        .Condition(PlayerConditions.PremiumPass, context => Current(context).IsPremiumActive)
        // The premium track multiplies a chest's cards by its "chestCardsBonus".
        .Bonus(ChestsCatalogue.CardsBonus, context => Current(context).IsPremiumActive && Config(context) is { } config
            ? (config.BonusMultipliers.FirstOrDefault(b => b.BonusName == ChestsCatalogue.CardsBonus)?.Value ?? 1f) - 1f
            : 0f)
        .MatchReported(MatchReported)
        // Both premium products send the record back with the purchase, so the offer's wait for it ends there.
        .StoreEffect(PremiumPassProduct, (context, purchase) => PremiumBought(context, purchase, 0))
        .StoreEffect(PremiumPassPlusProduct, (context, purchase) => PremiumBought(context, purchase, Config(context)?.LevelsForPremiumPassPro ?? 0))
        .Function("BattlePassClaimReward", ClaimReward, new FunctionOptions { Arguments = [FunctionArgument.Integer("level"), FunctionArgument.Boolean("premium")] })
        .Function("BattlePassBuyLevel", BuyLevel)
        .Function("BattlePassBuyPremiumForHardCurrency", BuyPremium)
        .Function("BattlePassAdTokenRefresh", AdTokenRefresh)
        .Function("DebugBattlePassResetUserData", context => DebugChange(context, (state, config, track) =>
        {
            // The current record is dropped whole, with its claims, premium and multipliers. New
            // dates the clock from the account's creation, so the reset moves it to now.
            var fresh = New(context, config);
            fresh.LastTokensCalculationTime = context.Now;
            return fresh;
        }), Debug)
        .Function("DebugBattlePassAddExperience", context => DebugChange(context, (state, config, track) =>
        {
            // Goes through AddExperience, so the threshold and the end of the track apply as they
            // do to a real grant.
            AddExperience(state, track, 20);
            return state;
        }), Debug)
        .Function("DebugBattlePassIncreaseLevel", context => DebugChange(context, (state, config, track) =>
        {
            // Raises the level directly: the threshold and the track's end are not looked at, and
            // the experience stays.
            state.Level++;
            return state;
        }), Debug)
        .Function("DebugBattlePassSetLevel", DebugSetLevel, new FunctionOptions { DebugOnly = true, Arguments = [FunctionArgument.Integer("level")] })
        .Function("DebugBattlePassMaxLevel", context => DebugChange(context, (state, config, track) =>
        {
            state.Experience = 0;
            // Lands one level-up short of the last standard level: 31 entries give level 29, and
            // the last index is 30. Max keeps tracks of one or no entry at level 0.
            state.Level = Math.Max(0, track.ExperienceNeeded.Count - 2);
            return state;
        }), Debug)
        .Function("DebugBattlePassClaimFreeRewards", context => DebugChange(context, (state, config, track) => ClaimAll(state, state.ClaimedFreeRewards)), Debug)
        .Function("DebugBattlePassClaimPremiumRewards", context => DebugChange(context, (state, config, track) => ClaimAll(state, state.ClaimedPremiumRewards)), Debug);

    /// <summary>
    /// Null means there is no configuration to read; player functions then answer NotConfigured,
    /// while reads and grants go on with defaults.
    /// </summary>
    public static BattlePassConfig? Config(FunctionContext context) => TitleRecords.Read<BattlePassConfig>(context, BattlePassConfig.TitleDataKey, TitleDataJson.Options);

    /// <summary>The player's record brought to now: a fresh track in a new season, the pool regenerated.</summary>
    public static BattlePassState Current(FunctionContext context) => Current(context, Config(context), SeasonCalendar.Current(context).Id);

    /// <summary>
    /// Takes the configuration and season from callers that have already read them. The result is a
    /// working copy for this call, and nothing is stored here.
    /// </summary>
    private static BattlePassState Current(FunctionContext context, BattlePassConfig? config, int seasonId)
    {
        BattlePassState state;
        if (PlayerEconomy.Stored<BattlePassState>(context, StateKey) is { } stored)
        {
            state = stored;
            var book = Book(context);
            // Only a book naming another season restarts the track; with no book the stored record
            // is kept as it is. Members not copied below fall back to their defaults, among them
            // level, experience, claims and the premium switch. Until Write updates the book, each
            // read builds this fresh track again.
            if (book is not null && book.SeasonId != seasonId)
                state = new BattlePassState
                {
                    Tokens = state.Tokens,
                    LastTokensCalculationTime = state.LastTokensCalculationTime,
                    MaxTokensMultipliers = state.MaxTokensMultipliers,
                    TokenRegenerationTimeMultipliers = state.TokenRegenerationTimeMultipliers,
                };
        }
        else
        {
            state = New(context, config);
        }
        // Relabels the stored time as UTC without shifting its hours.
        state.LastTokensCalculationTime = DateTime.SpecifyKind(state.LastTokensCalculationTime, DateTimeKind.Utc);
        // Runs after the season change, so the pool carried over is regenerated as well.
        Regenerate(state, config, context.Now);
        return state;
    }

    /// <summary>Writes the record and notes the season its track belongs to.</summary>
    public static void Write(FunctionContext context, BattlePassState state)
    {
        // Callers pass a record that came from Current in the same call. A record of an earlier
        // season stored here would be noted below as belonging to the current one.
        PlayerEconomy.Write(context, StateKey, state);
        var book = Book(context) ?? new BattlePassBook();
        var season = SeasonCalendar.Current(context).Id;
        // The book is written only when its season changes or when none is stored. The null test
        // matters when a new book's initial season id happens to equal the current one: without a
        // stored book, Current could not notice the next season.
        if (book.SeasonId != season || context.GetState(BookKey) is null)
        {
            book.SeasonId = season;
            WriteBook(context, book);
        }
    }

    private static BattlePassBook? Book(FunctionContext context) => PlayerEconomy.Stored<BattlePassBook>(context, BookKey);

    private static void WriteBook(FunctionContext context, BattlePassBook book) => PlayerEconomy.Write(context, BookKey, book);

    /// <summary>
    /// A new player starts with a full pool at the base maximum, or with an empty one when there is
    /// no configuration.
    /// </summary>
    private static BattlePassState New(FunctionContext context, BattlePassConfig? config) =>
        new() { Tokens = config?.MaxTokens ?? 0, LastTokensCalculationTime = DateTime.SpecifyKind(context.Caller.Created, DateTimeKind.Utc) };

    /// <summary>The pool's maximum: the base times each maximum multiplier truncated to a whole number, as the game counts it.</summary>
    public static int MaxTokens(BattlePassState state, BattlePassConfig? config)
    {
        // Counts in long and clamps at the end, so large products stay within int. A base of 100
        // with multipliers 2.0 and 1.5 gives 100 × 2 × 1 = 200, not 300.
        long max = config?.MaxTokens ?? 0;
        foreach (var multiplier in state.MaxTokensMultipliers)
            max *= (long)multiplier.Value;
        return (int)Math.Clamp(max, 0, int.MaxValue);
    }

    /// <summary>
    /// The seconds one regeneration period lasts. Unlike the maximum, these multipliers keep their
    /// fractions: 600 seconds times 0.5 is 300. Without a configuration the result is 0, which
    /// Regenerate takes as no regeneration.
    /// </summary>
    public static double RegenerationSeconds(BattlePassState state, BattlePassConfig? config)
    {
        double time = config?.TokenRegenerationTime ?? 0;
        foreach (var multiplier in state.TokenRegenerationTimeMultipliers)
            time *= multiplier.Value;
        return time;
    }

    /// <summary>Whole periods since the last count add their tokens up to the maximum. A full pool's clock stands at
    /// the moment it filled (so every read gives the same record); a spend from a full pool starts the period at the
    /// spend (<see cref="Spend"/>).</summary>
    public static void Regenerate(BattlePassState state, BattlePassConfig? config, DateTime now)
    {
        var max = MaxTokens(state, config);
        var period = RegenerationSeconds(state, config);
        // Both the period and the value are divisors further down, so zero must leave here.
        if (config is null || period <= 0 || config.TokensRegenerationValue <= 0)
            return;
        // Also trims a pool that stands above a maximum that has since become lower. The clock is
        // left alone, and Spend relies on that by restarting it itself.
        if (state.Tokens >= max)
        {
            state.Tokens = max;
            return;
        }
        // A clock that lies ahead of now gives a negative count, which changes nothing.
        var periods = (long)Math.Floor((now - state.LastTokensCalculationTime).TotalSeconds / period);
        if (periods <= 0)
            return;
        var tokens = state.Tokens + periods * config.TokensRegenerationValue;
        if (tokens < max)
        {
            state.Tokens = (int)tokens;
            // The clock moves by whole periods only, so a started period is not lost. With
            // 600-second periods of 10 tokens, 50 tokens and 1500 seconds passed become 70 tokens,
            // the clock moves 1200 seconds, and 300 seconds already count toward the next period.
            state.LastTokensCalculationTime = state.LastTokensCalculationTime.AddSeconds(periods * period);
        }
        else
        {
            // Rounds up to the periods needed to fill the pool: from 45 to 100 at 10 a period is
            // (55 + 9) / 10 = 6. Advancing the clock by these, not by all that passed, is what
            // sets it to the moment of filling.
            var toFill = (max - state.Tokens + config.TokensRegenerationValue - 1) / config.TokensRegenerationValue;
            state.Tokens = max;
            state.LastTokensCalculationTime = state.LastTokensCalculationTime.AddSeconds(toFill * period);
        }
    }

    /// <summary>Takes tokens from the pool; from a full pool the next period starts now.</summary>
    public static void Spend(BattlePassState state, BattlePassConfig? config, int tokens, DateTime now)
    {
        // Must be tested before the subtraction. A full pool's clock may stand far back, and
        // without the restart the next read would pay out that idle time as new tokens. In a
        // part-full pool the clock keeps running. The caller checks that the pool holds enough.
        if (state.Tokens >= MaxTokens(state, config))
            state.LastTokensCalculationTime = now;
        state.Tokens -= tokens;
    }

    /// <summary>Adds experience as the game does: at most one level per grant; nothing past the last standard level
    /// without repeatable rewards.</summary>
    public static void AddExperience(BattlePassState state, BattlePassTrack track, int count)
    {
        // An empty track has no threshold to measure against, so experience is not collected on
        // it.
        if (count <= 0 || track.ExperienceNeeded.Count == 0)
            return;
        int threshold;
        // Entry n is the experience that leads from level n - 1 to level n, so level 0 looks at
        // entry 1, and the last index is the last standard level.
        if (state.Level >= track.ExperienceNeeded.Count - 1)
        {
            if (!track.RepeatableRewardEnabled)
                return;
            threshold = track.RepeatableExperienceNeeded;
        }
        else
        {
            threshold = track.ExperienceNeeded[state.Level + 1];
        }
        state.Experience += count;
        if (state.Experience >= threshold)
        {
            // What exceeds the threshold is kept, even when it would pay for another level: 250
            // against 100 gives one level and leaves 150, and the next grant can raise the level
            // again.
            state.Experience -= threshold;
            state.Level++;
        }
    }

    /// <summary>Experience granted by a reward, in the granting call's transaction.</summary>
    private static void GrantExperience(FunctionContext context, int count)
    {
        var config = Config(context);
        var season = SeasonCalendar.Current(context).Id;
        var state = Current(context, config, season);
        // Without a configuration there is no track to count on; the record is still written, but
        // the experience is not added.
        if (config is not null)
            AddExperience(state, config.TrackFor(season), count);
        Write(context, state);
    }

    /// <summary>Switches the premium track on (a reward named "premiumPass"); false when it already was.</summary>
    private static bool GrantPremium(FunctionContext context)
    {
        var config = Config(context);
        var state = Current(context);
        // Leaving here keeps an already active track from being counted again in
        // PremiumActiveTimes.
        if (state.IsPremiumActive)
            return false;
        ActivatePremium(state, config);
        Write(context, state);
        return true;
    }

    /// <summary>
    /// Changes the record in memory and counts the activation without asking, so callers first
    /// check that premium is off and afterwards call Write.
    /// </summary>
    private static void ActivatePremium(BattlePassState state, BattlePassConfig? config)
    {
        state.IsPremiumActive = true;
        state.PremiumActiveTimes++;
        // A new season switches premium off but keeps the multipliers, so the name test stops a
        // second activation from stacking them: a base of 100 with multiplier 2 stays at 200 and
        // does not become 400. The pool itself is not refilled, only its maximum rises.
        if (config is { MaxTokensMultiplierPremium: > 1 } && state.MaxTokensMultipliers.All(m => m.BonusName != "premium"))
            state.MaxTokensMultipliers.Add(new BonusMultiplier { BonusName = "premium", Value = config.MaxTokensMultiplierPremium });
    }

    /// <summary>A reported match's battle-pass tokens (by venue and place) spent from the pool as experience, all or none,
    /// once enough matches were played before it; the record goes back with the report, spent or not.</summary>
    private static void MatchReported(FunctionContext context, MatchResult match)
    {
        var state = Current(context);
        var tokens = SpendForMatch(context, state, ProgressionTables.AtPlaceClamped(match.Venue.BpTokensPerPlace, match.Place), match.MatchesPlayedBefore);
        // Written even when nothing was spent, which also stores the regeneration or new season
        // that Current worked out.
        Write(context, state);
        match.UserData[UserDataMemberName] = JsonSerializer.SerializeToNode(state);
        match.Rewards["battlePassTokens"] = tokens;
    }

    private static int SpendForMatch(FunctionContext context, BattlePassState state, int tokens, int matchesPlayed)
    {
        var config = Config(context);
        // A pool of 5 is left untouched by a match worth 8. The zero returned here is what the
        // report shows as its battle-pass tokens.
        if (config is null || tokens <= 0 || state.Tokens < tokens || matchesPlayed < config.MatchesForTokenUsage)
            return 0;
        // One token becomes one point of experience. Current has already regenerated the pool, so
        // Spend sees its true fill.
        Spend(state, config, tokens, context.Now);
        AddExperience(state, config.TrackFor(SeasonCalendar.Current(context).Id), tokens);
        return tokens;
    }

    /// <summary>The reward of a standard level with the player's modification applied to a copy (title data never changes).</summary>
    public static RewardEntry? LevelReward(BattlePassState state, BattlePassTrack track, int level, bool premium)
    {
        var rewards = premium ? track.PremiumRewards : track.FreeRewards;
        var modifications = premium ? state.PremiumRewardModifications : state.FreeRewardModifications;
        // A modification replaces the title data's reward entirely; one stored as null counts as
        // none.
        if (modifications.TryGet(level, out var modified) && modified is not null)
            return modified.Copy();
        // Null when the track's list has no entry for this level.
        return level >= 0 && level < rewards.Count ? rewards[level].Copy() : null;
    }

    private static ValueTask<FunctionOutcome> ClaimReward(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "level", int.MinValue, int.MaxValue, out var level, out var failure)
            || !LiveOpsArgs.TryBool(context, "premium", out var premium, out failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var season = SeasonCalendar.Current(context).Id;
        var state = Current(context, config, season);
        var track = config.TrackFor(season);
        // The level reached may itself be claimed. TryInt lets the whole int range through, so
        // negative levels are turned away here.
        if (level < 0 || level > state.Level)
            return Fail(LevelNotReached);
        RewardEntry? reward;
        // From this index on rewards are repeatable. They are tracked by a count alone, so the
        // exact level asked for and the premium flag do not matter.
        if (level >= track.ExperienceNeeded.Count)
        {
            // Repeatable levels reached, less those claimed: with 31 entries, level 33 and 1
            // claimed, levels 31 to 33 make three and two are waiting, as 33 - 1 - 31 + 1 = 2.
            var waiting = state.Level - state.ClaimedRepeatables - track.ExperienceNeeded.Count + 1;
            if (!track.RepeatableRewardEnabled || track.RepeatableReward is null || waiting < 1 || state.ClaimedRepeatables >= track.MaxRepeatableRewards)
                return Fail(AlreadyClaimed);
            state.ClaimedRepeatables++;
            reward = track.RepeatableReward.Copy();
        }
        else
        {
            if (premium && !state.IsPremiumActive)
                return Fail(PremiumRequired);
            // Free and premium claims are marked separately, so a level can be claimed once on
            // each track.
            var claimed = premium ? state.ClaimedPremiumRewards : state.ClaimedFreeRewards;
            if (claimed.Get(level))
                return Fail(AlreadyClaimed);
            claimed.Set(level, true);
            reward = LevelReward(state, track, level, premium);
        }
        // Must come before the grant. A reward may itself be battle-pass experience or the premium
        // pass, whose handlers load and write the record anew; writing this copy after them would
        // undo their change.
        Write(context, state);
        // A level without a reward still counts as claimed and answers with an empty list.
        var granted = reward is null ? [] : RewardGrant.Apply(context, [reward], ExperienceSource);
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonSerializer.SerializeToNode(granted)));
    }

    /// <summary>After the content's "premiumPass": the plus's levels (up to the track's last), and the record into the reply.</summary>
    private static void PremiumBought(FunctionContext context, StorePurchase purchase, int levels)
    {
        var config = Config(context);
        var season = SeasonCalendar.Current(context).Id;
        var state = Current(context);
        if (levels > 0 && config is not null)
        {
            // The inner Max protects players already past the last standard level. With a last
            // level of 50 and 10 levels bought, 5 becomes 15, 45 becomes 50 and 53 stays 53.
            state.Level = Math.Min(state.Level + levels, Math.Max(state.Level, config.TrackFor(season).LastLevel));
            Write(context, state);
        }
        // Read again, so the reply shows the stored record whether or not levels were added.
        purchase.UserData[UserDataMemberName] = JsonSerializer.SerializeToNode(Current(context));
    }

    private static ValueTask<FunctionOutcome> BuyLevel(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var season = SeasonCalendar.Current(context).Id;
        var state = Current(context, config, season);
        // Repeatable levels cannot be bought. The check comes before the debit, so a refusal costs
        // nothing.
        if (state.Level >= config.TrackFor(season).LastLevel)
            return Fail(MaxLevel);
        if (Wallet.TryDebit(context, Wallet.HardCurrency, config.HardCurrencyCostForLevel) is not { } change)
            return Fail(Wallet.NotEnoughCurrency);
        // Experience gathered toward the next level is kept.
        state.Level++;
        Write(context, state);
        return ValueTask.FromResult(FunctionOutcome.Ok(CurrencyReply(change)));
    }

    private static ValueTask<FunctionOutcome> BuyPremium(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        if (!config.IsPremiumForHardCurrency)
            return Fail(PremiumNotForHardCurrency);
        var state = Current(context);
        // Like the switch in the configuration, this is checked before any currency is taken, and
        // it meets ActivatePremium's condition that premium is off.
        if (state.IsPremiumActive)
            return Fail(PremiumActive);
        if (Wallet.TryDebit(context, Wallet.HardCurrency, config.HardCurrencyCostForPremium) is not { } change)
            return Fail(Wallet.NotEnoughCurrency);
        ActivatePremium(state, config);
        Write(context, state);
        return ValueTask.FromResult(FunctionOutcome.Ok(CurrencyReply(change)));
    }

    private static ValueTask<FunctionOutcome> AdTokenRefresh(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var rules = LiveOpsRules.Read(context);
        var day = LiveOpsClock.Day(context.Now);
        var book = Book(context) ?? new BattlePassBook { SeasonId = SeasonCalendar.Current(context).Id };
        // A count from another day is worth nothing, so the allowance renews without a reset being
        // stored.
        var used = book.AdDay == day ? book.AdRefreshes : 0;
        if (used >= rules.BattlePassAdRefreshesPerDay)
            return Fail(AdLimit);
        var state = Current(context);
        state.Tokens = MaxTokens(state, config);
        // The refilled pool counts as filled now.
        state.LastTokensCalculationTime = context.Now;
        Write(context, state);
        // Write may just have stored the book with a new season. Putting back the copy read
        // earlier would restore the old season, and the next read would wipe the track. Write
        // leaves a book behind, so this one is not null.
        book = Book(context)!;
        book.AdDay = day;
        book.AdRefreshes = used + 1;
        WriteBook(context, book);
        Videos.Watched(context);
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonValue.Create(state.Tokens.ToString(CultureInfo.InvariantCulture))));
    }

    private static ValueTask<FunctionOutcome> DebugSetLevel(FunctionContext context)
    {
        // The upper bound is not tied to the track, so levels deep in the repeatable range can be
        // set.
        if (!LiveOpsArgs.TryInt(context, "level", 0, 10_000, out var level, out var failure))
            return ValueTask.FromResult(failure!);
        return DebugChange(context, (state, config, track) =>
        {
            state.Experience = 0;
            state.Level = level;
            return state;
        });
    }

    private static BattlePassState ClaimAll(BattlePassState state, PackedBools claimed)
    {
        // Clearing first removes marks above the current level; then levels 0 up to and including
        // the current one are marked. No rewards are granted, and the count of repeatable claims
        // is untouched.
        claimed.Clear();
        for (var i = 0; i <= state.Level; i++)
            claimed.Set(i, true);
        return state;
    }

    /// <summary>A debug change of the record: the reply is the new record's text, which the game mirrors.</summary>
    private static ValueTask<FunctionOutcome> DebugChange(FunctionContext context, Func<BattlePassState, BattlePassConfig, BattlePassTrack, BattlePassState> change)
    {
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var season = SeasonCalendar.Current(context).Id;
        // The change may alter the record it is given or return another; what it returns is
        // stored.
        var state = change(Current(context, config, season), config, config.TrackFor(season));
        Write(context, state);
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonValue.Create(JsonSerializer.Serialize(state))));
    }

    internal static JsonObject CurrencyReply(BalanceChange change) => new() { ["currencyCode"] = change.Code, ["change"] = change.Change };

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    /// <summary>
    /// Gives null when the value is acceptable, otherwise the first problem found, worded to follow
    /// the key's name.
    /// </summary>
    private static string? Check(string? value)
    {
        // A missing key is accepted; the player functions then answer NotConfigured.
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<BattlePassConfig>(value, TitleDataJson.Options);
            // The JSON text null parses without an exception but yields no object.
            if (config is null)
                return "is not a battle-pass configuration";
            if (config.MaxTokens < 0 || config.TokensRegenerationValue < 0 || config.TokenRegenerationTime < 0 || config.MatchesForTokenUsage < 0)
                return "maxTokens, tokensRegenerationValue, tokenRegenerationTime and matchesForTokenUsage must not be negative";
            if (config.HardCurrencyCostForLevel < 0 || config.HardCurrencyCostForPremium < 0)
                return "hardCurrencyCostForLevel and hardCurrencyCostForPremium must not be negative";
            if (config.MaxTokensMultiplierPremium < 1 || config.MaxTokensMultiplierPremium != MathF.Floor(config.MaxTokensMultiplierPremium))
                return $"maxTokensMultiplierPremium: {config.MaxTokensMultiplierPremium} is not a whole number of at least 1 (the game truncates it, so the pool's maximum would shrink)";
            // The fallback track is appended to the seasons' tracks so that it passes the same
            // checks, each under its own path in the message.
            var tracks = config.SeasonsRewardsData.Select((t, i) => (t, $"seasonsRewardsData[{i}]")).Append((config.FallbackRewardsData, "fallbackRewardsData"));
            foreach (var (track, path) in tracks)
            {
                if (track is null)
                    return $"{path}: is null";
                if (track.ExperienceNeeded.Any(e => e < 0))
                    return $"{path}.experienceNeeded: holds a negative entry";
                if ((RewardEntry.CheckAll(track.FreeRewards, path + ".freeRewards") ?? RewardEntry.CheckAll(track.PremiumRewards, path + ".premiumRewards")) is { } error)
                    return error;
                if (track.RepeatableReward is { } repeatable && RewardEntry.Check(repeatable) is { } repeatableError)
                    return $"{path}.repeatableReward.{repeatableError}";
                if (track.RepeatableExperienceNeeded < 0 || track.MaxRepeatableRewards < 0)
                    return $"{path}: repeatableExperienceNeeded and maxRepeatableRewards must not be negative";
            }
            return null;
        }
        catch (JsonException e)
        {
            // Text that cannot be parsed is reported like any other problem and does not escape as
            // an exception.
            return $"is not a battle-pass configuration: {e.Message}";
        }
    }
}
