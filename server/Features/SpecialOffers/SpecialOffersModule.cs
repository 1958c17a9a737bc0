using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Server.Economy;
using Server.Functions;

namespace Server.Features.SpecialOffers;

/// <summary>
/// Special offers targeted by the server. The current offers are worked out on every read, writing nothing: a
/// progression offer opens when the player first reaches venue <c>Target.ArenaLevel.From</c> (venue 0 at account
/// creation) and stays <c>DurationHours</c> while the venue is within <c>From</c>-<c>To</c>; a cyclic ("Event") offer
/// opens for <c>DurationHours</c> at <c>StartDate</c> + k × <c>CyclicPeriodHours</c> before <c>EndDate</c>. Per group
/// only the open offer of highest <c>Priority</c> is current. Buying an offer's <c>StoreId</c> grants its rewards and
/// counts against the opening; the purchases and the seen marks are the feature state "specialOffers".
/// </summary>
public sealed class SpecialOffersModule : IServerModule
{
    public const string StateKey = "specialOffers";
    public const string UserDataMemberName = "specialOffersUserData";
    public const string NotConfigured = "specialOffersNotConfigured";

    public string Name => "SpecialOffers";

    public void Register(ModuleBuilder module) => module
        .TitleData(SpecialOffersConfig.TitleDataKey, Check)
        .UserDataMember(UserDataMemberName, context => Config(context) is { } config ? JsonSerializer.SerializeToNode(Record(context, config, Read(context)), TitleDataJson.Options) : null)
        .Function("SpecialOffersSetAsSeen", SetAsSeen)
        .Function("DebugSpecialOffersResetUserData", Reset, new FunctionOptions { DebugOnly = true })
        .StoreEffect(Fulfil)
        .StoreCheck(Available);

    public static SpecialOffersConfig? Config(FunctionContext context) => TitleRecords.Read<SpecialOffersConfig>(context, SpecialOffersConfig.TitleDataKey, TitleDataJson.Options);

    private static SpecialOffersState Read(FunctionContext context) => PlayerEconomy.Read<SpecialOffersState>(context, StateKey);

    /// <summary>An offer open now and the start of its opening.</summary>
    public sealed record OpenOffer(SpecialOfferDefinition Offer, DateTime Opened);

    /// <summary>The current offers at the server's now, in group order.</summary>
    public static List<OpenOffer> Current(FunctionContext context, SpecialOffersConfig config)
    {
        var venue = ProgressionTables.VenueIndexOf(context);
        var current = new List<OpenOffer>();
        foreach (var group in config.OffersGroups)
        {
            OpenOffer? best = null;
            foreach (var offer in group.Offers.Where(o => o.Enabled))
            {
                if (Opening(context, offer, venue) is { } opened && (best is null || offer.Priority > best.Offer.Priority))
                    best = new OpenOffer(offer, opened);
            }
            if (best is not null)
                current.Add(best);
        }
        return current;
    }

    private static DateTime? Opening(FunctionContext context, SpecialOfferDefinition offer, int venue)
    {
        if (offer.IsCyclic)
            return offer.CyclicOpening(context.Now);
        if (!offer.IsProgression)
            return null;
        var range = offer.Target.ArenaLevel;
        if (venue < range.From || venue > Math.Max(range.From, range.To))
            return null;
        return VenueArrivals.ReachedAtOf(context, range.From) is { } reached && context.Now >= reached && context.Now < reached + offer.Duration ? reached : null;
    }

    private static SpecialOfferOpening? OpeningState(SpecialOffersState state, OpenOffer open) =>
        state.Openings.FirstOrDefault(o => o.OfferId == open.Offer.OfferId && o.Opened == IsoDate.Write(open.Opened));

    /// <summary>The pushed record: the current offers with their openings' purchases, and the player's lists.</summary>
    public static SpecialOffersUserRecord Record(FunctionContext context, SpecialOffersConfig config, SpecialOffersState state) => new()
    {
        CurrentOffers = Current(context, config).Select(open =>
        {
            var buyCount = OpeningState(state, open)?.BuyCount ?? 0;
            return new SpecialOfferCurrent
            {
                OfferId = open.Offer.OfferId,
                BuyCount = buyCount,
                Used = open.Offer.BuyLimit > 0 && buyCount >= open.Offer.BuyLimit,
                LogicStartDate = IsoDate.Write(open.Opened),
            };
        }).ToList(),
        PurchaseHistory = state.PurchaseHistory,
        OffersShown = state.OffersShown,
        OffersBoughtOut = state.OffersBoughtOut,
        OffersSeenDates = state.OffersSeenDates,
        LastSeenOfferDate = state.LastSeenOfferDate,
    };

    private static ValueTask<FunctionOutcome> SetAsSeen(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return ValueTask.FromResult(FunctionOutcome.Fail(NotConfigured));
        var state = Read(context);
        var now = IsoDate.Write(context.Now);
        var added = false;
        foreach (var open in Current(context, config))
        {
            if (state.OffersShown.Any(s => s.OfferId == open.Offer.OfferId))
                continue;
            state.OffersShown.Add(new SpecialOfferStatus { OfferId = open.Offer.OfferId, StatusDate = now });
            added = true;
        }
        // Seeing only offers already seen writes nothing.
        if (added)
        {
            state.LastSeenOfferDate = now;
            state.OffersSeenDates.Add(now);
            Write(context, config, state);
        }
        return Reply(context, config, state);
    }

    private static ValueTask<FunctionOutcome> Reset(FunctionContext context)
    {
        if (Config(context) is not { } config)
            return ValueTask.FromResult(FunctionOutcome.Fail(NotConfigured));
        context.RemoveState(StateKey);
        return Reply(context, config, new SpecialOffersState());
    }

    /// <summary>A product some offer sells may be bought only while such an offer is current for the player and its
    /// opening is not bought out; any other product is not this module's to refuse.</summary>
    private static string? Available(FunctionContext context, StoreCatalogItem item)
    {
        var productId = item.ItemName;
        if (Config(context) is not { } config || !config.AllOffers().Any(o => o.StoreId == productId))
            return null;
        if (Current(context, config).FirstOrDefault(c => c.Offer.StoreId == productId) is not { } open)
            return StoreRefusals.OfferNotAvailable;
        var bought = OpeningState(Read(context), open)?.BuyCount ?? 0;
        return open.Offer.BuyLimit > 0 && bought >= open.Offer.BuyLimit ? StoreRefusals.OfferBoughtOut : null;
    }

    /// <summary>A purchase of an offer's product: its rewards, the history, the opening's count. A receipt arrives
    /// here only for a current offer that is not bought out (the store asks <see cref="Available"/> first); a
    /// transaction paid before receipts is granted even for an offer no longer current, as it was then.</summary>
    private static void Fulfil(FunctionContext context, StorePurchase purchase)
    {
        if (Config(context) is not { } config)
            return;
        var offers = config.AllOffers().Where(o => o.StoreId == purchase.ProductId).ToList();
        if (offers.Count == 0)
            return;
        var open = Current(context, config).FirstOrDefault(c => c.Offer.StoreId == purchase.ProductId);
        var offer = open?.Offer ?? offers[0];
        var state = Read(context);
        purchase.Rewards.AddRange(RewardGrant.Apply(context, offer.Rewards, StorePurchase.Source));
        state.PurchaseHistory.Add(new SpecialOfferPurchase { ItemId = offer.OfferId, TimeStamp = IsoDate.Write(context.Now), BasePrice = offer.Price });
        if (open is null)
        {
            context.Log?.LogWarning("Special offer {OfferId} was bought by {PlayFabId} while not current (transaction {TransactionId}); granted all the same.",
                offer.OfferId, context.PlayFabId, purchase.TransactionId);
        }
        else
        {
            var opening = OpeningState(state, open);
            if (opening is null)
                state.Openings.Add(opening = new SpecialOfferOpening { OfferId = offer.OfferId, Opened = IsoDate.Write(open.Opened) });
            opening.BuyCount++;
            if (offer.BuyLimit > 0 && opening.BuyCount == offer.BuyLimit)
                state.OffersBoughtOut.Add(new SpecialOfferStatus { OfferId = offer.OfferId, StatusDate = IsoDate.Write(context.Now) });
        }
        Write(context, config, state);
        purchase.UserData[UserDataMemberName] = JsonSerializer.SerializeToNode(Record(context, config, state));
    }

    /// <summary>The purchase history's entries kept, the newest; and the seen dates kept.</summary>
    public const int HistoryKept = 100;

    /// <summary>Stores the state bounded by what the current offers need: the openings, seen and bought-out marks of
    /// current offers only (an opening that ended never reopens), and the last <see cref="HistoryKept"/> purchases and
    /// seen dates, so a player's record cannot grow with every offer the server ever ran.</summary>
    private static void Write(FunctionContext context, SpecialOffersConfig config, SpecialOffersState state)
    {
        var current = Current(context, config);
        state.Openings.RemoveAll(o => !current.Any(c => c.Offer.OfferId == o.OfferId && IsoDate.Write(c.Opened) == o.Opened));
        state.OffersShown.RemoveAll(s => !current.Any(c => c.Offer.OfferId == s.OfferId));
        state.OffersBoughtOut.RemoveAll(s => !current.Any(c => c.Offer.OfferId == s.OfferId));
        if (state.PurchaseHistory.Count > HistoryKept)
            state.PurchaseHistory.RemoveRange(0, state.PurchaseHistory.Count - HistoryKept);
        if (state.OffersSeenDates.Count > HistoryKept)
            state.OffersSeenDates.RemoveRange(0, state.OffersSeenDates.Count - HistoryKept);
        PlayerEconomy.Write(context, StateKey, state);
    }

    private static ValueTask<FunctionOutcome> Reply(FunctionContext context, SpecialOffersConfig config, SpecialOffersState state) =>
        ValueTask.FromResult(FunctionOutcome.Ok(new JsonObject { ["UserData"] = JsonSerializer.SerializeToNode(Record(context, config, state)) }));

    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<SpecialOffersConfig>(value, TitleDataJson.Options);
            if (config?.OffersGroups is null)
                return "is not a special-offers configuration";
            var ids = new HashSet<string>(StringComparer.Ordinal);
            for (var g = 0; g < config.OffersGroups.Count; g++)
            {
                var offers = config.OffersGroups[g]?.Offers;
                for (var o = 0; offers is not null && o < offers.Count; o++)
                {
                    var at = $"OffersGroups[{g}].Offers[{o}]";
                    if (CheckOffer(offers[o], ids) is { } error)
                        return $"{at}.{error}";
                }
            }
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return $"is not a special-offers configuration: {e.Message}";
        }
    }

    private static string? CheckOffer(SpecialOfferDefinition? offer, HashSet<string> ids)
    {
        if (offer is null)
            return "is null";
        if (string.IsNullOrEmpty(offer.OfferId) || !ids.Add(offer.OfferId))
            return $"OfferId: '{offer.OfferId}' is empty or taken";
        if (offer.Enabled && string.IsNullOrEmpty(offer.StoreId))
            return "StoreId: is empty";
        if (offer.TimeLimit is null || !(offer.TimeLimit.DurationHours > 0))
            return "TimeLimit.DurationHours: must be above 0";
        if (offer.TimeLimit.CyclicPeriodHours < 0)
            return "TimeLimit.CyclicPeriodHours: is negative";
        if (offer.IsCyclic && !IsoDate.TryRead(offer.TimeLimit.StartDate, out _))
            return $"TimeLimit.StartDate: '{offer.TimeLimit.StartDate}' is not a date";
        if (!string.IsNullOrEmpty(offer.TimeLimit.EndDate) && !IsoDate.TryRead(offer.TimeLimit.EndDate, out _))
            return $"TimeLimit.EndDate: '{offer.TimeLimit.EndDate}' is not a date";
        if (offer.Target?.ArenaLevel is not { From: >= 0 })
            return "Target.ArenaLevel.From: is negative";
        if (offer.BuyLimit < 0)
            return "BuyLimit: is negative";
        return RewardEntry.CheckAll(offer.Rewards, "Rewards");
    }
}
