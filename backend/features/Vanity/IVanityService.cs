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

    /// <summary>The catalogue entry of one cosmetic type; null for a type it lacks.</summary>
    VanityTypeData? GetVanityTypeData(string vanityType) => null;

    bool IsVanityOwned(string itemId) => false;

    /// <summary>
    /// Wears the outfit in the set <paramref name="slot"/>: with <paramref name="instantLocalChange"/> locally at once
    /// (callback true with the local record), then the server's "VanityEquipVanities" under the "vanity" await tag.
    /// Not built here: it calls back (false, "notAvailable"), logged once.
    /// </summary>
    void EquipVanity(SerializedDictionary<string, string> vanities, Action<bool, object?>? callback, bool instantLocalChange, string slot)
    {
        if (!equipNotAvailableLogged)
        {
            equipNotAvailableLogged = true;
            Log.Warning("[Vanity] Equipping an outfit is not available in this build.");
        }
        callback?.Invoke(false, "notAvailable");
    }

    private static bool equipNotAvailableLogged;

    /// <summary>Whether the player has looked at the owned cosmetic; one never seen is news for the badges.</summary>
    bool WasVanitySeen(string itemId) => true;

    /// <summary>The owned cosmetics less the seen ones.</summary>
    int GetOwnedNotSeenVanitiesCount() => 0;

    /// <summary>How many starter cosmetics the catalogue gives every player.</summary>
    int GetVanityStartersCount() => 0;

    /// <summary>Raised when the player's cosmetics arrive from the server.</summary>
    event Action<VanityUserData>? OnVanityUserDataRefreshed { add { } remove { } }

    /// <summary>Raised when the player's cosmetics change locally at once.</summary>
    event Action<VanityUserData>? OnVanityUserDataRefreshedLocally { add { } remove { } }
}
