using Microsoft.AspNetCore.Http;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>While the switch is on, answers the maintenance code, unless the endpoint (or the function called)
/// declares it answers during maintenance. After the session check, so a forged session learns nothing.</summary>
internal static class MaintenanceStage
{
    public static Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        if (services.Maintenance.Code is PlayFabErrorCode code)
        {
            var exemptions = context.GetEndpoint()!.Metadata.GetOrderedMetadata<MaintenanceExemption>();
            if (!exemptions.Any(e => e.Applies(context)))
                throw new ApiException(code, "The game is closed for maintenance; try again later.", 400);
        }
        return next(context);
    }
}
