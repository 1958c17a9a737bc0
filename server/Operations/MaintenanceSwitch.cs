using Vendors.PlayFab;

namespace Server.Operations;

/// <summary>While on, every service call is answered with the chosen maintenance code.</summary>
public sealed class MaintenanceSwitch
{
    private volatile object? code;

    public MaintenanceSwitch(int? initialCode)
    {
        if (initialCode is int value)
            Set(true, value);
    }

    public PlayFabErrorCode? Code => (PlayFabErrorCode?)code;

    public void Set(bool enabled, int errorCode = (int)PlayFabErrorCode.APIRequestsDisabledForTitle)
    {
        if (!enabled)
        {
            code = null;
            return;
        }
        if (errorCode != (int)PlayFabErrorCode.APIRequestsDisabledForTitle && errorCode != (int)PlayFabErrorCode.NotAuthorizedByTitle)
            throw new ArgumentOutOfRangeException(nameof(errorCode), errorCode, "The maintenance code must be 1295 (APIRequestsDisabledForTitle) or 1191 (NotAuthorizedByTitle).");
        code = (PlayFabErrorCode)errorCode;
    }
}
