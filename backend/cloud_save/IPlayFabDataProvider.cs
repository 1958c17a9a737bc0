using Vendors.PlayFab;

namespace Veltrane.PlayFab;

/// <summary>A cloud provider that keeps its container in an entity file of the player.</summary>
public interface IPlayFabDataProvider
{
    /// <summary>The PlayFab entity that owns the save file; null until the provider knows it.</summary>
    EntityKey? EntityKey { get; }

    string? DataIdentifier { get; set; }

    string? ProfileIdentifier { get; set; }
}
