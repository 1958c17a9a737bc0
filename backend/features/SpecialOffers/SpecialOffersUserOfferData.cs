using Veltrane.Serialization.Json;

namespace Tarvik.Backend.SpecialOffers;

/// <summary>One offer open to the player, joined with its definition.</summary>
[Serializable]
public class SpecialOffersUserOfferData
{
    public string OfferId = "";

    /// <summary>Purchases made in this opening.</summary>
    public int BuyCount;

    /// <summary>The offer is spent.</summary>
    public bool Used;

    /// <summary>When the offer opened for the player.</summary>
    public string LogicStartDate = "";

    [DontSerializeToJson]
    public DateTime StartDateTime;

    [DontSerializeToJson]
    public DateTime EndDateTime;

    /// <summary>The definition with the same id, filled in by the join.</summary>
    [DontSerializeToJson]
    public SpecialOfferData? OfferData;

    [DontSerializeToJson]
    public bool WasSeen;
}
