using Runtime.Content;
using Veltrane;

namespace Tarvik.Backend.SpecialOffers.PlayFab;

/// <summary>The node "PlayFabSpecialOffersConfig": every offer by group, and the popups' pacing.</summary>
[Serializable]
[RegisteredType]
public class PlayFabSpecialOffersConfigNode : ConfigNode, IBackendConfigNode
{
    public const string ConfigKey = "PlayFabSpecialOffersConfig";

    public string googleSheetUrl = "";
    public string googleSheetSpecialOffersConfigDataName = "";
    public string googleSheetSpecialOffersDataName = "";
    public SpecialOffersConfig specialOffersConfig = new();

    public override string Key => ConfigKey;

    // The server opens and closes the offers from this record.
    public string JsonExportName => "SpecialOffersConfig";

    public object ConfigObject => specialOffersConfig;
}
