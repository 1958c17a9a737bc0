/*
 * Ties the socket hub to the server: registration declares the hub's token table for SQLite and
 * Postgres, a session function that replies with the address from its context, and a route that
 * leaves the whole connection to the hub.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.Extensions.DependencyInjection;
using Server.Api;
using Server.Functions;
using Server.PubSub;

namespace Server.Features.PubSub;

/// <summary>The live socket: "WebPubSubGetClientAccessUrl" hands out a single-use address for the caller's session,
/// "/pubsub/client" upgrades it.</summary>
public sealed class PubSubModule : IServerModule
{
    public string Name => "PubSub";

    public void Register(ModuleBuilder module) => module
        .Table(sqlite: PubSubHub.TokensTableSqlite, postgres: PubSubHub.TokensTablePostgres)
        .Function("WebPubSubGetClientAccessUrl", AccessUrl)
        .Routes((routes, services) =>
        {
            // Set before the route below is mapped, so the hub holds the server by the time that
            // route can pass it a request.
            services.PubSub.Server = routes.ServiceProvider.GetRequiredService<IServer>();
            routes.MapGet("/pubsub/client", http => services.PubSub.AcceptAsync(http)).Public();
        });

    /// <summary>
    /// A null address from the context becomes the "pubSubUnavailable" failure, so a successful
    /// reply carries a non-null "url".
    /// </summary>
    private static ValueTask<FunctionOutcome> AccessUrl(FunctionContext context) =>
        ValueTask.FromResult(context.PubSubAccessUrl() is { } url
            ? FunctionOutcome.Ok(new JsonObject { ["url"] = url })
            : FunctionOutcome.Fail("pubSubUnavailable", "The live socket is offered only to a session of this server."));
}
