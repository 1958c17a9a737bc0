using Server.Functions;

namespace Server.Features.Debug;

/// <summary>"DebugEcho": answers its parameter object exactly as the client wrote it, so tests see what arrived.</summary>
public sealed class DebugModule : IServerModule
{
    public const string EchoFunction = "DebugEcho";

    public string Name => "Debug";

    public void Register(ModuleBuilder module)
        => module.Function(EchoFunction, context => ValueTask.FromResult(FunctionOutcome.Ok(context.Parameters.GetRawText())), new FunctionOptions { DebugOnly = true });
}
