using Tarvik.Backend.Currencies;

namespace Tarvik.Backend.Inventory;

/// <summary>The reply of an upgrade: the item, what it cost ("SC", negative) and the item as the server now holds it.</summary>
[Serializable]
public class ItemUpgradeResponseData
{
    public string itemId = "";
    public ModifyCurrencyResponse? modifyCurrencyResponse;
    public OwnedItemData? ownedItemData;
}

/// <summary>The reply of an equip: the inventory as the server now holds it.</summary>
[Serializable]
public class ItemEquipResponseData
{
    public InventoryUserData? inventoryUserData;
}
