using global::UI.Windows;
using Runtime.Content;
using Veltrane;

namespace Tarvik.CrossPromo;

/// <summary>The node "CrossPromoExtensionsConfig": the maker's apps the game promotes from configuration alone, and its placements.</summary>
[Serializable]
[RegisteredType]
public class CrossPromoExtensionsConfigNode : ConfigNode
{
    public const string ConfigKey = "CrossPromoExtensionsConfig";

    public string ShowAtStartPlacement = "";
    public bool ShowAtStartOnlyOnce = true;
    public List<PlacementData> Placements = [];
    public List<CrossPromoApplicationData> CrossPromoData = [];

    public override string Key => ConfigKey;
}

/// <summary>A menu placement: the view variant it uses, the matches played before it shows and between showings.</summary>
[Serializable]
[RegisteredType]
public class PlacementData
{
    public string PlacementId = "";
    public bool Enabled;
    public string ViewDataId = "";
    public int MatchesRequired;
    public int MatchesInterval;
}

/// <summary>A promoted app: its store links and its picture variants.</summary>
[Serializable]
[RegisteredType]
public class CrossPromoApplicationData
{
    public string ApplicationId = "";
    public bool IsEnabled;
    public string IOSURL = "";
    public string AndroidURL = "";
    public string SamsungURL = "";
    public bool IsNew;
    public List<PlacementViewData> ViewDatas = [];
}
