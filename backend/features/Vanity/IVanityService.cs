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

    /// <summary>The coins a cosmetic of <paramref name="rarity"/> granted again turns into; 0 without an entry.</summary>
    long GetVanityConversion(string rarity) => 0;

    /// <summary>Whether the last grant of the cosmetic made it owned (recorded as rewards are handled); false when not recorded.</summary>
    bool LastVanityNew(string vanityId) => false;

    /// <summary>
    /// Wears the outfit in the set <paramref name="slot"/> ("default": the record's current set): with
    /// <paramref name="instantLocalChange"/> locally at once (callback true with the local record), then the server's
    /// "VanityEquipVanities" under the "vanity" await tag (callback true with the server's record, or false with the error).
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

    /// <summary>Wears one cosmetic locally at once (an empty id empties the slot; one not owned is skipped).</summary>
    void EquipVanityLocally(string vanitySlot, string vanityId, Action<bool, object?>? callback, string slot) =>
        EquipVanityLocally(new SerializedDictionary<string, string> { [vanitySlot] = vanityId }, callback, slot);

    /// <summary>Wears the pairs locally at once (pairs with ids not owned are skipped) and raises <see cref="OnVanityUserDataRefreshedLocally"/>.</summary>
    void EquipVanityLocally(SerializedDictionary<string, string> vanities, Action<bool, object?>? callback, string slot) => callback?.Invoke(false, "notAvailable");

    /// <summary>Whether the type may be left empty (its empty chance is above 0).</summary>
    bool CanSlotBeEmpty(string slot) => false;

    /// <summary>Whether the current outfit wears <paramref name="id"/> in <paramref name="slot"/>.</summary>
    bool IsVanityEquipped(string slot, string id) => GetCurrentSet().TryGetValue(slot, out var worn) && worn == id;

    /// <summary>A random outfit of owned cosmetics for a random body: each type empty by its empty chance or when
    /// nothing owned fits, else an owned item drawn by the items' bot chances.</summary>
    SerializedDictionary<string, string> GetRandomOwnedVanities() => new();

    /// <summary>Marks an owned cosmetic as looked at; the marks go to the server with the next save.</summary>
    void MarkVanityAsSeen(string itemId)
    {
    }

    /// <summary>Sends the seen marks not sent yet (the game's save does).</summary>
    void SendSeenMarks()
    {
    }

    /// <summary>Whether the player has looked at the owned cosmetic; one never seen is news for the badges.</summary>
    bool WasVanitySeen(string itemId) => true;

    /// <summary>The owned cosmetics less the seen ones.</summary>
    int GetOwnedNotSeenVanitiesCount() => 0;

    /// <summary>How many starter cosmetics the catalogue gives every player.</summary>
    int GetVanityStartersCount() => 0;

    /// <summary>Raised when the player's cosmetics arrive from the server.</summary>
    /// <summary>A debug server's fashion chest: three cosmetics the player lacks, handled as rewards of the source
    /// "chest"; (true, the rewards) or (false, error text).</summary>
    void DebugGetStandardFashionChest(Action<bool, object?>? callback) => callback?.Invoke(false, UserDataCalls.NotAvailable);

    /// <summary>A debug server's "DebugVanityUnlockAllItems": every cosmetic owned; (true, the record) or (false, error text).</summary>
    void DebugVanityUnlockAllVanities(Action<bool, object?>? callback) => callback?.Invoke(false, UserDataCalls.NotAvailable);

    /// <summary>The same with "DebugVanityUnlockReleasedItems": every enabled cosmetic owned.</summary>
    void DebugVanityUnlockReleasedVanities(Action<bool, object?>? callback) => callback?.Invoke(false, UserDataCalls.NotAvailable);

    /// <summary>The same with "DebugRevertVanitiesToStarters": only the starters owned and worn.</summary>
    void DebugRevertVanitiesToStarters(Action<bool, object?>? callback) => callback?.Invoke(false, UserDataCalls.NotAvailable);

    /// <summary>Empties the seen cosmetics at once and on a debug server ("DebugVanityResetSeen"); a failure is logged.</summary>
    void DebugResetSeenVanities()
    {
    }

    event Action<VanityUserData>? OnVanityUserDataRefreshed { add { } remove { } }

    /// <summary>Raised when the player's cosmetics change locally at once.</summary>
    event Action<VanityUserData>? OnVanityUserDataRefreshedLocally { add { } remove { } }
}
