namespace Tarvik.Backend.Inventory;

/// <summary>An item the player owns: how many copies and at which level (0-based).</summary>
[Serializable]
public class OwnedItemData
{
    public string itemId = "";
    public int amount;
    public int level;

    public OwnedItemData Copy() => (OwnedItemData)MemberwiseClone();
}
