using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.Currencies.PlayFab;

/// <summary>The node "PlayFabCurrencyConfig": the exchange rate and the coin packs, which the server decides by too.</summary>
[Serializable]
[RegisteredType]
public class PlayFabCurrencyConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabCurrencyConfig";

    public CurrencyConfig currencyConfig = new();

    public override string Key => ConfigKey;

    public string JsonExportName => "CurrencyConfig";

    public object ConfigObject => currencyConfig;
}
