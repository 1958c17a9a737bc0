using Veltrane.Serialization.Json;

namespace Tarvik.Backend.SpecialOffers;

/// <summary>One offer open to the player, joined with its definition.</summary>
[Serializable]
public class SpecialOffersUserOfferData
{
    public string OfferId = "";

    /// <summary>The offer is spent.</summary>
    public bool Used;

    /// <summary>The definition with the same id, filled in by the join.</summary>
    [DontSerializeToJson]
    public SpecialOfferData? OfferData;
}
