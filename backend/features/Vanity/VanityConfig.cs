namespace Tarvik.Backend.Vanity;

/// <summary>The cosmetics catalogue (title data "vanityConfig"): the items of each slot, and the coins a cosmetic
/// granted again is worth by its rarity.</summary>
[Serializable]
public class VanityConfig
{
    public List<VanityTypeData> types = new();
    public List<VanityConversionData> conversions = new();
}

/// <summary>The coins a cosmetic of one rarity turns into when the player owns it already.</summary>
[Serializable]
public class VanityConversionData
{
    public string rarity = "";
    public long coins;
}
