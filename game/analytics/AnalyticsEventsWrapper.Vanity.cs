namespace Project.Analytics;

// The characters' events.
public partial class AnalyticsEventsWrapper
{
    public const string VANITY_LOAD_FAIL = "vanity_load_fail";
    public const string VANITY_EQUIP = "vanity_equip";

    /// <summary>"vanity_equip": a cosmetic newly worn when the inventory page accepted the outfit.</summary>
    public void ReportVanityEquipped(string newlyEquippedVanity, string type) =>
        SendEvent(VANITY_EQUIP, new Dictionary<string, object?> { ["Vanity_id"] = newlyEquippedVanity, ["type"] = type }, AnalyticType.ALL);

    /// <summary>"vanity_load_fail": a cosmetic asset that did not load (or not in time) and was replaced.</summary>
    public void VanityLoadFailed(string reason, string place, string itemId, string slot) =>
        SendEvent(VANITY_LOAD_FAIL, new Dictionary<string, object?>
        {
            ["reason"] = reason,
            ["place"] = place,
            ["item_id"] = itemId,
            ["slot"] = slot,
        }, AnalyticType.ALL);
}
