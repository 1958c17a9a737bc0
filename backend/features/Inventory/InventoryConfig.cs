namespace Tarvik.Backend.Inventory;

/// <summary>
/// The item catalogue by type, the items every player starts with, the upgrade costs by upgrade type and the coins a
/// copy beyond what an item can still use is worth. The server decides by the same record ("InventoryConfig").
/// </summary>
[Serializable]
public class InventoryConfig
{
    public List<ItemTypeData> typeItems = new();
    public List<string> defaultOwnedItems = new();
    public List<ItemTypeUpgradeData> typesUpgradeData = new();
    public List<ItemTypeConversionData> typesConversionData = new();

    /// <summary>The conversion of an upgrade type; null when it has none.</summary>
    public ItemTypeConversionData? GetConversionData(string upgradeType) =>
        typesConversionData.FirstOrDefault(c => string.Equals(c.type, upgradeType, StringComparison.Ordinal));
}

/// <summary>The items of one type and the slot of the equipped set they are worn in.</summary>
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

/// <summary>What one surplus copy of an item of an upgrade type turns into, in soft currency.</summary>
[Serializable]
public class ItemTypeConversionData
{
    /// <summary>An upgrade type ("common", "starter"...).</summary>
    public string type = "";
    public long scConversion;
}
