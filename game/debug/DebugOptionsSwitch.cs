using Veltrane;
using Veltrane.Firebase;

namespace Game.Debug;

/// <summary>
/// Whether the debug options are on: the remote value "DEBUG_MODE", else the configuration's (a run with --tester
/// sets it), upper-cased, is "TRUE".
/// </summary>
public static class DebugOptionsSwitch
{
    public const string Key = "DEBUG_MODE";

    public static bool IsOn
    {
        get
        {
            if (Core.GetService<IFirebaseRemoteConfigService>()?.RemoteConfig is { } values && values.TryGetValue(Key, out var remote) && !string.IsNullOrWhiteSpace(remote))
                return remote.Trim().ToUpperInvariant() == "TRUE";
            return Core.Config?.GetProperty(Key)?.Value is { } local && local.Trim().ToUpperInvariant() == "TRUE";
        }
    }
}
