namespace Tarvik.Backend.SpecialOffers;

/// <summary>One offer definition.</summary>
[Serializable]
public class SpecialOfferData
{
    public string OfferId = "";
    public int Price;
}
