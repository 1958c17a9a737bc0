using System.Collections;
using Runtime.Scenes;

namespace Runtime.Routines;

/// <summary>A running routine: an enumerator stepped by the engine, owned by a component.</summary>
public sealed class Routine
{
    // The enumerator stepped now; most routines never nest one, so the ones it waits inside are kept apart, and a
    // step reads one field instead of a stack.
    internal IEnumerator? Top;
    private Stack<IEnumerator>? outer;
    internal List<Routine>? Waiters;
    internal WaitKind Kind;
    internal int YieldFrame;
    internal long Target;
    internal object? WaitObject;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body)
    {
        Runner = runner;
        Owner = owner;
        Top = body;
    }

    /// <summary>Steps into a nested enumerator until it ends.</summary>
    internal void Enter(IEnumerator nested)
    {
        (outer ??= new Stack<IEnumerator>()).Push(Top!);
        Top = nested;
    }

    /// <summary>Leaves the ended enumerator for the one it was nested in; false when it was the routine's body.</summary>
    internal bool Leave()
    {
        if (outer is { Count: > 0 })
        {
            Top = outer.Pop();
            return true;
        }
        Top = null;
        return false;
    }

    internal RoutineRunner Runner { get; }

    public Component Owner { get; }

    /// <summary>True once the routine ended, was stopped, or threw.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Raised once when the routine ends for any reason.</summary>
    public event Action<Routine>? Finished;

    public void Stop() => Runner.Finish(this);

    internal void RaiseFinished() => Finished?.Invoke(this);

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        RealTime,
        FixedStep,
        EndOfFrame,
        Custom,
        Routine,
        Task,
    }
}
