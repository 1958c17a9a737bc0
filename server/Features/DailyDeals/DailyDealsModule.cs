/*
 * Runs the daily deals from title data to reply: the configuration is vetted, slots are drawn and
 * priced from it, and three functions act on the result. Every function starts from Current, which
 * gives either the stored record or a fresh draw. Buy and VideoWatched share TryTarget, which
 * refuses a bad request before anything changes and hands out a slot that is still part of the
 * record. They then change that slot in place and store the whole record, so the change must come
 * before Write. The draws index lists and prices without testing them and lean on Check, ItemCheck
 * and CheckPool for that.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Economy;
using Server.Functions;

namespace Server.Features.DailyDeals;

/// <summary>One candidate of a slot, as the game's <c>DailyDealRewardData</c>.</summary>
public sealed class DailyDealCandidate
{
    [JsonPropertyName("rewardType")] public string? RewardType { get; set; }

    /// <summary>
    /// With a name set, even an "Item" candidate is drawn as a plain reward and priced under this
    /// name.
    /// </summary>
    [JsonPropertyName("rewardName")] public string? RewardName { get; set; }

    /// <summary>
    /// The count range, both ends included, of a plain candidate. A component candidate ignores it
    /// and takes its range from itemCountsByRarity.
    /// </summary>
    [JsonPropertyName("minValue")] public int MinValue { get; set; }

    [JsonPropertyName("maxValue")] public int MaxValue { get; set; }

    /// <summary>
    /// Read for plain candidates only; the currency of a component follows from its rarity.
    /// </summary>
    [JsonPropertyName("currency")] public string? Currency { get; set; }

    [JsonPropertyName("isAdOffer")] public bool IsAdOffer { get; set; }

    /// <summary>An "Item" candidate's rarities by weight, as the game's serialized dictionary.</summary>
    [JsonPropertyName("rarityChances")] public JsonNode? RarityChances { get; set; }

    /// <summary>A component of the catalogue, drawn by rarity: named by the draw, not by the candidate.</summary>
    [JsonIgnore] public bool IsItem => RewardType == RewardEntry.Item && string.IsNullOrEmpty(RewardName);

    /// <summary>
    /// Weights of zero or less are dropped, so each rarity listed here can be drawn. The weights
    /// need not add up to 1 or 100, because the draw scales its roll by their sum.
    /// </summary>
    public List<(string Rarity, double Chance)> Chances() =>
        DailyDealsConfig.Pairs(RarityChances).Where(p => p.Value > 0).Select(p => (p.Key, p.Value)).ToList();
}

/// <summary>How many copies a component deal of a rarity holds.</summary>
public sealed class DailyDealItemCount
{
    [JsonPropertyName("rarity")] public string Rarity { get; set; } = "";

    [JsonPropertyName("minValue")] public int MinValue { get; set; }

    [JsonPropertyName("maxValue")] public int MaxValue { get; set; }
}

/// <summary>
/// The candidates of one slot, of which a draw picks one with equal odds. Listing a candidate twice
/// doubles its share: two equal entries out of four give it one half.
/// </summary>
public sealed class DailyDealSlotConfig
{
    [JsonPropertyName("rewards")] public List<DailyDealCandidate> Rewards { get; set; } = [];
}

/// <summary>The title data "DailyDealsConfig", exported from the game's node. The prices are the game's serialized
/// dictionaries ({"k": names, "v": prices}); the component-pricing tables are carried and not read.</summary>
public sealed class DailyDealsConfig
{
    public const string TitleDataKey = "DailyDealsConfig";

    /// <summary>
    /// The length of a period in minutes. It divides the time since the origin, so Check refuses
    /// zero and below. Changing it renumbers the periods, and a stored record then rarely matches
    /// the current number.
    /// </summary>
    [JsonPropertyName("dailyDealsResetTime")] public int DailyDealsResetTime { get; set; } = 1440;

    /// <summary>
    /// Purchases of one slot per drawn record. A negative value lifts the limit, and 0 refuses the
    /// first purchase.
    /// </summary>
    [JsonPropertyName("buyLimitPerSlot")] public int BuyLimitPerSlot { get; set; } = 1;

    /// <summary>
    /// The same rule for video slots: negative means no limit, 0 means none can be claimed.
    /// </summary>
    [JsonPropertyName("watchAdLimitPerSlot")] public int WatchAdLimitPerSlot { get; set; } = 1;

    [JsonPropertyName("dailyDealsSlots")] public List<DailyDealSlotConfig> DailyDealsSlots { get; set; } = [];

    /// <summary>
    /// Kept as a raw node because two shapes are accepted; Pairs reads both. Wrong value kinds
    /// therefore surface there and not when the configuration is deserialized.
    /// </summary>
    [JsonPropertyName("dailyBaseItemPrice")] public JsonNode? DailyBaseItemPrice { get; set; }

    /// <summary>Slots shown to every player; the others from the venue <see cref="ArenaFromMoreDealsActive"/> on.</summary>
    [JsonPropertyName("startDealsCount")] public int StartDealsCount { get; set; } = 3;

    [JsonPropertyName("arenaFromMoreDealsActive")] public int ArenaFromMoreDealsActive { get; set; } = 1;

    [JsonPropertyName("itemCountsByRarity")] public List<DailyDealItemCount> ItemCountsByRarity { get; set; } = [];

    /// <summary>A legendary component is paid in gems, the others in coins.</summary>
    public static string ItemCurrency(string rarity) => rarity == "legendary" ? Wallet.HardCurrency : Wallet.SoftCurrency;

    /// <summary>The highest venue whose components the slot draws from: the first slots only the first venue's.</summary>
    public int ArenaLimit(int slot) => slot < StartDealsCount ? 0 : ArenaFromMoreDealsActive;

    /// <summary>The slot is shown to a player at <paramref name="venue"/>.</summary>
    public bool SlotOpen(int slot, int venue) => slot < StartDealsCount || venue >= ArenaFromMoreDealsActive;

    /// <summary>
    /// The first entry of a rarity wins, and null entries in the list are passed over. Null means
    /// the rarity has no range, which ItemCheck refuses.
    /// </summary>
    public DailyDealItemCount? CountFor(string rarity) => ItemCountsByRarity.FirstOrDefault(c => c?.Rarity == rarity);

    /// <summary>A serialized dictionary ({"k": names, "v": values}) or a plain object, as pairs.</summary>
    public static List<KeyValuePair<string, double>> Pairs(JsonNode? node)
    {
        var pairs = new List<KeyValuePair<string, double>>();
        // Only an object with arrays under both "k" and "v" takes this form; another object is
        // read as name-to-value members, and anything else gives no pairs.
        if (node is JsonObject obj && obj["k"] is JsonArray keys && obj["v"] is JsonArray values)
        {
            // Stops at the shorter array and skips null entries: names ["a", "b"] with values [2]
            // give the single pair a = 2. An entry of the wrong kind makes GetValue throw, which
            // Check turns into a message.
            for (var i = 0; i < keys.Count && i < values.Count; i++)
                if (keys[i]?.GetValue<string>() is { } key && values[i] is { } value)
                    pairs.Add(new(key, value.GetValue<double>()));
        }
        else if (node is JsonObject plain)
        {
            foreach (var (key, value) in plain)
                if (value != null)
                    pairs.Add(new(key, value.GetValue<double>()));
        }
        return pairs;
    }

    /// <summary>
    /// Periods are counted from noon UTC, so with the default 1440 minutes the deals change at
    /// 12:00 UTC each day.
    /// </summary>
    private static readonly DateTime Origin = new(1970, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The number of the period that holds the given time. With 1440 minutes, 1970-01-02T11:59Z is
    /// 1439 minutes in and gives 0, and 12:00Z gives 1. Floor, unlike a plain cast, also keeps
    /// times before the origin in the right period.
    /// </summary>
    public long Cycle(DateTime now) => (long)Math.Floor((now - Origin).TotalMinutes / DailyDealsResetTime);

    /// <summary>
    /// The inverse of Cycle for the first moment of a period: with 1440 minutes, cycle 1 starts at
    /// 1970-01-02T12:00Z.
    /// </summary>
    public DateTime CycleStart(long cycle) => Origin.AddMinutes((double)cycle * DailyDealsResetTime);

    /// <summary>The base price of each reward name (of a component: of its rarity), from the serialized dictionary or a plain object.</summary>
    public Dictionary<string, double> BasePrices()
    {
        var prices = new Dictionary<string, double>(StringComparer.Ordinal);
        // Assigned through the indexer, so a name listed twice keeps its last price instead of
        // throwing.
        foreach (var (key, value) in Pairs(DailyBaseItemPrice))
            prices[key] = value;
        return prices;
    }
}

/// <summary>One slot of the player, as the game's <c>DailyDealUserSlotData</c>.</summary>
public sealed class DailyDealSlot
{
    [JsonPropertyName("rewardData")] public RewardEntry RewardData { get; set; } = new();

    [JsonPropertyName("currency")] public string Currency { get; set; } = "";

    [JsonPropertyName("price")] public int Price { get; set; }

    /// <summary>
    /// Counts purchases and claimed videos alike; which limit it is held against depends on IsFree.
    /// </summary>
    [JsonPropertyName("buyCount")] public int BuyCount { get; set; }

    /// <summary>A video slot: no price to pay.</summary>
    [JsonIgnore] public bool IsFree => Price < 1 || string.IsNullOrEmpty(Currency);
}

/// <summary>The record as pushed ("dailyDealsUserData") and kept in the feature state "dailyDeals" once acted on.</summary>
public sealed class DailyDealsState
{
    /// <summary>
    /// The start of the period in round-trip format, not the time at which the record was stored.
    /// </summary>
    [JsonPropertyName("lastDailyDealsResetTime")] public string LastDailyDealsResetTime { get; set; } = "";

    /// <summary>
    /// The period the record belongs to. Current compares it with the clock, and callers send it
    /// back as "cycle" to show which deals they saw.
    /// </summary>
    [JsonPropertyName("currentDailyDealsCycle")] public int CurrentDailyDealsCycle { get; set; }

    /// <summary>
    /// True only for a record drawn with a generation above 0; it is what holds the early renewal
    /// to one per period.
    /// </summary>
    [JsonPropertyName("wasDailyDealsRefreshed")] public bool WasDailyDealsRefreshed { get; set; }

    [JsonPropertyName("dailyDeals")] public List<DailyDealSlot> DailyDeals { get; set; } = [];
}

/// <summary>
/// Daily deals: slots drawn anew each period of <c>dailyDealsResetTime</c> minutes counted from 1970-01-01T12:00Z.
/// A read of a period nothing was done in draws its slots from seeded draws and writes nothing; a purchase, a video
/// or the early renewal stores the period's record. The server draws, prices and charges; a reply carries the slot.
/// </summary>
public sealed class DailyDealsModule : IServerModule
{
    public const string StateKey = "dailyDeals";
    public const string UserDataMemberName = "dailyDealsUserData";
    public const string Source = "daily_deal";
    public const string NotConfigured = "dailyDealsNotConfigured";
    public const string StaleCycle = "dailyDealStaleCycle";
    public const string UnknownSlot = "dailyDealUnknownSlot";
    public const string NeedsVideo = "dailyDealNeedsVideo";
    public const string NotVideo = "dailyDealNotVideo";
    public const string LimitReached = "dailyDealLimitReached";
    public const string AlreadyRefreshed = "dailyDealsAlreadyRefreshed";
    public const string Locked = "dailyDealLocked";
    public const string Maxed = "dailyDealMaxed";

    public string Name => "DailyDeals";

    /// <summary>
    /// Check judges the configuration alone, while CheckPool also needs the chest catalogue,
    /// declared here as the other key it reads. Without a configuration the pushed member is null.
    /// </summary>
    public void Register(ModuleBuilder module) => module
        .TitleData(DailyDealsConfig.TitleDataKey, Check, [ChestPool.TitleDataKey], (value, other) => CheckPool(value, other(ChestPool.TitleDataKey)))
        .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? JsonSerializer.SerializeToNode(Current(context, config), TitleDataJson.Options) : null)
        .Function("DailyDealsBuyDailyDeal", Buy, new FunctionOptions { Arguments = SlotAndCycle })
        .Function("DailyDealsVideoForDailyWatched", VideoWatched, new FunctionOptions { Arguments = SlotAndCycle })
        .Function("DailyDealsRefreshDailyDeals", Refresh, new FunctionOptions { Arguments = [FunctionArgument.Integer("cycle")] });

    private static readonly FunctionArgument[] SlotAndCycle = [FunctionArgument.Integer("slotId"), FunctionArgument.Integer("cycle")];

    public static DailyDealsConfig? Config(FunctionContext context) =>
        TitleRecords.Read<DailyDealsConfig>(context, DailyDealsConfig.TitleDataKey, TitleDataJson.Options);

    /// <summary>The record at the server's now: the stored one of this period, else this period's draw.</summary>
    public static DailyDealsState Current(FunctionContext context, DailyDealsConfig config)
    {
        var cycle = config.Cycle(context.Now);
        // A record of another period is ignored, not deleted; the next Write replaces it. A record
        // of this period is returned as stored, so its slots and prices stay even if the
        // configuration changes meanwhile.
        if (PlayerEconomy.Stored<DailyDealsState>(context, StateKey) is { } stored && stored.CurrentDailyDealsCycle == cycle)
            return stored;
        return Draw(context, config, cycle, generation: 0);
    }

    /// <summary>
    /// Builds a whole record without storing it. The generation is 0 for the period's first slots
    /// and 1 for the renewed ones.
    /// </summary>
    private static DailyDealsState Draw(FunctionContext context, DailyDealsConfig config, long cycle, int generation)
    {
        var prices = config.BasePrices();
        // The catalogue is read at the first component candidate and reused for later slots; a
        // draw of plain rewards never reads it.
        ChestPool? pool = null;
        var state = new DailyDealsState
        {
            CurrentDailyDealsCycle = checked((int)cycle),
            LastDailyDealsResetTime = config.CycleStart(cycle).ToString("o", CultureInfo.InvariantCulture),
            WasDailyDealsRefreshed = generation > 0,
        };
        for (var i = 0; i < config.DailyDealsSlots.Count; i++)
        {
            // Each slot has its own seed label, such as "2/0" for slot 2 at first and "2/1" after
            // a renewal. A slot's draw thus does not depend on how many numbers the others used.
            // The order of the calls on this generator matters as well: moving one changes the
            // deals of a period that has no stored record yet.
            var random = SeededDraw.For(context, "dailyDeals", cycle, i.ToString(CultureInfo.InvariantCulture) + "/" + generation.ToString(CultureInfo.InvariantCulture));
            var candidates = config.DailyDealsSlots[i].Rewards;
            var candidate = candidates[random.Next(candidates.Count)];
            state.DailyDeals.Add(candidate.IsItem ? DrawItem(config, candidate, i, pool ??= ChestPool.Read(context), prices, random) : DrawPlain(candidate, prices, random));
        }
        return state;
    }

    private static DailyDealSlot DrawPlain(DailyDealCandidate candidate, Dictionary<string, double> prices, Random random)
    {
        // The upper bound of Next is exclusive, hence the + 1 that lets MaxValue itself be drawn.
        var count = random.Next(candidate.MinValue, candidate.MaxValue + 1);
        return new DailyDealSlot
        {
            RewardData = new RewardEntry { RewardType = candidate.RewardType, Name = candidate.RewardName, Count = count },
            Currency = candidate.IsAdOffer ? "" : candidate.Currency ?? "",
            Price = candidate.IsAdOffer ? 0 : (int)Math.Ceiling(count * prices[candidate.RewardName!]),
        };
    }

    /// <summary>
    /// A component deal from the period's seed alone (never the player's inventory or venue, so a slot stays what it
    /// is all period): a rarity by its chance, an item of that rarity up to the slot's venue, a count by rarity, and
    /// the price of that many copies in the rarity's currency.
    /// </summary>
    public static DailyDealSlot DrawItem(DailyDealsConfig config, DailyDealCandidate candidate, int slot, ChestPool pool, Dictionary<string, double> prices, Random random)
    {
        // ItemCheck refuses a candidate without a positive chance, so the list has a last element
        // to fall back on below.
        var chances = candidate.Chances();
        // A weighted pick: the roll lies between 0 and the sum of the weights, and each rarity
        // passed takes its weight off. With common 70 and rare 30, a draw of 0.8 gives 80; that is
        // not below 70, 10 remains, and 10 is below 30, so the rarity is rare.
        var roll = random.NextDouble() * chances.Sum(c => c.Chance);
        // The last rarity stands in case floating-point rounding leaves the roll just past every
        // weight.
        var rarity = chances[^1].Rarity;
        foreach (var (name, chance) in chances)
        {
            if (roll < chance)
            {
                rarity = name;
                break;
            }
            roll -= chance;
        }
        // The same limit and + 1 as in CheckPool, which makes sure the filtered list is not empty.
        // Change both together, or the pick below can index an empty list.
        var items = pool.For(config.ArenaLimit(slot) + 1).Where(p => p.Rarity == rarity).ToList();
        var item = items[random.Next(items.Count)];
        var range = config.CountFor(rarity)!;
        var count = random.Next(range.MinValue, range.MaxValue + 1);
        // The price covers the whole stack and is rounded up once: 3 copies at 1.5 cost 5, not 6.
        // An advert offer gets no currency and a price of 0, which is what IsFree recognizes.
        return new DailyDealSlot
        {
            RewardData = new RewardEntry { RewardType = RewardEntry.Item, Name = item.ItemId, Count = count },
            Currency = candidate.IsAdOffer ? "" : DailyDealsConfig.ItemCurrency(rarity),
            Price = candidate.IsAdOffer ? 0 : (int)Math.Ceiling(count * prices[rarity]),
        };
    }

    /// <summary>
    /// Finds the slot a call is about, or the reason to refuse it. The out values other than the
    /// failure are usable only when it returns true; until then they may be null.
    /// </summary>
    private static bool TryTarget(FunctionContext context, out DailyDealsConfig config, out DailyDealsState state, out DailyDealSlot slot, out FunctionOutcome? failure)
    {
        config = null!;
        state = null!;
        slot = null!;
        // The full integer range is let through, so a slot of -1 gets the answer UnknownSlot from
        // the test below.
        if (!LiveOpsArgs.TryInt(context, "slotId", int.MinValue, int.MaxValue, out var slotId, out failure)
            || !LiveOpsArgs.TryInt(context, "cycle", int.MinValue, int.MaxValue, out var cycle, out failure))
            return false;
        if (Config(context) is not { } found)
        {
            failure = FunctionOutcome.Fail(NotConfigured);
            return false;
        }
        config = found;
        state = Current(context, config);
        // The period comes first, because a slot number means something only within the record the
        // caller saw. The bound is the record's own slot count, since a stored record can differ
        // from the present configuration. Venue and item level are tested here because the draw
        // leaves the player's progress out: a locked or maxed slot is still in the record.
        if (cycle != state.CurrentDailyDealsCycle)
            failure = FunctionOutcome.Fail(StaleCycle);
        else if (slotId < 0 || slotId >= state.DailyDeals.Count)
            failure = FunctionOutcome.Fail(UnknownSlot);
        else if (!config.SlotOpen(slotId, ProgressionTables.VenueIndexOf(context)))
            failure = FunctionOutcome.Fail(Locked);
        else if (state.DailyDeals[slotId].RewardData is { RewardType: RewardEntry.Item, Name: { } itemId } && PlayerConditions.HoldsFor(context, PlayerConditions.ItemAtLastLevel, itemId))
            failure = FunctionOutcome.Fail(Maxed);
        else
            slot = state.DailyDeals[slotId];
        return failure is null;
    }

    /// <summary>
    /// Refusals come first, then the charge, the reward, the count and the write. A failed debit
    /// returns before anything is granted or counted.
    /// </summary>
    private static ValueTask<FunctionOutcome> Buy(FunctionContext context)
    {
        if (!TryTarget(context, out var config, out var state, out var slot, out var failure))
            return ValueTask.FromResult(failure!);
        if (slot.IsFree)
            return Fail(NeedsVideo);
        // With a limit of 1, a count of 0 passes and becomes 1, and the next purchase is refused
        // before any charge.
        if (config.BuyLimitPerSlot >= 0 && slot.BuyCount >= config.BuyLimitPerSlot)
            return Fail(LimitReached);
        if (Wallet.TryDebit(context, slot.Currency, slot.Price) is null)
            return Fail(Wallet.NotEnoughCurrency);
        var granted = RewardGrant.Apply(context, [slot.RewardData], Source);
        // The slot is the object inside the state, so this raises the count in the record that
        // Write stores and in the slot that the reply carries.
        slot.BuyCount++;
        Write(context, state);
        MissionProgress.Count(context, MissionProgress.AnyDeal, "dailyDeal", 1);
        return Reply(granted, new JsonObject { ["currencyCode"] = slot.Currency, ["change"] = -(long)slot.Price }, slot);
    }

    /// <summary>
    /// The counterpart of Buy for slots without a price: nothing is debited, the reply has a null
    /// currency change, and the claim counts as a watched video instead of a deal mission.
    /// </summary>
    private static ValueTask<FunctionOutcome> VideoWatched(FunctionContext context)
    {
        if (!TryTarget(context, out var config, out var state, out var slot, out var failure))
            return ValueTask.FromResult(failure!);
        if (!slot.IsFree)
            return Fail(NotVideo);
        if (config.WatchAdLimitPerSlot >= 0 && slot.BuyCount >= config.WatchAdLimitPerSlot)
            return Fail(LimitReached);
        var granted = RewardGrant.Apply(context, [slot.RewardData], Source);
        slot.BuyCount++;
        Write(context, state);
        Videos.Watched(context);
        return Reply(granted, null, slot);
    }

    /// <summary>
    /// Replaces all slots of the current period at once, and replies with the whole record instead
    /// of one slot.
    /// </summary>
    private static ValueTask<FunctionOutcome> Refresh(FunctionContext context)
    {
        if (!LiveOpsArgs.TryInt(context, "cycle", int.MinValue, int.MaxValue, out var cycle, out var failure))
            return ValueTask.FromResult(failure!);
        if (Config(context) is not { } config)
            return Fail(NotConfigured);
        var state = Current(context, config);
        // A request made just before the period turned is refused here, so it does not use up the
        // renewal of the new period.
        if (cycle != state.CurrentDailyDealsCycle)
            return Fail(StaleCycle);
        if (state.WasDailyDealsRefreshed)
            return Fail(AlreadyRefreshed);
        // The new slots start with a BuyCount of 0, so slots already used up can be bought or
        // claimed again after a renewal.
        var renewed = Draw(context, config, state.CurrentDailyDealsCycle, generation: 1);
        // Without this write the next read would draw generation 0 again, and the renewal would be
        // lost.
        Write(context, renewed);
        // The renewal follows a video, as the video deal does: missions and the video chest count it.
        Videos.Watched(context);
        return ValueTask.FromResult(FunctionOutcome.Ok(JsonSerializer.SerializeToNode(renewed)!.AsObject()));
    }

    private static void Write(FunctionContext context, DailyDealsState state) => PlayerEconomy.Write(context, StateKey, state);

    private static ValueTask<FunctionOutcome> Reply(List<RewardEntry> rewards, JsonObject? currency, DailyDealSlot slot) =>
        ValueTask.FromResult(FunctionOutcome.Ok(ReplyRecord(rewards, currency, slot)));

    /// <summary>The reply of a purchase or a video: the rewards, the currency change (none for a video), the slot after it.</summary>
    public static JsonObject ReplyRecord(List<RewardEntry> rewards, JsonObject? currency, DailyDealSlot slot) => new()
    {
        ["rewards"] = JsonSerializer.SerializeToNode(rewards),
        ["modifyCurrencyResponse"] = currency,
        ["newRewards"] = JsonSerializer.SerializeToNode(slot),
    };

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));

    /// <summary>Every rarity a component slot can draw has an item of the catalogue up to the slot's venue.</summary>
    public static string? CheckPool(string? value, string? catalogue)
    {
        // Nothing to compare with the catalogue when the text is absent or is the JSON value null;
        // Check reports the latter.
        if (value is null || JsonSerializer.Deserialize<DailyDealsConfig>(value, TitleDataJson.Options) is not { } config)
            return null;
        var pool = ChestPool.Parse(catalogue);
        for (var s = 0; s < config.DailyDealsSlots.Count; s++)
            foreach (var candidate in config.DailyDealsSlots[s].Rewards.Where(c => c.IsItem))
                foreach (var (rarity, _) in candidate.Chances())
                    if (!pool.For(config.ArenaLimit(s) + 1).Any(i => i.Rarity == rarity))
                        return $"dailyDealsSlots[{s}]: no {rarity} item of the catalogue drops up to venue {config.ArenaLimit(s)}";
        return null;
    }

    /// <summary>A component candidate's rarities: each with a chance, a count range and a price above 0.</summary>
    private static string? ItemCheck(DailyDealsConfig config, DailyDealCandidate candidate, Dictionary<string, double> prices)
    {
        var chances = candidate.Chances();
        if (chances.Count == 0)
            return "an \"Item\" candidate needs rarityChances above 0";
        foreach (var (rarity, _) in chances)
        {
            // A price above 0 and a count of at least 1 round up to a price of 1 or more, so a
            // paid component never looks like a video slot. The price is required of advert
            // candidates too.
            if (!prices.TryGetValue(rarity, out var price) || price <= 0)
                return $"the rarity '{rarity}' has no price above 0 in dailyBaseItemPrice";
            if (config.CountFor(rarity) is not { } range || range.MinValue < 1 || range.MaxValue < range.MinValue)
                return $"the rarity '{rarity}' has no count range of 1 or more in itemCountsByRarity";
            // The product is a double, so it cannot wrap; the bound lets DrawItem cast the rounded
            // price to int.
            if (range.MaxValue * price > int.MaxValue)
                return $"the price of {range.MaxValue} '{rarity}' copies is too large";
        }
        return null;
    }

    /// <summary>
    /// Returns null to accept, or the first problem with its path, such as
    /// dailyDealsSlots[1].rewards[0]. Absent title data is accepted and leaves the feature
    /// unconfigured.
    /// </summary>
    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<DailyDealsConfig>(value, TitleDataJson.Options);
            if (config is null)
                return "is not a daily-deals configuration";
            if (config.DailyDealsResetTime <= 0)
                return "dailyDealsResetTime: must be above 0";
            var prices = config.BasePrices();
            for (var s = 0; s < config.DailyDealsSlots.Count; s++)
            {
                var candidates = config.DailyDealsSlots[s]?.Rewards;
                // Covers a null slot, a null list and an empty one; Draw picks from the list
                // without testing it.
                if (candidates is not { Count: > 0 })
                    return $"dailyDealsSlots[{s}].rewards: is empty";
                for (var c = 0; c < candidates.Count; c++)
                {
                    var at = $"dailyDealsSlots[{s}].rewards[{c}]";
                    var candidate = candidates[c];
                    if (candidate is null)
                        return $"{at}: is null";
                    if (candidate.IsItem)
                    {
                        if (ItemCheck(config, candidate, prices) is { } problem)
                            return $"{at}: {problem}";
                        // The remaining tests concern plain candidates; a component has neither
                        // its own count range nor its own currency.
                        continue;
                    }
                    if (candidate.MinValue < 0 || candidate.MaxValue < candidate.MinValue)
                        return $"{at}: minValue {candidate.MinValue} and maxValue {candidate.MaxValue} are not a range";
                    // The reward is tested with the largest count it can be drawn with.
                    if (RewardEntry.Check(new RewardEntry { RewardType = candidate.RewardType, Name = candidate.RewardName, Count = candidate.MaxValue }) is { } error)
                        return $"{at}.{error}";
                    // DrawPlain gives an advert offer no currency and never looks up its price, so
                    // neither has to be configured.
                    if (candidate.IsAdOffer)
                        continue;
                    if (!Wallet.IsCurrency(candidate.Currency))
                        return $"{at}.currency: '{candidate.Currency}' is not a currency";
                    // DrawPlain indexes the prices by this name and would throw on a missing one.
                    if (!prices.TryGetValue(candidate.RewardName!, out var price) || price <= 0)
                        return $"{at}: '{candidate.RewardName}' has no price above 0 in dailyBaseItemPrice";
                    if (candidate.MaxValue * price > int.MaxValue)
                        return $"{at}: the price of {candidate.MaxValue} is too large";
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"is not a daily-deals configuration: {e.Message}";
        }
    }
}
