namespace Tarvik.Backend.Inventory;

/// <summary>One item of the catalogue: an equipment component or another inventory entry.</summary>
[Serializable]
public class ItemData
{
    public string itemId = "";
    public string nameLocaleKey = "";
    public string icon = "";
    public string rarity = "";

    /// <summary>The venue index from which the item appears in special offers.</summary>
    public int arenaSpecialOffers;

    /// <summary>The venue index from which the item can drop from chests.</summary>
    public int arenaChests;

    public string type = "";
    public string upgradeType = "";
    public int sortOrder;
    public bool explicitDropOnly;
    public bool enabled = true;
    public string setId = "";
    public List<string> tags = new();
}
