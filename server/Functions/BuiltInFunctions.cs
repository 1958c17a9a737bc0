using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Hosting;
using Server.Storage;

namespace Server.Functions;

/// <summary>The functions the service itself answers: the account merge, the maintenance check and a debug echo.</summary>
public static class BuiltInFunctions
{
    public const string MergeFunction = "MasterAccountsMergeTitle";
    public const string MaintenanceFunction = "CheckMaintenanceStatus";
    public const string EchoFunction = "DebugEcho";

    public static void Register(FunctionRegistry registry, IBackendStore store, ServerOptions options)
    {
        registry.RegisterDirect(MergeFunction, context => ValueTask.FromResult(Merge(context, store, options)));
        // While maintenance is on this function is never reached: every call gets the maintenance error first.
        registry.Register(MaintenanceFunction, _ => ValueTask.FromResult(FunctionOutcome.Ok("false")));
        registry.Register(EchoFunction, context => ValueTask.FromResult(FunctionOutcome.Ok(context.Parameters.GetRawText())));
    }

    /// <summary>Moves the caller's player data into the account whose identity the caller proved in a recent link
    /// conflict. Answers a plain {"success","nkErrorCode"} map; a repeated merge succeeds and changes nothing.</summary>
    private static FunctionOutcome Merge(FunctionContext context, IBackendStore store, ServerOptions options)
    {
        string? Text(string key) => context.Parameters.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

        var from = Text("AccountFrom");
        var to = Text("AccountTo");
        var title = Text("GameTitleId");
        string? refusal = null;
        if (from == null || to == null || from.Length > 32 || to.Length > 32)
            refusal = "InvalidArguments";
        else if (title != options.TitleId)
            refusal = "InvalidTitleId";
        else if (from != context.PlayFabId)
            refusal = "NotAccountOwner";
        if (refusal == null)
        {
            refusal = store.Merge(from!, to!, context.Now - options.MergeConflictWindow, context.Now) switch
            {
                MergeOutcome.Merged or MergeOutcome.AlreadyMerged => null,
                MergeOutcome.UnknownAccount => "AccountNotFound",
                MergeOutcome.NoRecentConflict => "NoRecentLinkConflict",
                MergeOutcome.TargetHoldsData => "TargetAccountHasData",
                _ => "AlreadyMerged",
            };
        }
        var reply = new JsonObject { ["success"] = refusal == null, ["nkErrorCode"] = refusal ?? "" };
        return FunctionOutcome.Ok(reply);
    }
}
