namespace Tarvik.Backend.SpecialOffers;

/// <summary>One offer definition. <see cref="Slot"/> gives its kind by prefix: "Progression" or "Event".</summary>
[Serializable]
public class SpecialOfferData
{
    public string OfferId = "";
    public string Slot = "";

    /// <summary>The store product that sells the offer.</summary>
    public string StoreId = "";
    public string LocalizedNameKey = "";
    public int Priority;
    public string GroupId = "";
    public string PictureUrl = "";
    public bool Enabled;
    public bool StayVisibleUntilTimeOut;
    public int ValueMultiplier;
    public int BuyLimit;
    public int Price;
    public string ContentLayout = "";
    public string IconId = "";
    public SpecialOfferTimeLimitData TimeLimit = new();
    public SpecialOfferTargetData Target = new();
    public List<RewardData> Rewards = new();
}

[Serializable]
public class SpecialOfferTimeLimitData
{
    public string Trigger = "";

    /// <summary>The first opening of a scheduled offer; empty when it is not scheduled.</summary>
    public string StartDate = "";
    public string EndDate = "";

    /// <summary>How long the offer stays open after it opens.</summary>
    public float DurationHours;
    public float DelayHours;
    public float CyclicPeriodHours;
}

/// <summary>The server's targeting ranges; the game carries them.</summary>
[Serializable]
public class SpecialOfferTargetData
{
    public SpecialOfferDataRange Last30DaysSum = new();
    public SpecialOfferDataRange TotalSum = new();
    public SpecialOfferDataRange TimesDone = new();
    public SpecialOfferDataRange Highest = new();
    public SpecialOfferDataRange Sessions = new();
    public SpecialOfferDataRange OffersSeen = new();
    public SpecialOfferDataRange AccountTime = new();
    public SpecialOfferDataRange Level = new();
    public SpecialOfferDataRange ArenaLevel = new();
}

[Serializable]
public class SpecialOfferDataRange
{
    public int From;
    public int To;
}

[Serializable]
public class SpecialOffersGroupData
{
    public string GroupName = "";
    public string Slot = "";
    public List<SpecialOfferData> Offers = new();
}

[Serializable]
public class SpecialOffersConfig
{
    public List<SpecialOffersGroupData> OffersGroups = new();

    // Read by the server only.
    public int CyclicOfferDelayInDays;

    /// <summary>Played matches before the main window's offer buttons and the shop badge show offers.</summary>
    public int ProgressionOffersMinimumGames = 4;
    public int CyclicOffersAfterWinMinimumGames = 8;
    public int CyclicOffersMinimumGames = 10;
    public int MaxOfferToShow = 2;

    // Read by the server only.
    public int MaxPreviousArenaTriggers = 2;
    public bool ProgressionOffersDescending = true;
}
