using Veltrane.Native;

namespace Veltrane.CrossPromo;

/// <summary>The service's filter: an ad of an app the package manager knows as installed is not shown.</summary>
public class LocalAdFilter : IAdFilter
{
    public const string IosSchemaPrefix = "halvessa-promoted-";

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(IAdFilterArgs args) => IsTargetAppNotInstalled(args);

    public string GetIosSchema(IAdFilterArgs args) => IosSchemaPrefix + args.NumericId;

    /// <summary>True unless the app has a launch intent; an error on the way counts as not installed.</summary>
    public bool IsTargetAppNotInstalled(IAdFilterArgs args) => LaunchIntentExists(args.BundleId) != true;

    public void AddToFilter(IAdFilterArgs args) => throw new NotImplementedException();

    /// <summary>Whether the package manager has a launch intent for <paramref name="bundleId"/>; null when asking failed.</summary>
    public static bool? LaunchIntentExists(string bundleId)
    {
        try
        {
            using var activity = JavaBridge.CurrentActivity();
            if (activity is null)
                return null;
            using var manager = activity.Call("getPackageManager") as JavaObject;
            if (manager is null)
                return null;
            using var intent = manager.Call("getLaunchIntentForPackage", bundleId) as JavaObject;
            return intent is not null;
        }
        catch (JavaException)
        {
            return null;
        }
    }
}
