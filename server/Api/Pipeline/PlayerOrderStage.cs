using Microsoft.AspNetCore.Http;
using Server.Hosting;

namespace Server.Api;

/// <summary>Runs a player's calls one at a time, in the order they arrived (across instances sharing a database too).</summary>
internal static class PlayerOrderStage
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        if (BackendCall.Of(context).Caller is not { } caller)
        {
            await next(context);
            return;
        }
        await using (await services.Locks.AcquireAsync(caller.PlayFabId, context.RequestAborted))
            await next(context);
    }
}
