/*
 * Models the player's special-offer state as it is exchanged with the backend, and names the
 * user-data key, slot prefixes and server functions that go with it. One root record owns the
 * lists, and the reply type wraps that same record so a call can return the whole state. Dates
 * here are kept as text, so code that compares them has to parse them first.
 */
namespace Tarvik.Backend.SpecialOffers;

/// <summary>The player's offers, user-data key "specialOffersUserData". The lists after <see cref="offersShown"/>
/// are the server's bookkeeping: carried, not read.</summary>
[Serializable]
public class SpecialOffersUserData
{
    /// <summary>
    /// The list types are nullable despite their initializers, so readers handle null as well as
    /// empty.
    /// </summary>
    public List<SpecialOffersUserOfferData>? currentOffers = new();
    public List<SpecialOfferPurchaseData>? purchaseHistory = new();
    public List<SpecialOfferStatusData>? offersShown = new();
    public List<SpecialOfferStatusData>? offersBoughtOut = new();
    public List<SpecialOffersGroupStatusData>? offersGroupsDenied = new();
    public List<string>? offersSeenDates = new();
    public List<string>? sevenDaysSessionsDates = new();
    public string lastSeenOfferDate = "";
    public List<SpecialOfferTriggerData>? triggersList = new();
}

[Serializable]
public class SpecialOfferPurchaseData
{
    public string ItemId = "";
    public string TimeStamp = "";
    public int BasePrice;

    /// <summary>
    /// Declaring the other constructor removes the implicit one; this keeps creation without
    /// arguments possible.
    /// </summary>
    public SpecialOfferPurchaseData()
    {
    }

    public SpecialOfferPurchaseData(string itemId, string timeStamp, int basePrice)
    {
        ItemId = itemId;
        TimeStamp = timeStamp;
        BasePrice = basePrice;
    }
}

[Serializable]
public class SpecialOfferStatusData
{
    public string OfferId = "";
    public string StatusDate = "";
}

[Serializable]
public class SpecialOffersGroupStatusData
{
    public string OffersGroupId = "";
    public string StatusDate = "";
}

[Serializable]
public class SpecialOfferTriggerData
{
    /// <summary>
    /// Seven fractional digits keep a DateTime's full 100-nanosecond precision.
    /// </summary>
    public const string FormatString = "yyyy-MM-dd HH:mm:ss.fffffff";

    public string Trigger = "";
    /// <summary>
    /// This is DateTime.MinValue written in FormatString, so an unset trigger still parses and
    /// sorts before any real one.
    /// </summary>
    public string TimeTriggered = "0001-01-01 00:00:00.0000000";
    public string RealStartTimeTriggered = "0001-01-01 00:00:00.0000000";
}

/// <summary>The reply of "SpecialOffersSetAsSeen" and of the debug reset.</summary>
[Serializable]
public class SpecialOffersUpdateUserDataResponse
{
    public SpecialOffersUserData? UserData;
}

/// <summary>The feature's literal names.</summary>
public static class SpecialOffersDefinedStrings
{
    public const string UserDataKey = "specialOffersUserData";
    public const string ProgressionSlotPrefix = "Progression";
    /// <summary>
    /// The constant says cyclic, but the text matched in a slot is "Event".
    /// </summary>
    public const string CyclicSlotPrefix = "Event";
    public const string SetAsSeenFunction = "SpecialOffersSetAsSeen";
    public const string ResetUserDataFunction = "DebugSpecialOffersResetUserData";
}
