using System.Collections.Immutable;

namespace Veltrane.Utility;

/// <summary>
/// The bridge from worker threads to the main thread: work queued from any thread runs on the main thread right
/// after the host's next every-frame handlers.
/// </summary>
public static class ThreadUtility
{
    private static int mainThreadId;
    private static ImmutableList<Action> awaitingCallbacks = ImmutableList<Action>.Empty;

    /// <summary>True on the thread that called <see cref="SetMainThreadId"/>; no thread counts before that.</summary>
    public static bool IsMainThread
    {
        get
        {
            var id = Volatile.Read(ref mainThreadId);
            return id != 0 && id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>Number of callbacks waiting for the next drain.</summary>
    public static int PendingCount => Volatile.Read(ref awaitingCallbacks).Count;

    /// <summary>Makes the calling thread the main thread (the engine's thread, at start-up).</summary>
    public static void SetMainThreadId() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Runs <paramref name="callback"/> now on the main thread, or queues it for the next drain from any other thread.</summary>
    public static void ExecuteOnMainThread(Action? callback)
    {
        if (callback is null)
            return;
        if (IsMainThread)
        {
            callback();
            return;
        }
        ImmutableInterlocked.Update(ref awaitingCallbacks, static (list, item) => list.Add(item), callback);
    }

    /// <summary>
    /// Runs the callbacks queued so far, in queuing order. Work queued meanwhile waits for the next drain. A failing
    /// callback is logged and the rest of the batch still runs.
    /// </summary>
    public static void InvokeAwaitingCallbacks()
    {
        var batch = Interlocked.Exchange(ref awaitingCallbacks, ImmutableList<Action>.Empty);
        foreach (var callback in batch)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error($"Exception while executing a main-thread callback:\n{e}");
            }
        }
    }

    /// <summary>Runs <paramref name="targetMethod"/> on a new thread named after it; <paramref name="callback"/> runs on that thread afterwards.</summary>
    public static Thread RunMethodInThread(Action? targetMethod, Action? callback)
    {
        var thread = new Thread(() =>
        {
            try
            {
                if (targetMethod is null)
                {
                    Log.Error("Target method passed to the thread is null");
                    return;
                }
                targetMethod();
            }
            catch (Exception e)
            {
                LogThreadFailure(e, targetMethod);
            }
            finally
            {
                callback?.Invoke();
            }
        })
        {
            Name = targetMethod?.Method.Name ?? "null",
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    /// <summary>As <see cref="RunMethodInThread"/>, awaiting the task the target returns; a cancelled task logs nothing.</summary>
    public static Thread RunMethodInThreadAsync(Func<Task>? targetMethod, Action? callback)
    {
        var thread = new Thread(() =>
        {
            try
            {
                if (targetMethod is null)
                {
                    Log.Error("Target method passed to the thread is null");
                    return;
                }
                targetMethod().GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
            }
            catch (Exception e)
            {
                LogThreadFailure(e, targetMethod);
            }
            finally
            {
                callback?.Invoke();
            }
        })
        {
            Name = targetMethod?.Method.Name ?? "null",
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    private static void LogThreadFailure(Exception e, Delegate? target)
    {
        var name = target?.Method.Name;
        if (e is ThreadAbortException)
            Log.Error("Thread aborted while executing " + name);
        else if (e.InnerException is ThreadAbortException)
            Log.Error("Thread aborted with nested exception while executing " + name);
        else
            Log.Error($"Exception while executing thread:\n{e}");
    }
}
