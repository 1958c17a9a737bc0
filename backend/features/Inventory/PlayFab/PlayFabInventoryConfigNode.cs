using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Inventory.PlayFab;

/// <summary>The node "PlayFabInventoryConfig": the whole item catalogue, which the server decides by too.</summary>
[Serializable]
[RegisteredType]
public class PlayFabInventoryConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabInventoryConfig";

    public InventoryConfig inventoryConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "InventoryConfig";

    public object ConfigObject => inventoryConfig;
}
