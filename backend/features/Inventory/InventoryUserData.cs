namespace Tarvik.Backend.Inventory;

/// <summary>The player's inventory: the active set's name, every set by name and the owned items.</summary>
[Serializable]
public class InventoryUserData
{
    public string equippedSet = "";
    public Dictionary<string, List<string>> equippedSets = new();
    public List<OwnedItemData> ownedItems = new();
}
