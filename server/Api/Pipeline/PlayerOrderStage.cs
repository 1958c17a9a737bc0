using Microsoft.AspNetCore.Http;
using Server.Hosting;

namespace Server.Api;

/// <summary>Runs a player's calls one at a time, in the order they arrived (across instances sharing a database too;
/// a call that only reads keeps its order on this instance only).</summary>
internal static class PlayerOrderStage
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        if (BackendCall.Of(context).Caller is not { } caller)
        {
            await next(context);
            return;
        }
        var shared = context.GetEndpoint()!.Metadata.GetMetadata<ReadOnlyOperation>() == null;
        await using (await services.Locks.AcquireAsync(caller.PlayFabId, context.RequestAborted, shared))
            await next(context);
    }
}
