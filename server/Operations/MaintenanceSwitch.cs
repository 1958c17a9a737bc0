using System.Globalization;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Operations;

/// <summary>While on, every service call is answered with the chosen maintenance code, except the functions that
/// declare they answer during maintenance. The switch is kept in the database, so every instance sharing it obeys
/// it; each reads it at most once per cache lifetime. A server that is its database's only user starts with the
/// switch as its options say, as it always did; one that shares it keeps the switch another instance set.</summary>
public sealed class MaintenanceSwitch
{
    private const string SettingKey = "maintenance_code";

    private readonly IBackendStore store;
    private readonly TimeProvider time;
    private readonly TimeSpan cacheLifetime;

    // Read by every call: one immutable reading swapped whole, so a call takes no lock to see the switch.
    private Reading? last;

    public MaintenanceSwitch(IBackendStore store, TimeProvider time, TimeSpan cacheLifetime, int? initialCode, bool sharedDatabase)
    {
        this.store = store;
        this.time = time;
        this.cacheLifetime = cacheLifetime;
        if (initialCode is int value)
            Set(true, value);
        else if (!sharedDatabase)
            Set(false);
    }

    public PlayFabErrorCode? Code
    {
        get
        {
            if (Volatile.Read(ref last) is { } known && time.GetElapsedTime(known.ReadAt) < cacheLifetime)
                return known.Code;
            var stored = store.GetSetting(SettingKey);
            var current = int.TryParse(stored, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && IsMaintenanceCode(number) ? (PlayFabErrorCode?)number : null;
            Volatile.Write(ref last, new Reading(current, time.GetTimestamp()));
            return current;
        }
    }

    public void Set(bool enabled, int errorCode = (int)PlayFabErrorCode.APIRequestsDisabledForTitle)
    {
        if (enabled && !IsMaintenanceCode(errorCode))
            throw new ArgumentOutOfRangeException(nameof(errorCode), errorCode, "The maintenance code must be 1295 (APIRequestsDisabledForTitle) or 1191 (NotAuthorizedByTitle).");
        store.SetSetting(SettingKey, enabled ? errorCode.ToString(CultureInfo.InvariantCulture) : null);
        Volatile.Write(ref last, new Reading(enabled ? (PlayFabErrorCode)errorCode : null, time.GetTimestamp()));
    }

    private sealed record Reading(PlayFabErrorCode? Code, long ReadAt);

    private static bool IsMaintenanceCode(int value)
        => value is (int)PlayFabErrorCode.APIRequestsDisabledForTitle or (int)PlayFabErrorCode.NotAuthorizedByTitle;
}
