namespace Veltrane.PlayFab.Configuration;

/// <summary>The node "playFabDataProviderService": how many numbered parts after "CombinedData" (or after each tag
/// key) the user-data providers read; read again each time they need it.</summary>
[Serializable]
public class PlayFabDataProviderConfigNode : ConfigNode
{
    public const string ConfigKey = "playFabDataProviderService";

    public int MaxSplitDataPartsPlayerData = 3;
    public int MaxSplitDataPartsPlayerDataCompressed = 3;
    public int MaxSplitDataPartsPlayerDataCompressedTags = 3;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    /// <summary>The node as the configuration holds it now, or its defaults.</summary>
    public static PlayFabDataProviderConfigNode Current =>
        Core.Config?.GetDeserializedPropertyTree<PlayFabDataProviderConfigNode>(ConfigKey) ?? new PlayFabDataProviderConfigNode();
}
