namespace Tarvik.Backend.Inventory;

/// <summary>The cost of one level of an upgrade type: copies of the item and soft currency.</summary>
[Serializable]
public class ItemUpgradeData
{
    public int itemsNeeded;
    public int softCurrencyNeeded;
}
