using Project.Services;
using Veltrane;

namespace Game.Debug;

/// <summary>
/// Whether this is a debug run: the remote value "DEBUG_MODE" or the configuration tree's root property of that name
/// is "TRUE" in any letter case. One rule for the debug tools, the purchase events and the vendor's payments.
/// </summary>
public static class DebugMode
{
    public const string Key = "DEBUG_MODE";

    public static bool IsOn =>
        IsTrue(Core.GetService<FirebaseWrapperService>()?.GetString(Key, "FALSE")) || IsTrue(Core.Config?.GetProperty(Key)?.Value);

    private static bool IsTrue(string? value) => string.Equals(value?.Trim(), "TRUE", StringComparison.OrdinalIgnoreCase);
}
