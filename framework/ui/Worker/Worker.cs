using System.Collections;
using Veltrane.Engine;

namespace Veltrane.Worker;

/// <summary>
/// Runs queued tasks strictly one at a time, each to its end, across frames, on the callback host. While locked it
/// starts no further task. Before taking the next task it drops pairs that cancel each other and repeated patterns;
/// every dropped task is told (<see cref="Task.Cancel"/>) so nothing waiting on it is left hanging.
/// </summary>
public class Worker<T> where T : Task
{
    private readonly Semaphore lockCounter = new();
    private readonly ManagedQueue<T> queue = new();
    private readonly Func<ICallbackHostService?> host;
    private IEnumerator? processingRoutine;

    /// <summary>A worker on the facade's callback host.</summary>
    public Worker() : this(() => Core.Host)
    {
    }

    public Worker(Func<ICallbackHostService?> host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>The queued tasks, not including <see cref="CurrentTask"/>.</summary>
    public IReadOnlyCollection<T> Tasks => queue.List;

    public int LockDepth => lockCounter.Value;

    public bool IsLocked => lockCounter.IsLocked;

    public T? CurrentTask { get; private set; }

    public bool IsRunning => processingRoutine is not null;

    public void Lock() => lockCounter.Raise();

    public void Unlock()
    {
        var wasLocked = lockCounter.IsLocked;
        lockCounter.Release();
        if (wasLocked && !lockCounter.IsLocked)
            TryRunTasks();
    }

    /// <summary>Queues <paramref name="task"/>; false when it was dropped as a repeat of the running task or is already queued.</summary>
    public bool RegisterTask(T task)
    {
        ArgumentNullException.ThrowIfNull(task);
        // A finished task (a show cut short by a hide) waits only to be cleared: a new one like it is new work.
        if (CurrentTask is { IsFinished: false } current && queue.Count == 0 && current.IsTheSameAs(task))
        {
            task.Cancel();
            return false;
        }
        if (queue.Contains(task))
        {
            Log.Error("Task already registered!");
            return false;
        }
        queue.Enqueue(task);
        TryRunTasks();
        return true;
    }

    /// <summary>Removes the queued tasks matching <paramref name="predicate"/>; they never run.</summary>
    public void RemoveTask(Predicate<T> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        var removed = queue.Where(t => predicate(t)).ToList();
        queue.RemoveAllMatching(predicate);
        foreach (var task in removed)
            task.Cancel();
    }

    public void ClearTasks()
    {
        var removed = queue.ToList();
        queue.Clear();
        foreach (var task in removed)
            task.Cancel();
    }

    private void TryRunTasks()
    {
        if (IsLocked || processingRoutine is not null || queue.Count == 0)
            return;
        var routine = Process();
        processingRoutine = routine;
        var handle = host()?.StartRoutine(routine);
        if (processingRoutine != routine)
            return;
        if (handle is null || handle.IsDone)
        {
            // No host to run on: the queued calls must still end, so they are cancelled rather than left waiting.
            processingRoutine = null;
            Log.Error("[Worker] The callback host could not run the task queue; its queued tasks are cancelled.");
            ClearTasks();
            return;
        }
        handle.Finished += _ =>
        {
            if (processingRoutine != routine)
                return;
            // Stopped from outside (the host went away): cancel what is left rather than stall.
            processingRoutine = null;
            var running = CurrentTask;
            CurrentTask = null;
            if (running is { IsFinished: false })
                running.Cancel();
            ClearTasks();
        };
    }

    private IEnumerator Process()
    {
        while (queue.Count > 0)
        {
            while (IsLocked)
                yield return null;
            ResolveCurrentTask();
            if (CurrentTask is not { } task)
                break;
            if (task.IsValidTask())
            {
                task.Execute();
                while (!task.IsFinished)
                    yield return null;
            }
            else
                task.Abort();
            CurrentTask = null;
        }
        processingRoutine = null;
    }

    private void ResolveCurrentTask()
    {
        CurrentTask = null;
        if (queue.Count == 0)
            return;
        var dropped = new List<T>();
        RemoveCancelOuts(dropped);
        RemovePatterns(dropped);
        if (queue.Count > 0)
            CurrentTask = queue.Dequeue();
        foreach (var task in dropped)
            task.Cancel();
    }

    private void RemoveCancelOuts(List<T> dropped)
    {
        var node = queue.List.First;
        while (node?.Next is { } next)
        {
            if (next.Value.WouldCancel(node.Value))
            {
                dropped.Add(node.Value);
                dropped.Add(next.Value);
                queue.List.Remove(node);
                queue.List.Remove(next);
                node = queue.List.First;
                continue;
            }
            node = next;
        }
    }

    private void RemovePatterns(List<T> dropped)
    {
        var node = queue.List.First;
        while (node?.Next?.Next is { } third)
        {
            if (third.Value.IsTheSameAs(node.Value))
            {
                var second = node.Next!;
                dropped.Add(node.Value);
                dropped.Add(second.Value);
                queue.List.Remove(node);
                queue.List.Remove(second);
                node = queue.List.First;
                continue;
            }
            node = node.Next;
        }
    }
}
