using Server.Api;
using Server.Functions;

namespace Server.Features.Debug;

/// <summary>
/// "DebugEcho": answers its parameter object exactly as the client wrote it, so tests see what arrived.
/// "POST /Admin/FailFunction" ({"Name", "Count", "ErrorMessage"}): the next Count calls of the function fail with
/// the message, as a server fault would (Count 0 clears). Both exist only on a server started with --debug.
/// </summary>
public sealed class DebugModule : IServerModule
{
    public const string EchoFunction = "DebugEcho";
    public const string FailFunctionPath = "/Admin/FailFunction";

    public sealed record FailFunctionRequest(string? Name, int Count, string? ErrorMessage);

    public string Name => "Debug";

    public void Register(ModuleBuilder module) => module
        .Function(EchoFunction, context => ValueTask.FromResult(FunctionOutcome.Ok(context.Parameters.GetRawText())), new FunctionOptions { DebugOnly = true })
        .Routes((routes, services) => routes.MapOperation<FailFunctionRequest>(FailFunctionPath, c =>
        {
            var name = Check.Text(c.Request.Name, "Name", 128);
            if (c.Request.Count < 0 || c.Request.Count > 1000)
                throw ApiException.InvalidParams("Count must be 0 to 1000.");
            var message = Check.OptionalText(c.Request.ErrorMessage, "ErrorMessage", 256) ?? $"The function '{name}' was made to fail.";
            services.Executor.Faults.Set(name, c.Request.Count, message);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance());
}
