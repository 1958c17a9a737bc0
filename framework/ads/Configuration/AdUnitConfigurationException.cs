namespace Veltrane.Advertisements.Configuration;

/// <summary>A unit the configuration gives no entry or no selector type.</summary>
public sealed class AdUnitConfigurationException(string message) : InvalidOperationException(message);
