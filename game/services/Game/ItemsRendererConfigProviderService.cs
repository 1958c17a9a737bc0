/*
 * Loads the preview configuration in Initialize and exposes it until Deinitialize clears it.
 */
using Configs;
using Runtime.Content;
using Veltrane;

namespace Project.Services;

/// <summary>Holds the node "ItemsRendererConfig" for the 3D item previews.</summary>
[RegisteredType]
[RequiredServices]
public class ItemsRendererConfigProviderService : ICoreService
{
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Null outside the initialized span; within it an absent node yields a default-constructed
    /// object, so readers need a null check only around start and stop.
    /// </summary>
    public ItemsRendererConfig? config { get; private set; }

    public void Initialize()
    {
        config = Core.Config?.GetDeserializedPropertyTree<ItemsRendererConfig>(ItemsRendererConfig.ConfigKey) ?? new ItemsRendererConfig();
        IsInitialized = true;
    }

    public void Deinitialize()
    {
        config = null;
        IsInitialized = false;
    }
}
