using Veltrane;

namespace Tarvik.Backend.Vanity;

/// <summary>The cosmetic items.</summary>
public interface IVanityService : ICoreService
{
    /// <summary>A cosmetic item's data; null when unknown.</summary>
    VanityData? GetVanityData(string itemId);

    /// <summary>The cosmetic items of a slot.</summary>
    List<VanityData> GetVanities(string slot);
}
