using System.Net;
using Microsoft.AspNetCore.Http;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Finds the endpoint's declared access. No endpoint is a 404; the router's own "method not allowed"
/// endpoint (the only one that declares nothing, since every mapped one is checked at start) is a 405.</summary>
internal static class AccessStage
{
    private const string MethodNotAllowedEndpoint = "405 HTTP Method Not Supported";

    public static async Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        var endpoint = context.GetEndpoint()
            ?? throw new ApiException(PlayFabErrorCode.InvalidAPIEndpoint, $"No operation answers '{ErrorShapeStage.SafePath(context.Request.Path)}'.", 404);
        var access = endpoint.Metadata.GetMetadata<EndpointAccessMetadata>();
        if (access == null)
        {
            if (endpoint.DisplayName != MethodNotAllowedEndpoint || endpoint.RequestDelegate == null)
                throw new InvalidOperationException($"The endpoint {EndpointContract.Describe(endpoint)} declares no access.");
            // It sets the status and the Allow header; the body is ours.
            await endpoint.RequestDelegate(context);
            throw new ApiException(PlayFabErrorCode.InvalidRequest, $"This address answers {context.Response.Headers.Allow} only.", 405);
        }
        if (access.Access == EndpointAccess.LocalAdmin)
        {
            if (!services.Options.Debug)
                throw new ApiException(PlayFabErrorCode.InvalidAPIEndpoint, "The admin endpoints exist only on a server started with --debug.", 404);
            if (context.Connection.RemoteIpAddress is { } remote && !IPAddress.IsLoopback(remote))
                throw ApiException.NotAuthorized("The admin endpoints answer only calls from this machine.");
        }
        await next(context);
    }

    public static EndpointAccessMetadata Of(HttpContext context) => context.GetEndpoint()!.Metadata.GetMetadata<EndpointAccessMetadata>()!;
}
