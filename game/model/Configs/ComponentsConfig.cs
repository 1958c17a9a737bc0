using Inventory.Configs;
using Runtime.Content;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Configs;

/// <summary>The node "ComponentsConfig": the components' statistics, extra values, display order and the bots' forced inventories.</summary>
[Serializable]
[RegisteredType]
public class ComponentsConfig : ConfigNode
{
    public const string ConfigKey = "ComponentsConfig";

    /// <summary>Authoring only.</summary>
    [DontSerializeToJson]
    public string googleSheetUrl = "";

    [DontSerializeToJson]
    public string googleSheetItemStatsName = "";

    public List<ItemStatsData> ItemStatsDataList = new();
    public List<ComponentAdditionalDataContainer> AdditionalData = new();
    public List<ComponentOrderDataContainer> ComponentsOrderData = new();
    public bool forceDifferentCharactersPodiumResult = true;

    /// <summary>Bots take the forced inventories below instead of random ones.</summary>
    public bool forceOpponentsInventory;

    /// <summary>Bot i takes entry i.</summary>
    public List<ForcedPlayerInventoryData> forcedOpponentsInventoryData = new();

    public override string Key => ConfigKey;
}

[Serializable]
public class ComponentAdditionalDataContainer
{
    public string ItemId = "";
    public List<ComponentAdditionalData> AdditionalDataList = new();
}

[Serializable]
public class ComponentAdditionalData
{
    public string name = "";
    public string addValue = "";
}

[Serializable]
public class ComponentOrderDataContainer
{
    public int order;
    public string itemType = "";
}

[Serializable]
public class ForcedPlayerInventoryData
{
    public List<string> items = new();
}
