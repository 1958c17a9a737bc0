using System.Globalization;
using Vendors.PlayFab;
using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.PlayFab;

namespace Tarvik.Backend.PlayFab;

// Whether the backend is closed for maintenance, and the device unlink.
public partial class PlayFabBackendService
{
    public const string MaintenanceCheckFunction = "CheckMaintenanceStatus";

    public void CheckMaintenanceStatusPlayFab(Action<bool, object?>? callbackFunction)
    {
        if (Client is not { } client)
        {
            callbackFunction?.Invoke(false, $"{nameof(PlayFabClientHost)} is not running.");
            return;
        }
        client.GetTime(new GetTimeRequest(),
            _ =>
            {
                callbackFunction?.Invoke(true, false);
                Raise(MaintenanceStatusReceived, false, nameof(MaintenanceStatusReceived));
            },
            error =>
            {
                if (IsMaintenanceError(error))
                {
                    callbackFunction?.Invoke(false, error.ErrorMessage);
                    Raise(MaintenanceStatusReceived, true, nameof(MaintenanceStatusReceived));
                    return;
                }
                EngineConsole.Info(string.Format(CultureInfo.InvariantCulture, "CheckMaintenanceStatusPlayFab errorCallback {0} {1} {2} {3}",
                    error.Error, error.HttpCode, error.HttpStatus, error.ErrorMessage));
                // The check itself failed, so the answer says only that.
                callbackFunction?.Invoke(false, error.ErrorMessage);
            });
    }

    public void CheckMaintenanceStatusCloudFunction(Action<bool, object?>? callbackFunction)
        => ExecuteFunction(MaintenanceCheckFunction, new MaintenanceCheckArguments(false),
            data =>
            {
                var maintenance = string.Equals(data.ToUpperInvariant(), "TRUE", StringComparison.Ordinal);
                callbackFunction?.Invoke(true, maintenance);
                Raise(MaintenanceStatusReceived, maintenance, nameof(MaintenanceStatusReceived));
            },
            error => callbackFunction?.Invoke(false, error));

    public void UnlinkDevice(Action<bool, object?>? callbackFunction)
    {
        if (Client is not { } client)
        {
            callbackFunction?.Invoke(false, null);
            return;
        }
        // No id: the server unlinks the device identity this login used.
        client.UnlinkAndroidDeviceID(new UnlinkAndroidDeviceIDRequest(), _ => callbackFunction?.Invoke(true, null), _ => callbackFunction?.Invoke(false, null));
    }

    /// <summary>PlayFab answers every call with 1295 or 1191 while the title is closed.</summary>
    internal static bool IsMaintenanceError(PlayFabError? error)
        => error?.Error is PlayFabErrorCode.APIRequestsDisabledForTitle or PlayFabErrorCode.NotAuthorizedByTitle;

    private static PlayFabClient? Client => Core.GetService<PlayFabClientHost>()?.Client;

    /// <summary>The maintenance check asks for an uncompressed reply.</summary>
    private sealed record MaintenanceCheckArguments(bool respComp);
}
