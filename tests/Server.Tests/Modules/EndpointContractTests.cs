/*
 * Pins down which endpoints answer without a session and the rule that each endpoint declares
 * exactly one access. Two of the tests build the host over a temporary folder, with the server's
 * own modules plus any the test adds, and look at the endpoints or at the error the build throws.
 * The last test starts a real backend and calls a module's public route over HTTP.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Api;
using Server.Features;
using Server.Functions;
using Server.Hosting;

namespace Server.Tests;

[ParallelSafe]
public sealed class EndpointContractTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own data
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-endpoints-").FullName;

    /// <summary>
    /// Port 0 lets the system pick a free port. Test modules come after the server's own, so the
    /// access rule is checked over both together.
    /// </summary>
    private (WebApplication App, BackendServices Services) Build(params IServerModule[] modules)
        => BackendHost.Build(new ServerOptions { Urls = new() { "http://127.0.0.1:0" }, DataDirectory = folder, Debug = true }, new FunctionRegistry(), _ => { }, ServerModules.All.Concat(modules).ToList());

    [Fact]
    public async Task Every_endpoint_declares_exactly_one_access_and_only_these_are_public()
    {
        var (app, services) = Build();
        // The inner using ends first: the services are disposed before the app, and both before
        // Dispose deletes the data folder.
        await using (app)
        using (services)
        {
            var endpoints = BackendHost.Endpoints(app);
            // On an empty list the loop below would pass without checking anything.
            Assert.NotEmpty(endpoints);
            foreach (var endpoint in endpoints)
                Assert.Single(endpoint.Metadata.GetOrderedMetadata<EndpointAccessMetadata>());
            // Each endpoint outside the session check becomes "METHOD pattern access". Ordinal
            // order puts capitals before small letters, so "/Time/Date" precedes "/pubsub/client";
            // a new entry in the expected list must go in its ordinal place. Single also fails for
            // an endpoint that takes several HTTP methods.
            var open = endpoints
                .Where(e => !e.Metadata.GetMetadata<EndpointAccessMetadata>()!.IsSessionChecked)
                .Select(e => $"{e.Metadata.GetMetadata<IHttpMethodMetadata>()!.HttpMethods.Single()} {e.RoutePattern.RawText} {e.Metadata.GetMetadata<EndpointAccessMetadata>()!.Access}")
                .Order(StringComparer.Ordinal);
            Assert.Equal(new[]
            {
                "GET /Admin/CrossPromo/Tracking LocalAdmin",
                "GET /Content/Files/{**path} Public",
                "GET /Content/Packs/{file} Public",
                "GET /Content/catalog.json Public",
                "GET /CrossPromo/Track/click/{creativeId} Public",
                "GET /CrossPromo/Track/hop/{creativeId} Public",
                "GET /CrossPromo/Track/impression/{creativeId} Public",
                "GET /File/Download/{token} Public",
                "GET /Time/Date Public",
                "GET /pubsub/client Public",
                "POST /Admin/CrossPromo/Script LocalAdmin",
                "POST /Admin/FailFunction LocalAdmin",
                "POST /Admin/Firebase/SetRemoteConfigValue LocalAdmin",
                "POST /Admin/HoldPack LocalAdmin",
                "POST /Admin/SetMaintenance LocalAdmin",
                "POST /Admin/SetPlayerTags LocalAdmin",
                "POST /Admin/SetTitleData LocalAdmin",
                "POST /Admin/SetWebConfiguratorDiff LocalAdmin",
                "POST /Admin/WebConfiguratorRequestCount LocalAdmin",
                "POST /Admin/WebConfiguratorUploads LocalAdmin",
                "POST /Client/LoginWithAndroidDeviceID Public",
                "POST /Client/LoginWithGoogleAccount Public",
                "POST /Client/LoginWithGooglePlayGamesServices Public",
                "POST /Firebase/RemoteConfig/Fetch Public",
                "POST /Firebase/RemoteConfig/Listen Public",
                "POST /GameServices/RequestServerAuthCode Public",
                "POST /api/runtime/MoreGamesQueue Public",
                "POST /api/runtime/queue Public",
                "POST /api/v1/runtime/get-diff Public",
                "POST /api/v1/runtime/get-diff-by-name Public",
                "POST /api/v2/modules/version-report Public",
                "PUT /File/Upload/{token} Public",
            }, open);
        }
    }

    /// <summary>
    /// Wraps a delegate as a module, so that a test can map routes inline.
    /// </summary>
    private sealed class RoutesModule(Action<IEndpointRouteBuilder> map) : IServerModule
    {
        public string Name => "Routes";

        public void Register(ModuleBuilder module) => module.Routes((routes, _) => map(routes));
    }

    [Theory]
    [InlineData(0, "declares no access")]
    [InlineData(2, "declares 2 accesses")]
    public void An_endpoint_without_exactly_one_access_stops_the_start(int declarations, string expected)
    {
        var error = Assert.Throws<ServerStartupException>(() => Build(new RoutesModule(routes =>
        {
            // With 0 declarations the route stays bare; with 2 it gets both a public and a
            // session-ticket access, and the message must state that number beside the route.
            var endpoint = routes.MapGet("/Content/catalog.json", (HttpContext _) => Task.CompletedTask);
            if (declarations == 2)
                endpoint.Public().RequireSessionTicket();
        })));
        Assert.Contains("/Content/catalog.json", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public async Task A_public_route_of_a_module_answers_in_its_own_shape_without_a_session()
    {
        // ASP.NET Core ranks a single-segment parameter such as {name} above a catch-all such as
        // {**path}, so this handler gets x.png even beside the content route of the same prefix.
        // The body text shows that the handler answered, since a 404 for an unmatched route would
        // not carry it.
        await using var backend = await TestBackend.StartAsync(modules: new[]
        {
            new RoutesModule(routes => routes.MapGet("/Content/Files/{name}", context =>
            {
                context.Response.StatusCode = 404;
                return context.Response.WriteAsync("no such file");
            }).Public().AnswersDuringMaintenance()),
        });
        using var response = await backend.Http.GetAsync(new Uri(backend.Address, "Content/Files/x.png"));
        Assert.Equal(404, (int)response.StatusCode);
        Assert.Equal("no such file", await response.Content.ReadAsStringAsync());
    }

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }
}
