namespace Tarvik.Backend.Vanity;

/// <summary>One cosmetic item of the catalogue.</summary>
[Serializable]
public class VanityData
{
    public string itemId = "";
    public string itemType = "";
    public string nameLocaleKey = "";
    public string rarity = "";

    /// <summary>Owned by every player from the start.</summary>
    public bool starter;

    /// <summary>HTML colour text of colour items.</summary>
    public string color = "";

    public int sortOrder;
    public bool enabled = true;

    /// <summary>A hat, head or limb accessory worn skinned instead of attached.</summary>
    public bool forceSkinned;

    /// <summary>The item has a female and a male asset ("_F"/"_M" after the id).</summary>
    public bool genderVersion;

    /// <summary>The downloadable set the item's models come in (empty: shipped with the game).</summary>
    public string setId = "";

    /// <summary>The weight of the item in a random outfit.</summary>
    public float botChance = 1;
}

/// <summary>The cosmetic items of one slot.</summary>
[Serializable]
public class VanityTypeData
{
    public string type = "";

    /// <summary>The chance (0 to 1) that a random outfit leaves the type empty; above 0 the player may leave it empty too.</summary>
    public float emptyChance;
    public List<VanityData> vanities = new();
}

/// <summary>The player's cosmetics ("VANITY_UD"): the outfits by name and the one worn.</summary>
[Serializable]
public class VanityUserData
{
    public string currentSlot = "";
    public SerializedDictionary<string, SerializedDictionary<string, string>> sets = new();
    public List<string> ownedVanities = new();

    /// <summary>The owned cosmetics the player has looked at.</summary>
    public List<string> seenVanities = new();
}
