using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The node "VanityConfigExtension": how long cosmetics may take to load.</summary>
[Serializable]
[RegisteredType]
public class VanityExtensionConfig : ConfigNode
{
    public const string ConfigKey = "VanityConfigExtension";

    public bool enableVanityLoadingTimeout = true;
    public float podiumLoadingTimeoutSeconds = 5f;

    public override string Key => ConfigKey;
}
