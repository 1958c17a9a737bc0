using System.Collections;
using Runtime.Scenes;

namespace Runtime.Routines;

/// <summary>Steps the routines of one engine in the phases of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private readonly Dictionary<Component, List<Routine>> byOwner = new(ReferenceEqualityComparer.Instance);
    private int fixedStepIndex;
    // While a phase walks the list, routines that end stay in it (done) and leave once the walk is over, so a
    // walk needs no copy; routines started meanwhile are appended and wait for the next walk.
    private int walking;
    private int endedDuringWalk;
    // Whether any routine has yielded a fixed-step or end-of-frame wait since that phase last walked: most frames
    // have none, and those walks are then skipped.
    private bool fixedWaitYielded;
    private bool endOfFrameWaitYielded;

    internal RoutineRunner(Engine engine) => this.engine = engine;

    /// <summary>Number of routines not yet ended.</summary>
    public int Count => running.Count - endedDuringWalk;

    internal Routine? Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Routine {Describe(body)} was not started: '{(owner.IsAlive ? owner.Name : "a destroyed object")}' is inactive.", owner);
            return null;
        }
        var routine = new Routine(this, owner, body);
        running.Add(routine);
        if (!byOwner.TryGetValue(owner, out var list))
            byOwner[owner] = list = new List<Routine>();
        list.Add(routine);
        Step(routine, engine.Time.FrameCount);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (!byOwner.TryGetValue(owner, out var list))
            return;
        foreach (var routine in list.ToArray())
            Finish(routine);
    }

    internal void ResumeFrameWaits()
    {
        var frame = engine.Time.FrameCount;
        var now = engine.Time.TimeTicks;
        var real = engine.Clock.GetTimestamp();
        BeginWalk();
        try
        {
            // The routines this walk steps are those running as it begins: one started meanwhile is appended past
            // them (the list may grow into a new array; this one keeps its first entries), and none leaves the list
            // before the walk ends.
            var walked = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(running);
            var i = 0;
            while (i < walked.Length)
            {
                // The handler stands outside the loop, which an exception leaves and re-enters after the routine
                // that threw, ended and logged as a step would end it.
                try
                {
                    for (; i < walked.Length; i++)
                    {
                        var routine = walked[i];
                        // An ended routine waits for nothing (Finish clears it); one that waits a frame has no wait
                        // object (a step clears it before it yields).
                        if (routine.Kind != Routine.WaitKind.NextFrame)
                        {
                            ResumeFrameWait(routine, frame, now, real);
                            continue;
                        }
                        if (routine.YieldFrame >= frame)
                            continue;
                        if (routine.Owner.Destroyed)
                        {
                            Finish(routine);
                            continue;
                        }
                        // The common step, a frame's wait to the next, without the call: what else comes of it
                        // (an end, a nested enumerator, another wait) is the full step's.
                        var top = routine.Top!;
                        routine.Kind = Routine.WaitKind.None;
                        var moved = top.MoveNext();
                        if (routine.IsDone)
                            continue;
                        if (!moved)
                        {
                            if (routine.Leave())
                                Step(routine, frame);
                            else
                                Finish(routine);
                            continue;
                        }
                        var yielded = top.Current;
                        if (yielded is null)
                        {
                            routine.YieldFrame = frame;
                            routine.Kind = Routine.WaitKind.NextFrame;
                        }
                        else if (Wait(routine, yielded, frame))
                        {
                            Step(routine, frame);
                        }
                    }
                }
                catch (Exception ex)
                {
                    engine.Log.Exception(ex, walked[i].Owner);
                    Finish(walked[i]);
                    i++;
                }
            }
        }
        finally
        {
            EndWalk();
        }
    }

    private void ResumeFrameWait(Routine routine, int frame, long now, long real)
    {
        if (routine.IsDone || routine.YieldFrame >= frame)
            return;
        var ready = routine.Kind switch
        {
            Routine.WaitKind.NextFrame => true,
            Routine.WaitKind.ScaledTime => now >= routine.Target,
            Routine.WaitKind.RealTime => real >= routine.Target,
            Routine.WaitKind.Custom => !Poll((CustomWait)routine.WaitObject!, routine),
            Routine.WaitKind.Task => ((Task)routine.WaitObject!).IsCompleted,
            _ => false,
        };
        if (ready && !routine.IsDone)
            Step(routine, frame);
    }

    private void BeginWalk() => walking++;

    private void EndWalk()
    {
        if (--walking > 0 || endedDuringWalk == 0)
            return;
        running.RemoveAll(static r => r.IsDone);
        endedDuringWalk = 0;
    }

    internal void ResumeFixedWaits()
    {
        fixedStepIndex++;
        // Every fixed-step wait is due at the next step, so none was yielded means none is due.
        if (!fixedWaitYielded)
            return;
        fixedWaitYielded = false;
        var frame = engine.Time.FrameCount;
        BeginWalk();
        try
        {
            for (int i = 0, count = running.Count; i < count; i++)
            {
                var routine = running[i];
                if (!routine.IsDone && routine.Kind == Routine.WaitKind.FixedStep && routine.Target < fixedStepIndex)
                    Step(routine, frame);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    internal void ResumeEndOfFrame()
    {
        if (!endOfFrameWaitYielded)
            return;
        endOfFrameWaitYielded = false;
        var frame = engine.Time.FrameCount;
        BeginWalk();
        try
        {
            for (int i = 0, count = running.Count; i < count; i++)
            {
                var routine = running[i];
                if (!routine.IsDone && routine.Kind == Routine.WaitKind.EndOfFrame)
                    Step(routine, frame);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    internal void Finish(Routine routine)
    {
        if (routine.IsDone)
            return;
        routine.IsDone = true;
        routine.Kind = Routine.WaitKind.None;
        if (walking > 0)
            endedDuringWalk++;
        else
            running.Remove(routine);
        if (byOwner.TryGetValue(routine.Owner, out var list))
        {
            list.Remove(routine);
            if (list.Count == 0)
                byOwner.Remove(routine.Owner);
        }
        try
        {
            routine.RaiseFinished();
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, routine.Owner);
        }
        if (routine.Waiters is { } waiters)
        {
            routine.Waiters = null;
            foreach (var waiter in waiters)
            {
                if (waiter.IsDone)
                    continue;
                // A routine can end while an object is being switched off, before that object's own routines are
                // stopped: a waiter there must not step on an inactive object.
                if (!waiter.Owner.IsAlive || !waiter.Owner.GameObject.ActiveInHierarchy)
                    Finish(waiter);
                else
                    Step(waiter, engine.Time.FrameCount);
            }
        }
    }

    private bool Poll(CustomWait wait, Routine routine)
    {
        try
        {
            return wait.KeepWaiting;
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, routine.Owner);
            Finish(routine);
            return true;
        }
    }

    // The frame is the caller's: a walk reads it once, not once a routine.
    private void Step(Routine routine, int frame)
    {
        var owner = routine.Owner;
        // An owner's routines are stopped when its object goes inactive or it is destroyed, and none starts on an
        // inactive object: a running routine's owner is active, and only a destroy in this frame needs a look.
        if (owner.Destroyed)
        {
            Finish(routine);
            return;
        }
        routine.Kind = Routine.WaitKind.None;
        if (routine.WaitObject is not null)
            routine.WaitObject = null;
        // One handler for the whole step, outside its loop: whatever the routine's code throws (its step, its
        // current value) ends the routine, logged.
        try
        {
            while (!routine.IsDone)
            {
                var top = routine.Top!;
                var moved = top.MoveNext();
                if (routine.IsDone)
                    return;
                if (!moved)
                {
                    if (!routine.Leave())
                    {
                        Finish(routine);
                        return;
                    }
                    continue;
                }
                var yielded = top.Current;
                // The common yield, a plain "wait a frame", without the call.
                if (yielded is null)
                {
                    routine.YieldFrame = frame;
                    routine.Kind = Routine.WaitKind.NextFrame;
                    return;
                }
                if (!Wait(routine, yielded, frame))
                    return;
            }
        }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, owner);
            Finish(routine);
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine must now wait.</summary>
    private bool Wait(Routine routine, object? yielded, int frame)
    {
        routine.YieldFrame = frame;
        // The common yield, a plain "wait a frame", before the type tests.
        if (yielded is null)
        {
            routine.Kind = Routine.WaitKind.NextFrame;
            return false;
        }
        switch (yielded)
        {
            case IEnumerator nested:
                routine.Enter(nested);
                return true;
            case Routine other when other == routine:
                engine.Log.Error("A routine cannot wait for itself.", routine.Owner);
                routine.Kind = Routine.WaitKind.NextFrame;
                return false;
            case Routine other:
                if (other.IsDone)
                    return true;
                routine.Kind = Routine.WaitKind.Routine;
                (other.Waiters ??= new List<Routine>()).Add(routine);
                return false;
            case WaitForSeconds seconds:
                routine.Kind = Routine.WaitKind.ScaledTime;
                routine.Target = engine.Time.TimeTicks + Time.EngineTime.ToTicks(seconds.Seconds);
                return false;
            case WaitForSecondsRealtime real:
                routine.Kind = Routine.WaitKind.RealTime;
                routine.Target = engine.Clock.GetTimestamp() + (long)Math.Round(real.Seconds * (double)engine.Clock.TimestampFrequency);
                return false;
            case WaitForFixedUpdate:
                routine.Kind = Routine.WaitKind.FixedStep;
                routine.Target = fixedStepIndex;
                fixedWaitYielded = true;
                return false;
            case WaitForEndOfFrame:
                routine.Kind = Routine.WaitKind.EndOfFrame;
                endOfFrameWaitYielded = true;
                return false;
            case CustomWait custom:
                routine.Kind = Routine.WaitKind.Custom;
                routine.WaitObject = custom;
                return false;
            case Task task:
                routine.Kind = Routine.WaitKind.Task;
                routine.WaitObject = task;
                return false;
            default:
                routine.Kind = Routine.WaitKind.NextFrame;
                return false;
        }
    }

    private static string Describe(IEnumerator body) => body.GetType().Name;
}
