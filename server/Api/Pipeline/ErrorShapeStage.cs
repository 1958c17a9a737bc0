using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Every refusal and every fault leaves in the service's error shape.</summary>
internal static class ErrorShapeStage
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        try
        {
            await next(context);
        }
        catch (ApiException e)
        {
            await ApiReplies.WriteErrorAsync(context, e);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's refusal met while an endpoint read the request: its status stays.
            await ApiReplies.WriteErrorAsync(context, PlayFabErrorCode.InvalidRequest, e.StatusCode, $"The request could not be read: {e.Message}");
        }
        catch (Exception e)
        {
            services.Logger.LogError(e, "Unexpected fault in {Method} {Path}", context.Request.Method, SafePath(context.Request.Path));
            await ApiReplies.WriteErrorAsync(context, PlayFabErrorCode.InternalServerError, 500, "The server met an internal error; the call changed nothing it could not finish.");
        }
    }

    /// <summary>A path fit for a log line or a message: capability addresses carry tokens, and those are cut off.</summary>
    public static string SafePath(PathString path)
    {
        var text = path.Value ?? "";
        foreach (var prefix in new[] { FileEndpoints.DownloadPrefix, FileEndpoints.UploadPrefix })
        {
            if (text.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
                return text[..prefix.Length] + "...";
        }
        return text.Length > 120 ? text[..120] + "..." : text;
    }
}
