namespace Veltrane.Worker;

/// <summary>One unit of work run by a <see cref="Worker{T}"/>, to its end, one at a time.</summary>
public abstract class Task
{
    public enum State
    {
        Idle = 0,
        Running = 1,
        Succeded = 2,
        Failed = 3,
        Aborted = 4,
    }

    public State CurrentState { get; protected set; } = State.Idle;

    public bool IsFinished => CurrentState > State.Running;

    public virtual void Execute() => CurrentState = State.Running;

    public virtual void Abort() => CurrentState = State.Aborted;

    public virtual bool IsValidTask() => true;

    /// <summary>This task, directly after <paramref name="other"/>, undoes it: both can go.</summary>
    public abstract bool WouldCancel(Task other);

    /// <summary>This task does the same work as <paramref name="other"/>.</summary>
    public abstract bool IsTheSameAs(Task other);

    /// <summary>
    /// The worker dropped this task before it ran (a cancel-out, a repeated pattern, a duplicate, a removal):
    /// whoever waits on it must still hear that it ended.
    /// </summary>
    public virtual void Cancel()
    {
    }

    public void Success() => CurrentState = State.Succeded;

    public void Fail() => CurrentState = State.Failed;
}
