namespace Tarvik.Backend.Inventory;

/// <summary>What reaching one level of an upgrade type costs: copies of the item and soft currency.</summary>
[Serializable]
public class ItemUpgradeData
{
    public int itemsNeeded;
    public long softCurrencyNeeded;
}
