using Veltrane.Platform;

namespace Veltrane.CrossPromo.Android;

/// <summary>The Android profile's tracking events: the advertising identifier and the system version as macros too.</summary>
public class TrackingEventsAndroid(AdData adData) : TrackingEvents(adData)
{
    public const string GaidKey = "{GAID}";

    public override List<KeyValuePair<string, string?>> BuildReplaceMap()
    {
        var map = base.BuildReplaceMap();
        map.Add(new(GaidKey, Core.GetService<CrossPromoService>()?.CachedAdvertisingId ?? CrossPromoService.ZeroAdvertisingId));
        map.Add(new(OsVersionKey, SanitizeOS(EngineBinding.IsBound ? EngineBinding.Engine.Device.OperatingSystem : "")));
        return map;
    }

    /// <summary>The text before its first "/" (unless it starts with one), without "AndroidOS".</summary>
    public static string SanitizeOS(string osName)
    {
        osName ??= "";
        var slash = osName.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0)
            osName = osName[..slash];
        return osName.Replace("AndroidOS", "", StringComparison.Ordinal);
    }
}
