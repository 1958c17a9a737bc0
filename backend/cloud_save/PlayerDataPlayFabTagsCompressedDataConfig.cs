namespace Veltrane.PlayFab;

/// <summary>The node "PlayerDataPlayFabTagsCompressedDataConfig": the property tags the tag-split provider saves
/// (the empty text stands for the untagged properties) and the longest envelope one user-data key may hold.</summary>
[Serializable]
public class PlayerDataPlayFabTagsCompressedDataConfig : ConfigNode
{
    public const string ConfigKey = "PlayerDataPlayFabTagsCompressedDataConfig";
    public const int DefaultTagValueSizeLimit = 275000;

    public List<string>? tags;
    public int tagValueSizeLimit = DefaultTagValueSizeLimit;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;
}
