using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Api;
using Server.Hosting;

namespace Server.Features.ModuleVersions;

/// <summary>
/// The installer backend of the tester console's module-version check: "POST /api/v2/modules/version-report" answers
/// for each reported module the table of the title data "moduleVersions" knows its installed release's date and
/// status and the newer public releases. Public, throttled per address, answering during maintenance; it writes nothing.
/// </summary>
public sealed class ModuleVersionsModule : IServerModule
{
    public const string ReportPath = "/api/v2/modules/version-report";

    public string Name => "ModuleVersions";

    public void Register(ModuleBuilder module) => module
        .TitleData(ModuleVersionTable.TitleDataKey, ModuleVersionTable.Problem)
        .Routes(Map);

    private static void Map(IEndpointRouteBuilder routes, BackendServices services) =>
        routes.MapPost(ReportPath, async context =>
        {
            VersionReport report;
            try
            {
                var body = await RequestBodies.ReadAsync(context.Request, VersionReport.MaxBodyBytes, context.RequestAborted);
                report = VersionReport.Parse(body);
            }
            catch (ApiException e) when (e.HttpStatus == StatusCodes.Status413PayloadTooLarge)
            {
                await Refuse(context, $"The body is over {VersionReport.MaxBodyBytes} bytes.");
                return;
            }
            catch (FormatException e)
            {
                await Refuse(context, e.Message);
                return;
            }
            var text = services.TitleData.Get([ModuleVersionTable.TitleDataKey]).GetValueOrDefault(ModuleVersionTable.TitleDataKey);
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "application/json; charset=utf-8";
            await context.Response.WriteAsync(ModuleVersionTable.Parse(text).Reply(report).ToJsonString());
        }).Public().AnswersDuringMaintenance();

    private static async Task Refuse(HttpContext context, string message)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(message);
    }
}
