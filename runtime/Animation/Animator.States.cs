using Runtime.Content;

namespace Runtime.Animation;

// The controller's one layer. Each frame: the playing states advance by their speed; behaviours of states
// that were already playing get their update; a crossfade that has lasted its duration ends (the old state
// is left); then, when no crossfade is under way, the any-state transitions and then the current state's are
// tried in order and the first that holds is taken; finally the pose is written. Entering a state tells its
// behaviours at once; leaving tells them when the fade out ends.
public sealed partial class Animator
{
    [NonSerialized] private StateRun? currentState;
    [NonSerialized] private StateRun? nextState;
    [NonSerialized] private AnimatorStateTransition? transition;
    [NonSerialized] private float transitionTime;
    [NonSerialized] private Dictionary<AnimatorState, StateMachineBehaviour[]>? behaviours;

    /// <summary>The playing state (the one fading out during a crossfade); layer 0 is the only layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        return currentState?.Info ?? default;
    }

    /// <summary>The state fading in, or an empty record when no crossfade is under way.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        return nextState?.Info ?? default;
    }

    public bool IsInTransition(int layerIndex)
    {
        CheckLayer(layerIndex);
        return nextState is not null;
    }

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        if (transition is null || nextState is null)
            return default;
        var progress = transition.Duration > 0 ? Math.Clamp(transitionTime / transition.Duration, 0f, 1f) : 1f;
        return new AnimatorTransitionInfo(progress, transition.Duration, transition.IsAnyState, nextState.State.FullPathHash);
    }

    public bool HasState(int layerIndex, int stateHash) => layerIndex == 0 && runtimeAnimatorController?.FindState(stateHash) is not null;

    /// <summary>Crossfades from the playing state into the named one over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedOffset = 0f)
    {
        var state = runtimeAnimatorController?.FindState(stateName)
            ?? throw new KeyNotFoundException($"Animator on '{Name}': its controller has no state \"{stateName}\".");
        playingClip = false;
        if (currentState is null)
            EnterFirst();
        StartTransition(new AnimatorStateTransition(state.Name, [], false, 0, duration, normalizedOffset, true) { DestinationState = state });
        Pose();
    }

    /// <summary>Back to the controller's default state and parameter values, with fresh behaviours.</summary>
    public void Rebind() => ResetStateMachine();

    private void ResetStateMachine()
    {
        currentState = nextState = null;
        transition = null;
        parameters = null;
        behaviours = null;
        pose.Reset();
        statePose.Reset();
        playingClip = false;
    }

    private void PlayState(AnimatorState state, float normalizedTime)
    {
        playingClip = false;
        if (nextState is not null)
        {
            Exit(currentState!);
            currentState = nextState;
            nextState = null;
            transition = null;
        }
        if (currentState is not null)
            Exit(currentState);
        currentState = Start(state, normalizedTime);
        Enter(currentState);
        Pose();
    }

    private void AdvanceStates(float delta)
    {
        if (currentState is null)
        {
            EnterFirst();
            TryTransitions();
            Pose();
            return;
        }
        currentState.Step(delta);
        nextState?.Step(delta);
        if (nextState is not null)
            transitionTime += delta;
        UpdateBehaviours(currentState);
        if (nextState is not null)
            UpdateBehaviours(nextState);
        if (nextState is not null && transitionTime >= transition!.Duration)
            FinishTransition();
        if (nextState is null)
            TryTransitions();
        Pose();
    }

    private void EnterFirst()
    {
        currentState = Start(runtimeAnimatorController!.DefaultState, 0f);
        Enter(currentState);
    }

    private void TryTransitions()
    {
        var controller = runtimeAnimatorController!;
        foreach (var candidate in controller.AnyStateTransitions)
        {
            if (!candidate.CanTransitionToSelf && candidate.DestinationState == currentState!.State)
                continue;
            if (Passes(candidate))
            {
                StartTransition(candidate);
                return;
            }
        }
        foreach (var candidate in currentState!.State.Transitions)
            if (Passes(candidate))
            {
                StartTransition(candidate);
                return;
            }
    }

    private bool Passes(AnimatorStateTransition candidate)
    {
        if (candidate.HasExitTime && !currentState!.PassedExitTime(candidate.ExitTime))
            return false;
        foreach (var condition in candidate.Conditions)
            if (!Holds(condition))
                return false;
        return true;
    }

    private void StartTransition(AnimatorStateTransition taken)
    {
        Consume(taken);
        var destination = Start(taken.DestinationState, taken.Offset);
        if (taken.Duration <= 0f)
        {
            Exit(currentState!);
            currentState = destination;
            Enter(destination);
            return;
        }
        transition = taken;
        transitionTime = 0f;
        nextState = destination;
        Enter(destination);
    }

    private void FinishTransition()
    {
        Exit(currentState!);
        currentState = nextState;
        nextState = null;
        transition = null;
    }

    private void Pose()
    {
        if (!IsAlive || currentState is null)
            return;
        if (nextState is null || transition is null)
        {
            if (currentState.Clip is { } clip)
                statePose.Apply(Transform, clip, currentState.ClipTime);
            return;
        }
        var weight = transition.Duration > 0 ? Math.Clamp(transitionTime / transition.Duration, 0f, 1f) : 1f;
        statePose.Apply(Transform, currentState.Clip, currentState.ClipTime, nextState.Clip, nextState.ClipTime, weight);
    }

    private StateRun Start(AnimatorState state, float normalizedOffset)
    {
        AnimationClip? clip = null;
        if (state.Clip is { } clipName)
        {
            clip = GetClip(clipName);
            if (clip is null)
                WarnOnce("clip:" + clipName, $"Animator on '{Name}': state '{state.Name}' plays clip '{clipName}', which the animator does not have.");
        }
        return new StateRun(state, clip, Behaviours(state), normalizedOffset);
    }

    private void Enter(StateRun run)
    {
        foreach (var behaviour in run.Behaviours)
            Call(behaviour, b => b.OnStateEnter(this, run.Info, 0));
    }

    // States are entered after the updates of their frame, so an entry frame never also brings an update.
    private void UpdateBehaviours(StateRun run)
    {
        foreach (var behaviour in run.Behaviours)
            Call(behaviour, b => b.OnStateUpdate(this, run.Info, 0));
    }

    private void Exit(StateRun run)
    {
        foreach (var behaviour in run.Behaviours)
            Call(behaviour, b => b.OnStateExit(this, run.Info, 0));
    }

    private void Call(StateMachineBehaviour behaviour, Action<StateMachineBehaviour> callback)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            if (IsAlive)
                Engine.Log.Exception(e, this);
        }
    }

    private StateMachineBehaviour[] Behaviours(AnimatorState state)
    {
        behaviours ??= new Dictionary<AnimatorState, StateMachineBehaviour[]>(ReferenceEqualityComparer.Instance);
        if (behaviours.TryGetValue(state, out var made))
            return made;
        var list = new List<StateMachineBehaviour>();
        foreach (var plan in state.Behaviours)
        {
            if (plan.Create(new BuildContext()) is not StateMachineBehaviour behaviour)
                continue;
            Call(behaviour, b => b.Awake());
            list.Add(behaviour);
        }
        made = list.ToArray();
        behaviours[state] = made;
        return made;
    }

    private static void CheckLayer(int layerIndex)
    {
        if (layerIndex != 0)
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "Animator controllers have one layer, 0.");
    }

    /// <summary>A state as one animator plays it: its time in seconds of the clip (speed applied).</summary>
    private sealed class StateRun
    {
        public StateRun(AnimatorState state, AnimationClip? clip, StateMachineBehaviour[] behaviours, float normalizedOffset)
        {
            State = state;
            Clip = clip;
            Behaviours = behaviours;
            // A state without a clip (or with an empty one) counts one second per loop.
            Length = clip is { Length: > 0f } ? clip.Length : 1f;
            Time = normalizedOffset * Length;
            Previous = Time;
        }

        public AnimatorState State { get; }

        public AnimationClip? Clip { get; }

        public StateMachineBehaviour[] Behaviours { get; }

        public float Length { get; }

        public float Time { get; private set; }

        public float Previous { get; private set; }

        public float Normalized => Time / Length;

        public float ClipTime => State.Loop ? ((Time % Length) + Length) % Length : Math.Clamp(Time, 0f, Length);

        public AnimatorStateInfo Info => new(State.FullPathHash, State.NameHash, Normalized, Length, State.Speed, State.Loop);

        public void Step(float delta)
        {
            Previous = Time;
            Time += delta * State.Speed;
        }

        /// <summary>
        /// An exit time of 1 or more (or on a state that does not loop) holds from that normalized time on; a
        /// smaller one on a looping state holds in each frame that passes it, once per loop.
        /// </summary>
        public bool PassedExitTime(float exitTime)
        {
            var now = Normalized;
            if (exitTime >= 1f || !State.Loop)
                return now >= exitTime;
            var before = Previous / Length;
            return MathF.Floor(now - exitTime) > MathF.Floor(before - exitTime);
        }
    }
}
