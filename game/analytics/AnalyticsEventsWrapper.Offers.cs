using System.Globalization;
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using Veltrane;

namespace Project.Analytics;

/// <summary>Where an offer was seen or tapped.</summary>
public static class OfferInteractionSources
{
    public const string Shop = "shop";
    public const string Popup = "popup";
    public const string Icon = "icon";
}

/// <summary>What the player did with an offer.</summary>
public static class OfferInteractionTypes
{
    public const string Seen = "seen";
    public const string Clicked = "clicked";
    public const string Buy = "buy";
}

// Special offers and the lucky wheel.
public partial class AnalyticsEventsWrapper
{
    public const string OFFER_INTERACTION = "offer_interaction";
    public const string LUCKY_WHEEL_SWITCH_TAB = "lucky_wheel_switch_tab";
    public const string LUCKY_WHEEL_SPIN_STARTED = "lucky_wheel_spin_started";
    public const string LUCKY_WHEEL_REWARDS = "lucky_wheel_rewards";
    public const string LUCKY_WHEEL_PREMIUM_TOKENS_BOUGHT = "lucky_wheel_premium_tokens_bought";


    /// <summary>
    /// "offer_interaction" with the source, the interaction, the offer's slot as its type, its id, the base cost in
    /// whole money and whether its time is up; nothing in a debug build or with payment events off.
    /// </summary>
    public void OfferInteraction(string source, string interactionType, string offerId, string offerType, int valueInCents, bool lastChance)
    {
        if (!PaymentEventsOn)
            return;
        SendEvent(OFFER_INTERACTION, new Dictionary<string, object?>
        {
            ["source"] = source,
            ["interaction_type"] = interactionType,
            ["offer_type"] = offerType,
            ["offer_id"] = offerId,
            ["base_cost"] = valueInCents / 100f,
            ["last_chance"] = lastChance.ToString(CultureInfo.InvariantCulture),
        }, AnalyticType.ALL);
    }

    /// <summary>The event for one of the player's offers, its last chance read from the server's clock.</summary>
    public void OfferInteraction(string source, string interactionType, SpecialOffersUserOfferData offer) =>
        OfferInteraction(source, interactionType, offer.OfferId, offer.OfferData?.Slot ?? "", offer.OfferData?.Price ?? 0,
            offer.EndDateTime - LiveOpsDates.Now() <= TimeSpan.Zero);

    public void LuckyWheelSwitchTab(bool premium) =>
        SendEvent(LUCKY_WHEEL_SWITCH_TAB, new Dictionary<string, object?> { ["premium"] = premium }, AnalyticType.ALL);

    public void LuckyWheelSpinStarted(bool premium, string source) =>
        SendEvent(LUCKY_WHEEL_SPIN_STARTED, new Dictionary<string, object?> { ["premium"] = premium, ["source"] = source }, AnalyticType.ALL);

    public void LuckyWheelClaimReward(bool premium, RewardData? rewardData) =>
        SendEvent(LUCKY_WHEEL_REWARDS, new Dictionary<string, object?>
        {
            ["premium"] = premium,
            ["type"] = rewardData?.rewardType ?? "",
            ["name"] = rewardData?.name ?? "",
            ["count"] = rewardData?.count ?? 0,
        }, AnalyticType.ALL);

    public void LuckyWheelPremiumTokensBought(string packId) =>
        SendEvent(LUCKY_WHEEL_PREMIUM_TOKENS_BOUGHT, new Dictionary<string, object?> { ["pack_id"] = packId }, AnalyticType.ALL);
}
