namespace Tarvik.Backend.Inventory;

/// <summary>The player's inventory ("INVENTORY_UD"): the active set's name, every set by name (item ids by slot),
/// the owned items and the items seen, in marking order.</summary>
[Serializable]
public class InventoryUserData
{
    public string equippedSet = "";
    public Dictionary<string, List<string>> equippedSets = new();
    public List<OwnedItemData> ownedItems = new();
    public List<string> seenItems = new();
}
