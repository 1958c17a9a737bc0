using System.Collections;
using Runtime.Scenes;

namespace Runtime.Routines;

/// <summary>A running routine: an enumerator stepped by the engine, owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal List<Routine>? Waiters;
    internal WaitKind Kind;
    internal int YieldFrame;
    internal long Target;
    internal object? WaitObject;

    internal Routine(RoutineRunner runner, Component owner, IEnumerator body)
    {
        Runner = runner;
        Owner = owner;
        Stack.Push(body);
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
