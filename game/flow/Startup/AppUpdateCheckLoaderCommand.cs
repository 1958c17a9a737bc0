using Project.Services;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Project.Startup;

/// <summary>
/// The start-up's version check: when the remote "ACTUAL_VERSION_FORCE_MIN" (major.minor.patch) is above the
/// installed version, the update form shows and the step never completes, so the start goes no further.
/// </summary>
public sealed class AppUpdateCheckLoaderCommand(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "appUpdateCheck";
    public const string MinimumVersionKey = "ACTUAL_VERSION_FORCE_MIN";

    private bool blocked;

    /// <summary>Whether the check stopped the start on the update form.</summary>
    public bool IsBlocked => blocked;

    public override bool IsReady() => !blocked;

    public override float GetProgress() => blocked ? 0f : 1f;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        var installed = Runtime.Engine.Current.Device.ApplicationVersion;
        var required = Core.GetService<FirebaseWrapperService>()?.GetString(MinimumVersionKey, "") ?? "";
        if (!IsAbove(required, installed))
            return;
        blocked = true;
        Runtime.Engine.Current.Log.Warning($"[{nameof(AppUpdateCheckLoaderCommand)}] Version {installed} is below the required {required}: the update form stays up.");
        Core.UI.GetOrLoadWindow<MaintenanceUpdateWindow>()?.ShowUpdate();
    }

    /// <summary>Major, then minor, then patch; a value that is not three whole numbers is never above.</summary>
    public static bool IsAbove(string candidate, string version)
    {
        if (Parse(candidate) is not { } a || Parse(version) is not { } b)
            return false;
        return a.CompareTo(b) > 0;
    }

    private static (int, int, int)? Parse(string text)
    {
        var parts = (text ?? "").Trim().Split('.');
        if (parts.Length != 3)
            return null;
        var numbers = new int[3];
        for (var i = 0; i < 3; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out numbers[i]))
                return null;
        return (numbers[0], numbers[1], numbers[2]);
    }
}
