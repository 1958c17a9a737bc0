using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>/CloudScript/ExecuteFunction (entity token): every feature module's functions come through here.</summary>
internal static class CloudScriptEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, BackendServices services)
    {
        // A function that declares it answers during maintenance gets past the switch; the entity token is checked first.
        var exemption = new MaintenanceExemption(context =>
            BackendCall.Of(context).Request is ExecuteFunctionRequest { FunctionName: { } name } && services.Functions.Find(name)?.AnswersDuringMaintenance == true);

        routes.MapGroup("/CloudScript")
            .MapOperation<ExecuteFunctionRequest>("/ExecuteFunction", async c => (object)await services.Executor.ExecuteAsync(c.Player, c.Request, c.Http.RequestAborted))
            .RequireEntityToken()
            .WithMetadata(exemption);
    }
}
