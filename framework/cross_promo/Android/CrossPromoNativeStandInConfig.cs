namespace Veltrane.CrossPromo.Android;

/// <summary>The node "CrossPromoNativeStandIn": what the desktop's package manager reports installed.</summary>
[Serializable]
public class CrossPromoNativeStandInConfig : ConfigNode
{
    public const string ConfigKey = "CrossPromoNativeStandIn";

    public List<string> installedPackages = [];

    public override string Key => ConfigKey;

    /// <summary>The packages of the running configuration.</summary>
    public static IReadOnlyCollection<string> Current =>
        Core.Config?.GetDeserializedPropertyTree<CrossPromoNativeStandInConfig>(ConfigKey)?.installedPackages ?? [];
}
