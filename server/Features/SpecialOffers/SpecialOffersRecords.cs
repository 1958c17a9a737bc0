/*
 * Holds the two JSON shapes of a player's special offers: SpecialOffersState is stored,
 * SpecialOffersUserRecord is sent. The module's Record builds the second from the first, computing
 * CurrentOffers afresh and sharing the state's lists rather than copying them. The JSON names are
 * the contract for both, so renaming one orphans values already stored.
 */
using System.Text.Json.Serialization;

namespace Server.Features.SpecialOffers;

/// <summary>One open offer as pushed: its opening's purchases and whether it is spent.</summary>
public sealed class SpecialOfferCurrent
{
    [JsonPropertyName("OfferId")] public string OfferId { get; set; } = "";

    /// <summary>
    /// Comes from the stored opening with the same offer and start, or 0 when there is none, so a
    /// new cycle counts from zero.
    /// </summary>
    [JsonPropertyName("BuyCount")] public int BuyCount { get; set; }

    /// <summary>
    /// True once BuyCount reaches a BuyLimit above 0: with limit 2, the second purchase sets it.
    /// Limit 0 means unlimited.
    /// </summary>
    [JsonPropertyName("Used")] public bool Used { get; set; }

    /// <summary>When the offer opened for the player.</summary>
    [JsonPropertyName("LogicStartDate")] public string LogicStartDate { get; set; } = "";
}

public sealed class SpecialOfferPurchase
{
    /// <summary>
    /// Filled with the offer's OfferId, not the store product id.
    /// </summary>
    [JsonPropertyName("ItemId")] public string ItemId { get; set; } = "";

    [JsonPropertyName("TimeStamp")] public string TimeStamp { get; set; } = "";

    [JsonPropertyName("BasePrice")] public int BasePrice { get; set; }
}

public sealed class SpecialOfferStatus
{
    [JsonPropertyName("OfferId")] public string OfferId { get; set; } = "";

    [JsonPropertyName("StatusDate")] public string StatusDate { get; set; } = "";
}

/// <summary>The purchases of one opening of an offer.</summary>
public sealed class SpecialOfferOpening
{
    [JsonPropertyName("offerId")] public string OfferId { get; set; } = "";

    /// <summary>
    /// Matched as text against IsoDate.Write of the computed start, so a changed date format would
    /// lose the running count.
    /// </summary>
    [JsonPropertyName("opened")] public string Opened { get; set; } = "";

    [JsonPropertyName("buyCount")] public int BuyCount { get; set; }
}

/// <summary>The feature state "specialOffers": what the player did. The current offers are worked out on read.</summary>
public sealed class SpecialOffersState
{
    [JsonPropertyName("openings")] public List<SpecialOfferOpening> Openings { get; set; } = [];

    [JsonPropertyName("purchaseHistory")] public List<SpecialOfferPurchase> PurchaseHistory { get; set; } = [];

    [JsonPropertyName("offersShown")] public List<SpecialOfferStatus> OffersShown { get; set; } = [];

    /// <summary>
    /// Gains an entry only when BuyCount equals the limit exactly, so a later purchase in that
    /// opening adds no second one.
    /// </summary>
    [JsonPropertyName("offersBoughtOut")] public List<SpecialOfferStatus> OffersBoughtOut { get; set; } = [];

    /// <summary>
    /// Grows only when a call marks some offer as newly seen.
    /// </summary>
    [JsonPropertyName("offersSeenDates")] public List<string> OffersSeenDates { get; set; } = [];

    [JsonPropertyName("lastSeenOfferDate")] public string LastSeenOfferDate { get; set; } = "";
}

/// <summary>The record pushed as "specialOffersUserData", as the game's <c>SpecialOffersUserData</c> reads it.</summary>
public sealed class SpecialOffersUserRecord
{
    [JsonPropertyName("currentOffers")] public List<SpecialOfferCurrent> CurrentOffers { get; set; } = [];

    /// <summary>
    /// Already trimmed to the newest 100 in replies, because Write runs before Record.
    /// </summary>
    [JsonPropertyName("purchaseHistory")] public List<SpecialOfferPurchase> PurchaseHistory { get; set; } = [];

    [JsonPropertyName("offersShown")] public List<SpecialOfferStatus> OffersShown { get; set; } = [];

    [JsonPropertyName("offersBoughtOut")] public List<SpecialOfferStatus> OffersBoughtOut { get; set; } = [];

    [JsonPropertyName("offersGroupsDenied")] public List<object> OffersGroupsDenied { get; set; } = [];

    [JsonPropertyName("offersSeenDates")] public List<string> OffersSeenDates { get; set; } = [];

    [JsonPropertyName("sevenDaysSessionsDates")] public List<string> SevenDaysSessionsDates { get; set; } = [];

    [JsonPropertyName("lastSeenOfferDate")] public string LastSeenOfferDate { get; set; } = "";

    [JsonPropertyName("triggersList")] public List<object> TriggersList { get; set; } = [];
}
