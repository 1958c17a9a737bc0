using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Upselling.PlayFab;

/// <summary>The node "PlayFabUpsellingConfig": the offer's store item, the matches before its popup, and the ladder.
/// The server reads the item and the ladder (export "UpsellingConfig").</summary>
[Serializable]
[RegisteredType]
public class PlayFabUpsellingConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabUpsellingConfig";

    public string upsellingStoreKey = "pelvarn_recharge_offer";
    public int matchesToUpsellingPopup;
    public UpsellingConfig upsellingConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "UpsellingConfig";

    public object ConfigObject => new UpsellingServerConfig { upsellingStoreKey = upsellingStoreKey, rewards = upsellingConfig.rewards };
}
