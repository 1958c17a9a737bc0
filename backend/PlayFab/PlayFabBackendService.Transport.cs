/*
 * Sends cloud functions, holding tagged ones apart, and turns replies into callbacks and events.
 * ExecuteFunction either parks a call or passes it to CallExecuteFunction, which reserves the tag
 * in functionsInProgress and, after an optional delay, reaches ExecuteServerFunction. Control
 * comes back through OnFunctionResult or OnFunctionError; failures met before sending join the
 * same error path through FailLater. Both handlers also report to the await-tag queue, because a
 * tag left reserved keeps later calls with that tag parked.
 */
using System.Globalization;
using Vendors.PlayFab;
using Veltrane;
using Veltrane.Diagnostics;
using Veltrane.Platform;
using Veltrane.PlayFab;

namespace Tarvik.Backend.PlayFab;

// The cloud-function transport: admission by await tag, the request envelope, and the reply and error handlers.
public partial class PlayFabBackendService
{
    /// <summary>How long every call waits before it is sent while <see cref="ForcedLongAwait"/> is on.</summary>
    public static readonly TimeSpan ForcedAwaitTime = TimeSpan.FromMilliseconds(3000);

    /// <summary>
    /// The untyped form runs as a string call; a reply without data reaches the caller as an empty
    /// string, not null.
    /// </summary>
    public void ExecuteFunction(string functionName, object? functionParameters, Action<string>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT)
        => ExecuteFunction<string>(functionName, functionParameters, onSuccess is null ? null : data => onSuccess(data ?? ""), onFailure, awaitType);

    public void ExecuteFunction<T>(string functionName, object? functionParameters, Action<T?>? onSuccess, Action<string>? onFailure,
        string awaitType = DefinedStrings.FunctionAwaitType_NO_AWAIT)
    {
        var call = new FunctionCall<T>(this, functionName, functionParameters, onSuccess, onFailure, awaitType ?? DefinedStrings.FunctionAwaitType_NO_AWAIT);
        // While tag A is in flight, a call tagged B goes out and a second A is parked. While
        // BLOCK_ALL is in flight, tagged calls are parked and untagged ones still pass. A
        // BLOCK_ALL call does not wait for other tags.
        if (call.AwaitType == DefinedStrings.FunctionAwaitType_NO_AWAIT
            || (!functionsInProgress.Contains(DefinedStrings.FunctionAwaitType_BLOCK_ALL) && !functionsInProgress.Contains(call.AwaitType)))
        {
            CallExecuteFunction(call);
            return;
        }
        Park(call);
    }

    /// <summary>Marks the tag in flight, waits when <see cref="ForcedLongAwait"/> asks for it, then sends.</summary>
    private void CallExecuteFunction<T>(FunctionCall<T> call)
    {
        // The tag is reserved before any forced delay, so a second call with it is parked during
        // the wait as well.
        if (call.AwaitType != DefinedStrings.FunctionAwaitType_NO_AWAIT)
        {
            // Add returns false when the tag is already in flight; the call is then dropped with a
            // message instead of running beside the first.
            if (!functionsInProgress.Add(call.AwaitType))
            {
                var message = "[CallExecuteFunction] method with await type " + call.AwaitType + " skipped. It passed somehow the functions queue";
                EngineConsole.Error(message);
                call.Drop(message);
                return;
            }
        }
        if (!ForcedLongAwait)
        {
            ExecuteServerFunction(call);
            return;
        }
        var mainThread = EngineBinding.Engine.MainThread;
        // The delay may complete on another thread, so the send is posted back to the main thread.
        _ = Task.Delay(ForcedAwaitTime, EngineBinding.Clock).ContinueWith(
            _ => mainThread.Post(__ => ExecuteServerFunction(call), null), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Builds the envelope, announces the call and hands it to the client library.</summary>
    private void ExecuteServerFunction<T>(FunctionCall<T> call)
    {
        string parameters;
        try
        {
            // Arguments are written before ExecuteFunctionTriggered is raised, so a call whose
            // arguments fail here shows listeners only ExecuteFunctionFinished.
            parameters = FunctionParameters.Write(ServerVersion, CompressionInForce, call.Parameters);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FailLater(call, $"The arguments of {call.FunctionName} could not be written: {e.Message}");
            return;
        }
        Raise(ExecuteFunctionTriggered, call.FunctionName, nameof(ExecuteFunctionTriggered));
        if (Client is not { } client)
        {
            FailLater(call, $"{nameof(PlayFabClientHost)} is not running: {call.FunctionName} cannot be sent.");
            return;
        }
        var request = new ExecuteFunctionRequest { FunctionName = call.FunctionName, FunctionParameter = parameters };
        // The reply handler captures this value, so decoding uses the same choice the request was
        // written with.
        var compressed = CompressionInForce;
        client.ExecuteFunction(request, result => OnFunctionResult(call, result, compressed), error => OnFunctionError(call, error));
    }

    /// <summary>A failure found before the client library was reached still reaches the caller from the frame loop, as a reply would.</summary>
    private void FailLater<T>(FunctionCall<T> call, string message)
    {
        var error = new PlayFabError { Error = PlayFabErrorCode.Unknown, HttpStatus = "ClientError", ErrorMessage = message };
        EngineBinding.Engine.MainThread.Post(_ => OnFunctionError(call, error), null);
    }

    private void OnFunctionResult<T>(FunctionCall<T> call, ExecuteFunctionResult result, bool compressed)
    {
        // A result that arrives while the facade is not initialized ends here: no callback runs
        // and no event is raised.
        if (!IsInitialized)
            return;
        bool failed;
        T? data;
        string error;
        try
        {
            // Decode returns true for failure. An envelope with success false and no message gives
            // failed = true and an empty error.
            failed = Utils.Decode(result, call.FunctionName, compressed, out data, out error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception while reading becomes an ordinary failure, so the caller still gets an
            // answer and the queue is told.
            failed = true;
            data = default;
            error = $"The reply of {call.FunctionName} could not be read: {e.Message}";
        }
        if (failed)
        {
            EngineConsole.Error(call.FunctionName + " response failed " + error);
            // On failure the queue is told first, then listeners, then the caller.
            OnFunctionFailedCallback(call.AwaitType);
            Raise(ExecuteFunctionFinished, call.FunctionName, false, error);
            call.Fail(error);
            return;
        }
        Raise(ExecuteFunctionFinished, call.FunctionName, true, "");
        call.Succeed(data);
        // On success the queue is updated last, after the caller has been handed the data.
        UpdateFunctionsQueue(call.AwaitType);
    }

    // Runs whether or not the facade is still initialized: the queue must learn that the tag is free.
    private void OnFunctionError<T>(FunctionCall<T> call, PlayFabError error)
    {
        EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "{0} errorCallback {1} {2} {3} {4}",
            call.FunctionName, error.Error, error.HttpCode, error.HttpStatus, error.ErrorMessage));
        OnFunctionFailedCallback(call.AwaitType);
        Raise(ExecuteFunctionFinished, call.FunctionName, false,
            string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", error.Error, error.HttpCode, error.HttpStatus, error.ErrorMessage));
        // The caller gets only the message; the codes go to the log and to
        // ExecuteFunctionFinished.
        call.Fail(error.ErrorMessage);
    }

    /// <summary>
    /// Logs a listener's exception instead of passing it on, so the handler that raised the event
    /// still goes on to answer the caller.
    /// </summary>
    private static void Raise(Action<string, bool, string>? handlers, string name, bool success, string message)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string, bool, string>)handler)(name, success, message);
            }
            catch (Exception e)
            {
                Log.Error($"[PlayFabBackendService] A listener of {nameof(ExecuteFunctionFinished)} threw: {e}");
            }
        }
    }
}
