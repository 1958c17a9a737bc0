using Veltrane.Platform;

namespace Veltrane.AppMetadata;

/// <summary>What the stores know the application by.</summary>
[ServiceIdentifyingType]
public interface IApplicationMetadataService : ICoreService
{
    /// <summary>The identifier the store lists the application under (the package name).</summary>
    string StoreApplicationIdentifier { get; }
}

/// <summary>The desktop's metadata: the engine's application identifier.</summary>
public class ApplicationMetadataService : CoreService, IApplicationMetadataService
{
    public string StoreApplicationIdentifier => EngineBinding.IsBound ? EngineBinding.Engine.Device.ApplicationIdentifier : "";

    protected override void Initialize()
    {
    }

    protected override void Deinitialize()
    {
    }
}
