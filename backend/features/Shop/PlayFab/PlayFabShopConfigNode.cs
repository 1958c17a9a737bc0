using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Shop.PlayFab;

/// <summary>The node "PlayFabShopConfig": the chests' gem prices, which the server decides by too.</summary>
[Serializable]
[RegisteredType]
public class PlayFabShopConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabShopConfig";

    public ShopConfig shopConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "ShopConfig";

    public object ConfigObject => shopConfig;
}
