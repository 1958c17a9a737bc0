/*
 * Runs one cloud function call from request to reply. ExecuteAsync refuses a bad request before
 * the handler runs, then gives the handler a FunctionContext that gathers writes, publications and
 * locks. The order after the handler matters: commit steps, the store's transaction, release of
 * the locks, publications, then the call log if the transaction did not already hold the record. A
 * failure in the handler or the commit becomes a failed outcome that is still logged and answered,
 * while ApiException and the caller's own cancellation leave the method unlogged.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Server.Data;
using Server.Api;
using Server.Hosting;
using Server.PubSub;
using Server.Sessions;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Functions;

/// <summary>Runs CloudScript ExecuteFunction: checks the request, finds the handler, applies its writes in one
/// transaction, wraps its result in the reply envelope and logs the call: in the writes' own transaction when the
/// function wrote, else through the background <see cref="FunctionCallLog"/>, so a call that writes nothing waits
/// for no disk.</summary>
public sealed class FunctionExecutor
{
    /// <summary>The argument by which a debug caller runs a function as another player.</summary>
    public const string ImpersonationKey = "impersonatePlayFabId";

    private readonly IBackendStore store;
    private readonly FunctionRegistry registry;
    private readonly SharedTitleData titleData;
    private readonly TimeProvider time;
    private readonly ServerOptions options;
    private readonly FunctionCallLog callLog;
    private readonly ILogger logger;
    private readonly Func<bool>? underMaintenance;
    private readonly Operations.PlayerLocks sharedLocks;
    /// <summary>
    /// Null when the server has no hub; what a call publishes is then dropped without an error.
    /// </summary>
    private readonly PubSubHub? pubSub;

    /// <param name="underMaintenance">Whether the maintenance switch is on, for the functions that answer during it.</param>
    public FunctionExecutor(IBackendStore store, FunctionRegistry registry, SharedTitleData titleData, TimeProvider time, ServerOptions options, FunctionCallLog callLog, ILogger logger, Func<bool>? underMaintenance = null, PubSubHub? pubSub = null)
    {
        this.pubSub = pubSub;
        this.underMaintenance = underMaintenance;
        this.store = store;
        // One instance for the executor's whole life, passed to each context, so concurrent calls
        // share the same locks.
        sharedLocks = new Operations.PlayerLocks(store);
        this.callLog = callLog;
        this.registry = registry;
        this.titleData = titleData;
        this.time = time;
        this.options = options;
        this.logger = logger;
    }

    /// <summary>Failures set up through /Admin/FailFunction (--debug only).</summary>
    public FunctionFaults Faults { get; } = new();

    public async Task<ExecuteFunctionResult> ExecuteAsync(Caller caller, ExecuteFunctionRequest request, CancellationToken cancellation)
    {
        var name = Check.Text(request.FunctionName, "FunctionName", 128);
        if (request.Entity != null && request.Entity.Id != caller.Account.EntityId)
            throw ApiException.NotAuthorized("The entity is not the caller's: functions run as the logged-in player.");
        // From here on the parameters are a JSON object, even when the request sent none, so the
        // lookups below need no null case.
        var parameters = Parameters(request.FunctionParameter);

        var registration = registry.Find(name)
            ?? throw new ApiException(PlayFabErrorCode.CloudScriptFunctionNotFound, $"No cloud function is named '{name}'.");
        if (registration.DebugOnly && !options.Debug)
            throw ApiException.NotAuthorized($"'{name}' is a debug function: it runs only on a server started with --debug.");

        // The account the function runs as and writes to. It is the caller's own unless a debug
        // server is given an impersonated id, and the log record and the writes then carry the
        // impersonated player.
        var account = caller.Account;
        if (parameters.ValueKind == JsonValueKind.Object && parameters.TryGetProperty(ImpersonationKey, out var impersonated))
        {
            if (!options.Debug)
                throw ApiException.NotAuthorized($"'{ImpersonationKey}' is honoured only on a server started with --debug.");
            if (impersonated.ValueKind != JsonValueKind.String)
                throw ApiException.InvalidParams($"FunctionParameter.{ImpersonationKey} must be a player id text.");
            account = store.GetAccount(impersonated.GetString()!)
                ?? throw new ApiException(PlayFabErrorCode.AccountNotFound, $"No player has the id '{impersonated.GetString()}'.");
        }

        bool compress = false;
        if (parameters.ValueKind == JsonValueKind.Object && parameters.TryGetProperty("respComp", out var respComp))
        {
            // Only the JSON literals count: the text "true", the number 1 and null are refused. An
            // absent respComp leaves compression off.
            compress = respComp.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw ApiException.InvalidParams("FunctionParameter.respComp must be true or false."),
            };
        }
        // The kind first: TryGetInt32 throws on anything but a number.
        if (parameters.ValueKind == JsonValueKind.Object && parameters.TryGetProperty("serverVersion", out var version) && (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out _)))
            throw ApiException.InvalidParams("FunctionParameter.serverVersion must be a whole number.");

        // The timestamp serves only to measure the duration; the UTC time below is read once, so
        // the context, the writes and the log record of a call carry the same moment.
        var started = time.GetTimestamp();
        var now = time.GetUtcNow().UtcDateTime;
        // The token hash goes along only when the function runs as the caller's own account; an
        // impersonated run gets null. The token kind is the caller's in both cases.
        var context = new FunctionContext(store, registry, titleData, options, name, account, parameters, now, cancellation, underMaintenance, sharedLocks) { PubSub = pubSub, Log = logger, TokenHash = account == caller.Account ? caller.TokenHash : null, TokenKind = caller.TokenKind };
        FunctionOutcome outcome;
        // Zero also means "not measured yet" to the general catch below, which then measures up to
        // the failure.
        int elapsed = 0;
        bool logged = false;
        try
        {
            // A fault set for the function replaces the handler's run. Its outcome keeps no
            // writes, so the commit below is skipped and the call is logged as failed.
            outcome = FaultTaken(name, out var fault) ? FunctionOutcome.Fail(fault) : await registration.Handler(context);
            // The function's own time, up to its writes; the reply and the log give the same figure.
            elapsed = Elapsed(started);
            // KeepsWrites rather than Success: a refusal made with Recorded commits its writes
            // too, yet publishes nothing because Success is false.
            if (outcome.KeepsWrites && !context.Writes.IsEmpty)
            {
                // Steps run before the writes are applied, so what they add joins the same
                // transaction. One that throws ends in the catch below with nothing applied.
                foreach (var step in registry.CommitSteps)
                    step(context);
                try
                {
                    var caps = UserDataLimits.Caps(titleData, options);
                    // The log record goes in with the writes, so only Applied sets logged. On the
                    // other outcomes the call turns into a failure and is logged through the call
                    // log further down.
                    switch (store.ApplyPlayerWrites(account.PlayFabId, context.Writes, now, caps, new FunctionCallRecord(account.PlayFabId, name, now, elapsed, outcome.Success)))
                    {
                        case PlayerWriteOutcome.Applied:
                            logged = true;
                            break;
                        case PlayerWriteOutcome.TooManyKeys:
                            outcome = FunctionOutcome.Fail($"The function '{name}' would give the player more than {caps.MaxKeys} user-data keys; nothing was written.", nameof(PlayFabErrorCode.PlayerDataTooManyKeys));
                            break;
                        default:
                            outcome = FunctionOutcome.Fail($"The function '{name}' would take the player's user data past its {options.MaxUserDataBytes} bytes; nothing was written.", nameof(PlayFabErrorCode.PlayerDataTooLarge));
                            break;
                    }
                }
                catch (System.Data.Common.DbException e) when (context.OnUniqueConflict != null && IsUniqueConflict(e))
                {
                    // The handler chose this outcome in advance for losing a race on a unique key.
                    // It may be a success, so the publications are cleared: otherwise they would
                    // announce writes that were never committed.
                    outcome = context.OnUniqueConflict;
                    context.Publications.Clear();
                }
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // Caught apart so that the general catch does not turn the caller's cancellation into
            // a function failure. A cancellation from another source does end there.
            throw;
        }
        catch (ApiException)
        {
            // The arguments did not fit the function's record: the caller's fault, answered as such.
            throw;
        }
        catch (Exception e)
        {
            // The exception goes to the log only; the reply names just the function.
            logger.LogError(e, "Cloud function {Function} failed for player {Player}", name, account.PlayFabId);
            outcome = FunctionOutcome.Fail($"The function '{name}' failed on the server.");
            if (elapsed == 0)
                elapsed = Elapsed(started);
        }
        finally
        {
            // Runs on the rethrown paths too, and after the commit, so the locks cover the writes
            // until they are stored.
            await context.ReleaseLocksAsync();
        }
        // What the call publishes goes out only once its writes are committed: into each socket's own queue, so the
        // reply waits on no socket, and a delivery that fails never fails the committed call.
        if (outcome.Success && pubSub != null && context.Publications.Count > 0)
        {
            try
            {
                await pubSub.ApplyAsync(context.Publications);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                logger.LogWarning("What {Function} of {Player} published after its commit was not delivered: {Error}", name, account.PlayFabId, e.Message);
            }
        }
        if (!logged)
            await callLog.AppendAsync(new FunctionCallRecord(account.PlayFabId, name, now, elapsed, outcome.Success));

        // A direct function answers its bare JSON, with "null" for a success without data; the
        // others get the envelope, the only form that honours respComp.
        string resultJson = registration.Direct
            ? (outcome.Success ? outcome.Data ?? "null" : DirectFailure(outcome))
            : FunctionResultEnvelope.Build(outcome, compress);
        return new ExecuteFunctionResult { FunctionName = name, FunctionResult = resultJson, ExecutionTimeMilliseconds = elapsed };
    }

    /// <summary>SQLite's constraint failure on a unique or primary key, PostgreSQL's unique violation.</summary>
    private static bool IsUniqueConflict(System.Data.Common.DbException e) => e switch
    {
        Microsoft.Data.Sqlite.SqliteException sqlite => sqlite.SqliteErrorCode == 19 && sqlite.SqliteExtendedErrorCode is 1555 or 2067,
        Npgsql.PostgresException postgres => postgres.SqlState == Npgsql.PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    /// <summary>
    /// The cast drops the fraction: 0.9 ms gives 0 and 12.7 ms gives 12.
    /// </summary>
    private int Elapsed(long started) => (int)time.GetElapsedTime(started).TotalMilliseconds;

    private bool FaultTaken(string name, out string message)
    {
        // Set first because the && skips TryTake on a server without --debug, and the out value
        // must be assigned either way.
        message = "";
        return options.Debug && Faults.TryTake(name, out message);
    }

    /// <summary>
    /// Shared by the calls without parameters; it belongs to no disposable document, so it stays
    /// readable.
    /// </summary>
    private static readonly JsonElement NoParameters = JsonSerializer.SerializeToElement(new Dictionary<string, object>());

    private static JsonElement Parameters(string? raw)
    {
        // A missing parameter and the JSON text null both mean no parameters; an array, text or
        // number is refused.
        if (raw == null)
            return NoParameters;
        // The document is disposed on return, hence the Clone below: without it, reading the
        // element later would throw.
        using var document = JsonDocument.Parse(raw);
        return document.RootElement.ValueKind switch
        {
            JsonValueKind.Object => document.RootElement.Clone(),
            JsonValueKind.Null => NoParameters,
            _ => throw ApiException.InvalidParams("FunctionParameter must be a JSON object."),
        };
    }

    /// <summary>
    /// Carries the error message alone, as {"success":false,"nkErrorCode":"..."}; ErrorData is not
    /// sent.
    /// </summary>
    private static string DirectFailure(FunctionOutcome outcome)
        => JsonSerializer.Serialize(new Dictionary<string, object?> { ["success"] = false, ["nkErrorCode"] = outcome.ErrorMessage ?? "" });
}
