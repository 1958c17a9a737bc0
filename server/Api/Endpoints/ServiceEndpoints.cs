using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.GameServices;
using Server.Hosting;

namespace Server.Api;

/// <summary>The other servers the game calls: the date for trusted time and the sign-in stand-in's code request.</summary>
internal static class ServiceEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, BackendServices services)
    {
        routes.MapGet("/Time/Date", context =>
        {
            context.Response.ContentType = "text/plain; charset=utf-8";
            return context.Response.WriteAsync(services.Options.TimeProvider.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), context.RequestAborted);
        }).Public().AnswersDuringMaintenance();

        routes.MapOperation<RequestServerAuthCodeRequest>("/GameServices/RequestServerAuthCode",
            c => GameServicesEndpoints.RequestServerAuthCode(services.GameServices, c.Request), maxBodyBytes: 64 * 1024).Public().AnswersDuringMaintenance();
    }
}
