/*
 * Reads the time-out for loading cosmetics on the podium from the configuration tree and serves it
 * through two getters. Initialize loads the node, or defaults when it is absent, and Deinitialize
 * drops it again.
 */
using Runtime.Content;
using Veltrane;

namespace Controllers;

/// <summary>The node "VanityConfigExtension": the podium's cosmetic load time-out.</summary>
[Serializable]
[RegisteredType]
public class VanityExtensionConfig : ConfigNode
{
    public const string ConfigKey = "VanityConfigExtension";

    public bool enableVanityLoadingTimeout = true;
    public float podiumLoadingTimeoutSeconds = 5f;

    public override string Key => ConfigKey;
}

/// <summary>The podium's cosmetic load time-out settings.</summary>
[RegisteredType]
public class VanityExtensionService : ICoreService
{
    public bool IsInitialized { get; private set; }

    public VanityExtensionConfig? Config { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        Config = Core.Config?.GetDeserializedPropertyTree<VanityExtensionConfig>(VanityExtensionConfig.ConfigKey) ?? new VanityExtensionConfig();
    }

    public void Deinitialize()
    {
        Config = null;
        IsInitialized = false;
    }

    /// <summary>
    /// Before Initialize and after Deinitialize there is no Config, and the fallback of 5 seconds
    /// matches the field's default; keep the two equal.
    /// </summary>
    public float GetPodiumLoadingTimeout() => Config?.podiumLoadingTimeoutSeconds ?? 5f;

    public bool IsVanityLoadingTimeoutEnabled() => Config?.enableVanityLoadingTimeout ?? true;
}
