using Veltrane;

namespace Tarvik.Backend.Vanity;

/// <summary>The cosmetic items: the catalogue and the player's outfits.</summary>
public interface IVanityService : ICoreService
{
    /// <summary>A cosmetic item's data; a new empty record for an empty id; null when unknown.</summary>
    VanityData? GetVanityData(string itemId);

    /// <summary>The cosmetic items of a slot; null for a slot the catalogue lacks.</summary>
    List<VanityData>? GetVanities(string slot);

    /// <summary>The player's current outfit (slot to item id).</summary>
    SerializedDictionary<string, string> GetCurrentSet() => new();

    /// <summary>A random outfit of starter items (slot to item id), as a new player or a bot wears; empty without a catalogue.</summary>
    SerializedDictionary<string, string> RandomStarterSet(Random random) => new();

    /// <summary>Raised when the player's cosmetics arrive from the server.</summary>
    event Action<VanityUserData>? OnVanityUserDataRefreshed { add { } remove { } }

    /// <summary>Raised when the player's cosmetics change locally at once.</summary>
    event Action<VanityUserData>? OnVanityUserDataRefreshedLocally { add { } remove { } }
}
