using Veltrane;

namespace Tarvik.Backend.RemoteConfig;

/// <summary>The configuration diff the backend sends with its replies ("configDiffData"), the latest one kept as text.</summary>
[ServiceIdentifyingType]
public interface IRemoteConfigService : ICoreService
{
    /// <summary>Raised with each diff the service takes.</summary>
    event Action<string>? OnConfigDiffReceived;

    bool IsFeatureEnabled();

    /// <summary>The latest diff; empty until one arrived.</summary>
    string GetConfigDiff();

    /// <summary>True once the first application data arrived (at once with the feature off).</summary>
    bool HasReceivedApplicationData { get; }
}
