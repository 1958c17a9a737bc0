using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Hosting;

namespace Server.Api;

/// <summary>Checks every mapped endpoint before the server starts: each declares exactly one access, so an endpoint
/// added without the session check cannot go unnoticed.</summary>
public static class EndpointContract
{
    public static IReadOnlyList<RouteEndpoint> Endpoints(IEndpointRouteBuilder routes)
        => routes.DataSources.SelectMany(source => source.Endpoints).OfType<RouteEndpoint>().ToList();

    public static void Verify(IEndpointRouteBuilder routes)
    {
        foreach (var endpoint in routes.DataSources.SelectMany(source => source.Endpoints))
        {
            int declared = endpoint.Metadata.GetOrderedMetadata<EndpointAccessMetadata>().Count;
            if (declared != 1)
                throw new ServerStartupException($"The endpoint {Describe(endpoint)} declares {(declared == 0 ? "no access" : $"{declared} accesses")}: give it exactly one of .Public(), .LocalAdmin(), .RequireSessionTicket() or .RequireEntityToken().");
        }
    }

    public static string Describe(Endpoint endpoint)
    {
        var methods = endpoint.Metadata.GetMetadata<IHttpMethodMetadata>()?.HttpMethods ?? new[] { "*" };
        var pattern = (endpoint as RouteEndpoint)?.RoutePattern.RawText ?? endpoint.DisplayName;
        return $"'{string.Join(",", methods)} {pattern}'";
    }
}
