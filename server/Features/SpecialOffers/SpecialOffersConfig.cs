using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.SpecialOffers;

public sealed class SpecialOfferRange
{
    [JsonPropertyName("From")] public int From { get; set; }

    [JsonPropertyName("To")] public int To { get; set; }
}

/// <summary>The targeting ranges; only <see cref="ArenaLevel"/> is read (by progression offers), the others are carried.</summary>
public sealed class SpecialOfferTarget
{
    [JsonPropertyName("ArenaLevel")] public SpecialOfferRange ArenaLevel { get; set; } = new();
}

public sealed class SpecialOfferTimeLimit
{
    [JsonPropertyName("StartDate")] public string? StartDate { get; set; }

    [JsonPropertyName("EndDate")] public string? EndDate { get; set; }

    [JsonPropertyName("DurationHours")] public double DurationHours { get; set; }

    [JsonPropertyName("CyclicPeriodHours")] public double CyclicPeriodHours { get; set; }
}

/// <summary>One offer of the title data, as the game's <c>SpecialOfferData</c> is exported (the members read here).</summary>
public sealed class SpecialOfferDefinition
{
    public const string ProgressionPrefix = "Progression";
    public const string CyclicPrefix = "Event";

    [JsonPropertyName("OfferId")] public string OfferId { get; set; } = "";

    [JsonPropertyName("Slot")] public string Slot { get; set; } = "";

    [JsonPropertyName("StoreId")] public string StoreId { get; set; } = "";

    [JsonPropertyName("Priority")] public int Priority { get; set; }

    [JsonPropertyName("Enabled")] public bool Enabled { get; set; }

    [JsonPropertyName("BuyLimit")] public int BuyLimit { get; set; }

    [JsonPropertyName("Price")] public int Price { get; set; }

    [JsonPropertyName("TimeLimit")] public SpecialOfferTimeLimit TimeLimit { get; set; } = new();

    [JsonPropertyName("Target")] public SpecialOfferTarget Target { get; set; } = new();

    [JsonPropertyName("Rewards")] public List<RewardEntry> Rewards { get; set; } = [];

    [JsonIgnore] public bool IsProgression => Slot.StartsWith(ProgressionPrefix, StringComparison.Ordinal);

    [JsonIgnore] public bool IsCyclic => Slot.StartsWith(CyclicPrefix, StringComparison.Ordinal);

    [JsonIgnore] public TimeSpan Duration => TimeSpan.FromHours(TimeLimit.DurationHours);

    /// <summary>The latest opening of a cyclic offer at <paramref name="now"/> that is still open, or null.</summary>
    public DateTime? CyclicOpening(DateTime now)
    {
        if (!IsoDate.TryRead(TimeLimit.StartDate, out var start) || now < start)
            return null;
        var opening = start;
        if (TimeLimit.CyclicPeriodHours > 0)
        {
            var period = TimeSpan.FromHours(TimeLimit.CyclicPeriodHours);
            opening = start + period * Math.Floor((now - start) / period);
        }
        if (!string.IsNullOrEmpty(TimeLimit.EndDate) && IsoDate.TryRead(TimeLimit.EndDate, out var end) && opening >= end)
            return null;
        return now < opening + Duration ? opening : null;
    }
}

public sealed class SpecialOffersGroup
{
    [JsonPropertyName("GroupName")] public string GroupName { get; set; } = "";

    [JsonPropertyName("Slot")] public string Slot { get; set; } = "";

    [JsonPropertyName("Offers")] public List<SpecialOfferDefinition> Offers { get; set; } = [];
}

/// <summary>The title data "SpecialOffersConfig", exported from the game's node. The popup pacing, the delays and the
/// other targeting ranges are the game's or carried.</summary>
public sealed class SpecialOffersConfig
{
    public const string TitleDataKey = "SpecialOffersConfig";

    [JsonPropertyName("OffersGroups")] public List<SpecialOffersGroup> OffersGroups { get; set; } = [];

    public IEnumerable<SpecialOfferDefinition> AllOffers() => OffersGroups.SelectMany(g => g.Offers);
}
