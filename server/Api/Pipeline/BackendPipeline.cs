using Microsoft.AspNetCore.Builder;
using Server.Hosting;

namespace Server.Api;

/// <summary>The stages every call passes, once and in this order, whatever endpoint it reaches: the error shape
/// around everything, routing, the endpoint's declared access, throttling, the session check, the body read and
/// checked, the maintenance switch, the player's queue, then the endpoint. An endpoint cannot skip a stage; it only
/// declares what the stages need (its access, its body type, a maintenance exemption).</summary>
public static class BackendPipeline
{
    public static void Use(WebApplication app, BackendServices services)
    {
        app.Use(next => context => ErrorShapeStage.InvokeAsync(context, next, services));
        app.UseWebSockets();
        app.UseRouting();
        app.Use(next => context => AccessStage.InvokeAsync(context, next, services));
        app.Use(next => context => ThrottleStage.InvokeAsync(context, next, services));
        app.Use(next => context => SessionStage.InvokeAsync(context, next, services));
        app.Use(next => context => BodyStage.InvokeAsync(context, next, services));
        app.Use(next => context => MaintenanceStage.InvokeAsync(context, next, services));
        app.Use(next => context => PlayerOrderStage.InvokeAsync(context, next, services));
    }
}
