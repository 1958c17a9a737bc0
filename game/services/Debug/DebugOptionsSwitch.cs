using Veltrane;
using Veltrane.Firebase;

namespace Project.Services;

/// <summary>
/// Whether the debug options are on: the remote value "DEBUG_MODE" or the configuration's (a run with --tester
/// sets it there), upper-cased, is "TRUE".
/// </summary>
public static class DebugOptionsSwitch
{
    public const string Key = "DEBUG_MODE";

    public static bool IsOn
    {
        get
        {
            if (Core.GetService<IFirebaseRemoteConfigService>()?.RemoteConfig is { } values && values.TryGetValue(Key, out var remote) && IsTrue(remote))
                return true;
            return IsTrue(Core.Config?.GetProperty(Key)?.Value);
        }
    }

    private static bool IsTrue(string? value) => value is not null && value.Trim().ToUpperInvariant() == "TRUE";
}
