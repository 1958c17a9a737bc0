using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Functions;

namespace Server.Features.PlayerProfile;

/// <summary>
/// Players' public profiles: "GetPlayerProfile" {"playerID"} answers the named player's card from the public
/// projection, which every writing call and every refresh keeps up to date with the caller's own records, and the
/// guild id from the guild tables, whose membership rows are public and committed by whoever changed them. An
/// unknown or malformed id fails with "playerNotFound". The call counts against the caller's own request allowance,
/// like every call of a session.
/// </summary>
public sealed class PlayerProfileModule : IServerModule
{
    public const string FunctionName = "GetPlayerProfile";
    public const string PlayerNotFound = "playerNotFound";
    public const int MaxIdLength = 64;

    public string Name => "PlayerProfile";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        module
            .Projection(PlayerProfileProjection.Name)
            .AtRefresh(context =>
            {
                PlayerProfileProjection.Update(context, catalog);
                return ValueTask.CompletedTask;
            })
            .BeforeCommit(context => PlayerProfileProjection.Update(context, catalog))
            .Function(FunctionName, context => Get(context, catalog), new FunctionOptions { Arguments = [FunctionArgument.Text("playerID")] });
    }

    private static ValueTask<FunctionOutcome> Get(FunctionContext context, ModuleCatalog catalog)
    {
        var id = context.Parameters.ValueKind == JsonValueKind.Object && context.Parameters.TryGetProperty("playerID", out var value)
            && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (!IsWellFormed(id))
            return ValueTask.FromResult(FunctionOutcome.Fail(PlayerNotFound));
        // The caller's own card may have changed in this very call's refresh; others' only through their own calls,
        // but for what other players' calls change too (a guild's members: an accepted request, a removal, a guild's
        // last member leaving), read again so it follows them at once.
        var reply = id == context.PlayFabId ? PlayerProfileProjection.Build(context, catalog) : PlayerProfileProjection.Answer(context, catalog, id!);
        return ValueTask.FromResult(reply is null ? FunctionOutcome.Fail(PlayerNotFound) : FunctionOutcome.Ok(reply));
    }

    private static bool IsWellFormed(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxIdLength && id.All(char.IsAsciiLetterOrDigit);
}
