namespace Tarvik.Backend.Vanity;

/// <summary>The cosmetics catalogue (title data "vanityConfig"): the items of each slot.</summary>
[Serializable]
public class VanityConfig
{
    public List<VanityTypeData> types = new();
}
