/*
 * Reports how players meet special offers, the lucky wheel, one-time offers, the trivia road and
 * referrals, and holds the texts for an offer's source and interaction. The OfferInteraction
 * overload that takes an offer unpacks it and calls the other one, using "" and 0 when the offer
 * has no data and marking the last chance once the end time is reached. That other overload is the
 * only method here that asks PaymentEventsOn; the rest send unconditionally. UpperText and
 * TriviaRoad keep the shared formats in one place.
 */
using System.Globalization;
using Tarvik.Backend;
using Tarvik.Backend.SpecialOffers;
using Veltrane;

namespace Project.Analytics;

/// <summary>Where an offer was seen or tapped.</summary>
public static class OfferInteractionSources
{
    /// <summary>
    /// These texts are sent unchanged as "source". OfferInteraction takes a plain string and does
    /// not check it, so using the constants is what keeps the values uniform.
    /// </summary>
    public const string Shop = "shop";
    public const string Popup = "popup";
    public const string Icon = "icon";
}

/// <summary>What the player did with an offer.</summary>
public static class OfferInteractionTypes
{
    /// <summary>
    /// Sent unchanged as "interaction_type", which is the only thing that separates a view from a
    /// tap or a purchase, since all three share one event name.
    /// </summary>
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
        // Stands in the overload that both routes end in, so one check covers them. It is asked
        // again at each call and not stored.
        if (!PaymentEventsOn)
            return;
        // Dividing by 100f keeps the cents: 499 becomes 4.99, where a whole-number division would
        // give 4. "last_chance" comes out as "True" or "False", not in the upper case that
        // UpperText gives.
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

    /// <summary>
    /// Unlike the offer's flag above, the wheel's "premium" is upper-case text in each of its
    /// events, so filters on it need "TRUE" or "FALSE".
    /// </summary>
    public void LuckyWheelSwitchTab(bool premium) =>
        SendEvent(LUCKY_WHEEL_SWITCH_TAB, new Dictionary<string, object?> { ["premium"] = UpperText(premium) }, AnalyticType.ALL);

    public void LuckyWheelSpinStarted(bool premium, string source) =>
        SendEvent(LUCKY_WHEEL_SPIN_STARTED, new Dictionary<string, object?> { ["premium"] = UpperText(premium), ["source"] = source }, AnalyticType.ALL);

    /// <summary>
    /// A null reward still sends the event, with "" for type and name and a count of 0, so the keys
    /// are present either way. A reward that lacks only its type or name gets "" for that part.
    /// </summary>
    public void LuckyWheelClaimReward(bool premium, RewardData? rewardData) =>
        SendEvent(LUCKY_WHEEL_REWARDS, new Dictionary<string, object?>
        {
            ["premium"] = UpperText(premium),
            ["reward_type"] = rewardData?.rewardType ?? "",
            ["reward_name"] = rewardData?.name ?? "",
            ["reward_count"] = rewardData?.count ?? 0,
        }, AnalyticType.ALL);

    public void LuckyWheelPremiumTokensBought(string packId) =>
        SendEvent(LUCKY_WHEEL_PREMIUM_TOKENS_BOUGHT, new Dictionary<string, object?> { ["packId"] = packId }, AnalyticType.ALL);

    public const string ONE_TIME_OFFER_SEEN = "one_time_offer_seen";
    public const string ONE_TIME_OFFER_TOGGLE = "one_time_offer_toggle";
    public const string ONE_TIME_OFFER_TRY_BUY = "one_time_offer_try_buy";
    public const string TRIVIA_FACT_COLLECTED = "trivia_fact_collected";
    public const string TRIVIA_ROAD_BOUGHT = "trivia_road_bought";
    public const string TRIVIA_ROAD_SEEN = "trivia_road_seen";
    public const string TRIVIA_ROAD_BAR_REWARD_COLLECTED = "trivia_road_bar_reward_collected";
    public const string REFERRALS_CLAIM_REWARD = "referrals_claim_reward";
    public const string REFERRALS_USED_CODE = "referrals_used_code";

    public void OneTimeOfferSeen(string offerID, bool autoPopup) =>
        SendEvent(ONE_TIME_OFFER_SEEN, new Dictionary<string, object?> { ["offerID"] = offerID, ["autoPopup"] = UpperText(autoPopup) }, AnalyticType.ALL);

    /// <summary>
    /// The value follows the block: "TRUE" means automatic showing is turned off, the opposite
    /// sense of "autoPopup" in OneTimeOfferSeen.
    /// </summary>
    public void OneTimeOfferSetAutoShowToggle(string offerID, bool blockAutoShow) =>
        SendEvent(ONE_TIME_OFFER_TOGGLE, new Dictionary<string, object?> { ["offerID"] = offerID, ["blockAutoShow"] = UpperText(blockAutoShow) }, AnalyticType.ALL);

    public void OneTimeOfferTryBuy(string offerID) =>
        SendEvent(ONE_TIME_OFFER_TRY_BUY, new Dictionary<string, object?> { ["offerID"] = offerID }, AnalyticType.ALL);

    /// <summary>
    /// The prefix is added here, so the caller passes the bare id: "7" is sent as "fact_7", and an
    /// id already prefixed would get it twice.
    /// </summary>
    public void TriviaRoadFactCollected(string offerID) =>
        SendEvent(TRIVIA_FACT_COLLECTED, new Dictionary<string, object?> { ["fact_id"] = "fact_" + offerID }, AnalyticType.ALL);

    public void TriviaRoadBought(string offerID, bool free) => TriviaRoad(TRIVIA_ROAD_BOUGHT, offerID, free);

    public void TriviaRoadSeen(string offerID, bool free) => TriviaRoad(TRIVIA_ROAD_SEEN, offerID, free);

    /// <summary>
    /// Works like the fact's id: the bare "3" is sent as "reward_3".
    /// </summary>
    public void TriviaRoadBarRewardCollected(string rewardId) =>
        SendEvent(TRIVIA_ROAD_BAR_REWARD_COLLECTED, new Dictionary<string, object?> { ["reward_id"] = "reward_" + rewardId }, AnalyticType.ALL);

    public void ReferralsClaimReward(int currentLevel, string rewardName, int amount) =>
        SendEvent(REFERRALS_CLAIM_REWARD, new Dictionary<string, object?> { ["currentLevel"] = currentLevel, ["name"] = rewardName, ["amount"] = amount }, AnalyticType.ALL);

    /// <summary>
    /// Carries the same level and reward keys as ReferralsClaimReward plus the code, so the two
    /// events can be read side by side.
    /// </summary>
    public void ReferralUsedCode(string usedCode, int currentLevel, string rewardName, int amount) =>
        SendEvent(REFERRALS_USED_CODE, new Dictionary<string, object?>
        {
            ["usedCode"] = usedCode,
            ["currentLevel"] = currentLevel,
            ["name"] = rewardName,
            ["amount"] = amount,
        }, AnalyticType.ALL);

    /// <summary>
    /// Shared body of the bought and seen events, which differ only in name. An id of "5" with free
    /// set gives "grade" = "trivia_5" and "offer_name" = "free"; otherwise the latter is "paid".
    /// </summary>
    private void TriviaRoad(string name, string offerID, bool free) =>
        SendEvent(name, new Dictionary<string, object?> { ["grade"] = "trivia_" + offerID, ["offer_name"] = free ? "free" : "paid" }, AnalyticType.ALL);

    /// <summary>
    /// Upper-case counterpart of BoolText; each event has to stay with the form it already uses.
    /// </summary>
    private static string UpperText(bool value) => value ? "TRUE" : "FALSE";
}
