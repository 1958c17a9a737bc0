using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>The game side of the cross-promotion: whether its start-up window shows only once per run.</summary>
[RegisteredType]
public class CrossPromoExtensionsService : ICoreService
{
    public bool IsInitialized { get; private set; }

    /// <summary>From the node "CrossPromoExtensionsConfig"; false without it.</summary>
    public bool ShowAtStartOnlyOnce { get; set; }

    public void Initialize()
    {
        ShowAtStartOnlyOnce = Core.Config?.GetDeserializedPropertyTree<CrossPromoExtensionsConfig>(CrossPromoExtensionsConfig.ConfigKey)?.showAtStartOnlyOnce ?? false;
        IsInitialized = true;
    }

    public void Deinitialize() => IsInitialized = false;
}

/// <summary>The node "CrossPromoExtensionsConfig".</summary>
[Serializable]
[RegisteredType]
public class CrossPromoExtensionsConfig : ConfigNode
{
    public const string ConfigKey = "CrossPromoExtensionsConfig";

    public bool showAtStartOnlyOnce;

    public override string Key => ConfigKey;
}
