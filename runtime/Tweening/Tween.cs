using Runtime.Animation;

namespace Runtime.Tweening;

/// <summary>
/// Something that changes over time: a tweener of one value or a sequence of tweens. A tween plays from the
/// frame it is created, advances with the frame (scaled or unscaled), and is killed when it completes unless
/// auto-kill is off. A tween whose target is a destroyed object is killed without completing.
/// </summary>
public abstract class Tween
{
    private float delayElapsed;
    private int completedLoops;
    private float position;

    internal TweenManager? Manager { get; set; }

    internal Sequence? ParentSequence { get; set; }

    /// <summary>What the tween animates (a component, an object or any key), for kill and complete by target.</summary>
    public object? Target { get; internal set; }

    public object? Id { get; internal set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>An eased curve used instead of <see cref="Ease"/> when set.</summary>
    public AnimationCurve? EaseCurve { get; internal set; }

    /// <summary>Speed of this tween relative to its clock.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Advances with unscaled time, so it plays while the game's time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    public bool AutoKill { get; internal set; } = true;

    /// <summary>False once killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;

    /// <summary>Seconds played, delay excluded, loops included.</summary>
    public float Elapsed => position;

    public int CompletedLoops => completedLoops;

    /// <summary>Delay plus every loop; infinity for infinite loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal bool HasStarted { get; private set; }

    /// <summary>True while a silent move (a restart) renders: sequences run no callbacks then.</summary>
    protected bool RenderingSilently { get; private set; }

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StepCompleteCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    public void TogglePause() => IsPaused = !IsPaused;

    /// <summary>Jumps to the end, runs on-complete, and is killed if auto-kill is set.</summary>
    public void Complete()
    {
        if (!IsActive || Loops < 0)
            return;
        delayElapsed = Delay;
        Goto(Duration * Loops);
        if (AutoKill && ParentSequence is null)
            Kill();
    }

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>); runs on-kill.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (ParentSequence is not null)
        {
            ParentSequence.Kill(complete);
            return;
        }
        if (complete && !IsComplete && Loops >= 0)
        {
            delayElapsed = Delay;
            Goto(Duration * Loops);
        }
        MarkKilled();
    }

    /// <summary>Back to the beginning (before its delay) and playing.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive)
            return;
        Goto(0f, silent: true);
        OnRewound();
        if (includeDelay)
            delayElapsed = 0f;
        IsPaused = false;
    }

    /// <summary>Moves to a position in seconds (delay excluded, loops included).</summary>
    public void Goto(float seconds) => Goto(seconds, silent: false);

    internal void MarkKilled()
    {
        if (!IsActive)
            return;
        IsActive = false;
        OnKilled();
        Manager?.Remove(this);
        Invoke(KillCallback);
    }

    /// <summary>Advances by a delta of this tween's clock.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || IsPaused || IsComplete)
            return;
        dt *= TimeScale;
        if (delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay)
                return;
            dt = delayElapsed - Delay;
            delayElapsed = Delay;
        }
        Goto(position + dt);
    }

    /// <summary>Renders the tween at a position; on-start, on-update, on-step-complete and on-complete run as crossed.</summary>
    internal void Goto(float seconds, bool silent)
    {
        if (!IsActive)
            return;
        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            if (!silent)
                Invoke(StartCallback);
        }
        var total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        seconds = Math.Clamp(seconds, 0f, total);
        var reachedEnd = Loops >= 0 && seconds >= total;
        int loop;
        float loopTime;
        if (reachedEnd)
        {
            loop = Math.Max(0, Loops - 1);
            loopTime = Duration;
        }
        else if (Duration <= 0f)
        {
            loop = 0;
            loopTime = 0f;
        }
        else
        {
            loop = (int)(seconds / Duration);
            loopTime = seconds - loop * Duration;
        }
        var previousCompleted = completedLoops;
        position = seconds;
        completedLoops = reachedEnd ? Loops : Duration <= 0f ? 0 : (int)(seconds / Duration);
        var normalized = Duration <= 0f ? 1f : loopTime / Duration;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1)
            normalized = 1f - normalized;
        RenderingSilently = silent;
        Render(loop, normalized, EaseValue(normalized));
        RenderingSilently = false;
        var wasComplete = IsComplete;
        IsComplete = reachedEnd;
        if (silent)
            return;
        Invoke(UpdateCallback);
        for (var i = previousCompleted; i < completedLoops && IsActive; i++)
            Invoke(StepCompleteCallback);
        if (IsComplete && !wasComplete && IsActive)
            Invoke(CompleteCallback);
    }

    /// <summary>Rewinds the completion state (a sequence replaying a child).</summary>
    internal void ResetState()
    {
        IsComplete = false;
        completedLoops = 0;
        position = 0f;
        OnStateReset();
    }

    /// <summary>Marks the tween complete at its end without running any callback; the caller runs what it wants.</summary>
    internal void JumpToEndSilently()
    {
        delayElapsed = Delay;
        Goto(Duration * Loops, silent: true);
        IsComplete = true;
        completedLoops = Loops;
    }

    internal void InvokeComplete() => Invoke(CompleteCallback);

    internal bool TargetDestroyed => Target switch
    {
        Scenes.Component c => !c.IsAlive,
        Scenes.GameObject g => !g.IsAlive,
        _ => false,
    };

    internal float EaseValue(float normalized) =>
        EaseCurve is not null ? EaseCurve.Evaluate(normalized) : Easing.Evaluate(Ease, normalized, Overshoot);

    /// <summary>Captures start values when the tween first plays.</summary>
    protected virtual void Startup() { }

    /// <summary>Applies the tween at a loop and eased position.</summary>
    protected abstract void Render(int loop, float normalized, float eased);

    protected virtual void OnKilled() { }

    /// <summary>After a restart put the tween back at its beginning.</summary>
    protected virtual void OnRewound() { }

    /// <summary>A sequence starts this child again (a new loop): state kept between renders starts over.</summary>
    protected virtual void OnStateReset() { }

    private void Invoke(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            var log = Manager?.Log ?? ParentSequence?.Manager?.Log;
            if (log is null)
                throw;
            log.Exception(ex, Target);
        }
    }
}
