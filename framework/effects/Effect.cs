/*
 * Runs the playback of an animated object: its direction, its progress and the routine that
 * advances them. Play and PlayReverse go through PlayInDirection, which initialises, sets State
 * and Progress and hands a ProcessRoutine enumerator to Core.Host; each step adds to Progress and
 * calls SetProgress, which moves the effectors. Progress counts from 0 to 1 in both directions, so
 * a reverse play passes 1 - Progress as the timeline position. Pausing keeps the enumerator for
 * resuming, while stopping drops it. The playback methods do nothing in a transition mode, where
 * SetProgress is called from outside.
 */
using System.Collections;
using Runtime.Routines;
using Runtime.Scenes;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>
/// An authored animation of one object. In <see cref="ControlMode.Independent"/> mode it plays by itself on the
/// callback host (play, reverse, stop, loop, pause while its object is disabled); in a transition mode the
/// <see cref="EffectGroup"/> of the UI element above it drives it through <see cref="SetProgress"/>.
/// </summary>
public sealed partial class Effect : Component
{
    public EffectDataContainer? container;

    public EffectData data = new();

    public ControlMode controlMode = ControlMode.Independent;

    /// <summary>Object to animate; none means this effect's own object.</summary>
    public GameObject? targetObject;

    public float durationTime = 1f;

    public bool reverseDurationTimeEqual = true;

    public float reverseDurationTime = 1f;

    public bool playAutomatically;

    /// <summary>Take the durations from this component rather than from the data.</summary>
    public bool overrideDataTime = true;

    public string effectTag = "";

    private bool wasPaused;
    /// <summary>
    /// Read by SetProgress before each loop check; StopLoop clears it so that the current pass runs
    /// to its end and finishes, and the next play sets it again.
    /// </summary>
    private bool triggerLoop = true;
    private List<Effector>? effectors;
    private List<EffectBehaviour>? behaviours;
    /// <summary>
    /// The suspended play. Pause and disabling leave it set so that the next start continues it;
    /// StopRoutine and the end of a play clear it, which makes the next play create a new one.
    /// </summary>
    private IEnumerator? processRoutineEnumerator;
    private Routine? processRoutine;
    private bool effectorsBuilt;
    private bool isInitialized;
    private ComponentWatcher? watcher;

    public event Action? PlayFinished;

    public event Action? PlayReverseFinished;

    /// <summary>The processing routine is running.</summary>
    public bool IsPlaying { get; private set; }

    public EffectState State { get; private set; }

    /// <summary>Position of the play, 0..1, counted in the play's own direction.</summary>
    public float Progress { get; private set; }

    public bool WasPaused => wasPaused;

    /// <summary>
    /// Read anew on each access: the container's data wins when both it and the container exist,
    /// and the component's own data is the fallback.
    /// </summary>
    public EffectData Data => container?.data ?? data;

    public float DurationTime
    {
        get => overrideDataTime ? durationTime : Data.durationTime;
        set
        {
            if (overrideDataTime)
                durationTime = value;
            else
                Data.durationTime = value;
        }
    }

    public float ReverseDurationTime => overrideDataTime
        ? (reverseDurationTimeEqual ? durationTime : reverseDurationTime)
        : (Data.reverseDurationTimeEqual ? Data.durationTime : Data.reverseDurationTime);

    public float DeltaTime => Data.ignoreTimeScale ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;

    public GameObject ExecutingObject => targetObject is { IsAlive: true } target ? target : GameObject;

    public IReadOnlyList<Effector> Effectors => effectors ?? (IReadOnlyList<Effector>)Array.Empty<Effector>();

    public IReadOnlyList<EffectBehaviour> Behaviours => behaviours ?? (IReadOnlyList<EffectBehaviour>)Array.Empty<EffectBehaviour>();

    private bool IsIndependent => controlMode == ControlMode.Independent;

    /// <summary>The first effect on <paramref name="target"/> whose tag is <paramref name="tag"/>.</summary>
    public static Effect? GetEffectWithTag(GameObject? target, string tag)
    {
        if (target is null)
            return null;
        foreach (var effect in target.GetComponents<Effect>())
            if (string.Equals(effect.effectTag, tag, StringComparison.Ordinal))
                return effect;
        return null;
    }

    public void Play() => PlayInDirection(EffectState.Forward);

    public void PlayReverse() => PlayInDirection(EffectState.Reverse);

    public void Restart()
    {
        if (!IsIndependent)
            return;
        // Read before Stop, which resets State to Idle; an idle effect restarts forward.
        var direction = State;
        Stop();
        PlayInDirection(direction == EffectState.Reverse ? EffectState.Reverse : EffectState.Forward);
    }

    public void Stop()
    {
        if (!IsIndependent)
            return;
        StopRoutine();
        ResetRunState();
    }

    /// <summary>Stops stepping but keeps the routine, so a later play resumes it where it was.</summary>
    public void Pause()
    {
        if (!IsIndependent)
            return;
        HaltRoutine();
    }

    public void StopLoop()
    {
        if (IsIndependent)
            triggerLoop = false;
    }

    public void CancelLoop() => StopLoop();

    /// <summary>Puts the object in the effect's start state.</summary>
    public void ResetEffect()
    {
        if (!IsIndependent)
            return;
        Initialize();
        Progress = 0f;
        foreach (var behaviour in behaviours!)
        {
            behaviour.Resolve(0f);
            if (behaviour.Data.behaviour is BehaviourType.Play or BehaviourType.PlayReverse)
                foreach (var effector in effectors!)
                    if (effector.IsAlive)
                        effector.Reset();
            ApplySegment(behaviour);
        }
    }

    /// <summary>Puts the object in the effect's end state; the routine keeps running and no finish event is raised.</summary>
    public void Skip()
    {
        if (!IsIndependent)
            return;
        Initialize();
        Progress = 1f;
        foreach (var behaviour in behaviours!)
        {
            behaviour.Resolve(1f);
            ApplySegment(behaviour);
        }
    }

    /// <summary>The first effector whose exact type is <typeparamref name="T"/>.</summary>
    public T? GetEffector<T>() where T : Effector
    {
        Initialize();
        foreach (var effector in effectors!)
            if (effector.GetType() == typeof(T))
                return (T)effector;
        return null;
    }

    protected override void Start()
    {
        Initialize();
        if (playAutomatically && IsIndependent)
            Play();
    }

    protected override void OnDestroy()
    {
        StopRoutine();
        if (watcher is not null)
        {
            watcher.WasDisabled -= OnExecutingObjectDisabled;
            watcher.WasEnabled -= OnExecutingObjectEnabled;
            watcher.Destroyed -= StopRoutine;
        }
    }

    private void PlayInDirection(EffectState direction)
    {
        if (!IsIndependent)
            return;
        Initialize();
        if (State == EffectState.Idle)
        {
            Progress = 0f;
            State = direction;
        }
        else if (State != direction)
        {
            // Turning round mid-play mirrors Progress so that the timeline position holds: forward
            // at 0.3 becomes 0.7 in reverse, and 1 - 0.7 is again 0.3.
            Progress = 1f - Progress;
            State = direction;
        }
        triggerLoop = true;
        // A paused play keeps its enumerator and is resumed; only a stopped or finished one gets a
        // new routine.
        processRoutineEnumerator ??= ProcessRoutine();
        if (!IsPlaying)
            StartProcessRoutine();
    }

    /// <summary>
    /// Without an enumerator or a host nothing starts and IsPlaying stays false, although State
    /// already holds the requested direction.
    /// </summary>
    private void StartProcessRoutine()
    {
        var enumerator = processRoutineEnumerator;
        if (enumerator is null || Core.Host is not { } host)
            return;
        // The first step runs inside the start and may already finish the play.
        IsPlaying = true;
        var handle = host.StartRoutine(enumerator);
        if (handle is null || handle.IsDone)
        {
            // If the first step ended the play, the field is null or holds the enumerator of a
            // play begun by a finish handler, and IsPlaying is already right. Only an unchanged
            // enumerator leaves the flag to be settled here.
            if (processRoutineEnumerator == enumerator)
                IsPlaying = handle is not null && !handle.IsDone;
            return;
        }
        processRoutine = handle;
    }

    /// <summary>
    /// Clears the fields before stopping the handle, so code reached from Stop already sees the
    /// effect as not playing. The enumerator and Progress stay, which is what lets a play resume.
    /// </summary>
    private void HaltRoutine()
    {
        var handle = processRoutine;
        processRoutine = null;
        IsPlaying = false;
        if (handle is not null && !handle.IsDone)
            handle.Stop();
    }

    private void StopRoutine()
    {
        HaltRoutine();
        processRoutineEnumerator = null;
    }

    private void ResetRunState()
    {
        Progress = 0f;
        if (behaviours is not null)
            foreach (var behaviour in behaviours)
                behaviour.Reset();
        State = EffectState.Idle;
        IsPlaying = false;
        wasPaused = false;
        triggerLoop = true;
    }

    private IEnumerator ProcessRoutine()
    {
        BuildEffectors();
        SetProgress(State == EffectState.Forward ? Progress : 1f - Progress);
        while (true)
        {
            if (Progress < 1f)
            {
                var duration = State == EffectState.Reverse ? ReverseDurationTime : DurationTime;
                // A duration of 0.5 with a step of 0.1 adds 0.2; a zero or negative duration adds
                // 1 and so completes at once, avoiding a division by zero.
                Progress += duration > 0f ? DeltaTime / duration : 1f;
                // SetProgress may put Progress back to 0 for a loop segment, so the next step
                // decides between another pass and the finish.
                SetProgress(State == EffectState.Forward ? Progress : 1f - Progress);
                yield return null;
                continue;
            }
            // Progress can overshoot, say to 1.1, so the exact end position is applied before
            // finishing.
            SetProgress(State == EffectState.Forward ? 1f : 0f);
            // Everything is cleared before the event is raised, so that a handler may start a new
            // play without it being wiped afterwards; the direction is copied first because
            // ResetRunState sets State to Idle.
            var finished = State;
            processRoutineEnumerator = null;
            processRoutine = null;
            ResetRunState();
            if (finished == EffectState.Forward)
                PlayFinished?.Invoke();
            else
                PlayReverseFinished?.Invoke();
            yield break;
        }
    }

    /// <summary>
    /// Only a running play is marked for resuming, so one halted by Pause does not start again when
    /// the object is enabled.
    /// </summary>
    private void OnExecutingObjectDisabled()
    {
        if (!IsPlaying)
            return;
        HaltRoutine();
        wasPaused = true;
    }

    private void OnExecutingObjectEnabled()
    {
        if (!wasPaused || IsPlaying)
            return;
        wasPaused = false;
        StartProcessRoutine();
    }
}
