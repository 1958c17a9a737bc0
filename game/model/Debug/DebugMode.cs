using Veltrane;
using Veltrane.Firebase;

namespace Game.Debug;

/// <summary>
/// Whether this is a debug run: the remote value "DEBUG_MODE" or the configuration tree's root property of that name
/// is "TRUE" in any letter case. One rule for the debug tools, the purchase events and the vendor's payments; it
/// sits with the records so that the analytics below the services can read it.
/// </summary>
public static class DebugMode
{
    public const string Key = "DEBUG_MODE";

    public static bool IsOn => IsTrue(RemoteValue(Key, "FALSE")) || IsTrue(Core.Config?.GetProperty(Key)?.Value);

    /// <summary>The remote-configuration value, as the Firebase wrapper service reads it: the default when absent or empty.</summary>
    public static string RemoteValue(string key, string defaultValue) =>
        Core.GetService<IFirebaseRemoteConfigService>()?.RemoteConfig is { } values && values.TryGetValue(key, out var value) && !string.IsNullOrEmpty(value)
            ? value
            : defaultValue;

    private static bool IsTrue(string? value) => string.Equals(value?.Trim(), "TRUE", StringComparison.OrdinalIgnoreCase);
}
