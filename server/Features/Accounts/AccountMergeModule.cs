using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Functions;
using Server.Storage;

namespace Server.Features.Accounts;

/// <summary>"MasterAccountsMergeTitle": moves the caller's player data into the account whose identity the caller
/// proved in a recent link conflict. Answers a plain {"success","nkErrorCode"} map without the envelope; a repeated
/// merge succeeds and changes nothing.</summary>
public sealed class AccountMergeModule : IServerModule
{
    public const string MergeFunction = "MasterAccountsMergeTitle";

    public string Name => "AccountMerge";

    public void Register(ModuleBuilder module)
        => module.Function(MergeFunction, context => ValueTask.FromResult(Merge(context)), new FunctionOptions
        {
            WithoutEnvelope = true,
            Arguments = [FunctionArgument.Text("AccountFrom"), FunctionArgument.Text("AccountTo"), FunctionArgument.Text("GameTitleId")],
        });

    private static FunctionOutcome Merge(FunctionContext context)
    {
        string? Text(string key) => context.Parameters.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

        var options = context.Options;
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
            // The one function that writes beyond its caller's own data, so it reaches the store itself.
            refusal = context.Store.Merge(from!, to!, context.Now - options.MergeConflictWindow, context.Now) switch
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
