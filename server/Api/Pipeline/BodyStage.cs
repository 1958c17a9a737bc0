using Microsoft.AspNetCore.Http;
using Server.Hosting;

namespace Server.Api;

/// <summary>Reads and checks an operation's body before the player's queue is entered, so a slow upload holds no
/// other call of the same player.</summary>
internal static class BodyStage
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        if (context.GetEndpoint()!.Metadata.GetMetadata<OperationBody>() is { } body)
        {
            var bytes = await RequestBodies.ReadAsync(context.Request, body.MaxBytes ?? services.Options.MaxJsonBodyBytes, context.RequestAborted);
            BackendCall.Of(context).Request = RequestBodies.ReadJson(bytes, body.RequestType);
        }
        await next(context);
    }
}
