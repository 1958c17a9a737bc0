namespace Tarvik.Backend.PlayFab;

// The await-tag queue: at most one call per tag in flight, "block_all" holding back every other tag, the newest
// waiting call of each tag parked, and a tagged failure dropping what waits and forcing a refresh.
public partial class PlayFabBackendService
{
    public const string DroppedByNewerCall = "Dropped: replaced by a newer call";

    private readonly HashSet<string> functionsInProgress = new(StringComparer.Ordinal);

    // In parking order; a replacing call takes the place of the one it replaces.
    private readonly OrderedDictionary<string, QueuedCall> awaitingFunctions = new(StringComparer.Ordinal);
    private bool functionAwaitingStarted;
    private bool waitForDataRefreshAfterFailedFunction;

    /// <summary>The text a parked call's failure callback gets when an earlier call of <paramref name="tag"/> failed.</summary>
    public static string DroppedByFailure(string tag) => $"Dropped: an earlier call of tag '{tag}' failed";

    internal void Start<T>(FunctionCall<T> call) => CallExecuteFunction(call);

    private void Park(QueuedCall call)
    {
        Raise(FunctionAwaitingStarted, nameof(FunctionAwaitingStarted));
        functionAwaitingStarted = true;
        if (awaitingFunctions.TryGetValue(call.AwaitType, out var replaced))
        {
            awaitingFunctions[call.AwaitType] = call;
            replaced.Drop(DroppedByNewerCall);
        }
        else
        {
            awaitingFunctions.Add(call.AwaitType, call);
        }
    }

    /// <summary>After a success: the tag is free; the next waiting call of it (or after "block_all", of the others) starts.</summary>
    private void UpdateFunctionsQueue(string awaitType)
    {
        if (awaitType == DefinedStrings.FunctionAwaitType_NO_AWAIT)
            return;
        functionsInProgress.Remove(awaitType);
        if (awaitType == DefinedStrings.FunctionAwaitType_BLOCK_ALL)
            TryCallNextFunctionsAfterBlockAll();
        else if (awaitingFunctions.Remove(awaitType, out var next))
            next.Start();
        TryTriggerFunctionAwaitingEnded();
    }

    private void TryCallNextFunctionsAfterBlockAll()
    {
        if (awaitingFunctions.Remove(DefinedStrings.FunctionAwaitType_BLOCK_ALL, out var blockAll))
        {
            blockAll.Start();
            return;
        }
        foreach (var (tag, call) in awaitingFunctions.ToList())
        {
            // A tag still in flight keeps its call parked until that call's outcome.
            if (functionsInProgress.Contains(tag))
                continue;
            awaitingFunctions.Remove(tag);
            call.Start();
        }
    }

    /// <summary>After a failure of a tagged call: everything parked is dropped, and the user data and currencies are
    /// refreshed before the awaiting indication may end.</summary>
    private void OnFunctionFailedCallback(string awaitType)
    {
        if (awaitType == DefinedStrings.FunctionAwaitType_NO_AWAIT)
            return;
        functionsInProgress.Remove(awaitType);
        var dropped = awaitingFunctions.Values.ToList();
        awaitingFunctions.Clear();
        if (!waitForDataRefreshAfterFailedFunction)
        {
            if (!functionAwaitingStarted)
            {
                functionAwaitingStarted = true;
                Raise(FunctionAwaitingStarted, nameof(FunctionAwaitingStarted));
            }
            waitForDataRefreshAfterFailedFunction = true;
            IntervalDataForcedFlags.Add(IntervalDataRefreshFlags.intervalDataFlagUserData);
            IntervalDataForcedFlags.Add(IntervalDataRefreshFlags.intervalDataFlagCurrencyData);
            IntervalDataForceRequest = true;
        }
        // The queue is settled first, so a call made from a drop callback is admitted as any other.
        var reason = DroppedByFailure(awaitType);
        foreach (var call in dropped)
            call.Drop(reason);
    }

    private void TryTriggerFunctionAwaitingEnded()
    {
        if (!functionAwaitingStarted || waitForDataRefreshAfterFailedFunction || functionsInProgress.Count > 0)
            return;
        functionAwaitingStarted = false;
        Raise(FunctionAwaitingEnded, nameof(FunctionAwaitingEnded));
    }
}
