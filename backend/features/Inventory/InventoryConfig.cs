namespace Tarvik.Backend.Inventory;

/// <summary>The item catalogue by type, the items every player starts with and the upgrade costs by upgrade type.</summary>
[Serializable]
public class InventoryConfig
{
    public List<ItemTypeData> typeItems = new();
    public List<string> defaultOwnedItems = new();
    public List<ItemTypeUpgradeData> typesUpgradeData = new();
}

/// <summary>The items of one type and the character slot they are worn in.</summary>
[Serializable]
public class ItemTypeData
{
    public string type = "";
    public string slotId = "";
    public List<ItemData> items = new();
}

/// <summary>The per-level costs of one upgrade type.</summary>
[Serializable]
public class ItemTypeUpgradeData
{
    public string upgradeType = "";
    public List<ItemUpgradeData> upgradeData = new();
}
