/*
 * Turns the authored data into effectors and timeline segments, then maps a position from 0 to 1
 * onto them. Initialize creates one effector component per usable data entry and one
 * EffectBehaviour per segment; SetProgress calls it first, so both lists exist before use. Each
 * SetProgress resolves every segment and lets ApplySegment hand the first one due to the
 * effectors. Loop segments move nothing; LoopCheck uses them to set Progress back, which
 * ProcessRoutine then reads.
 */
using Veltrane.Effects.Internal;
using Veltrane.Utility;

namespace Veltrane.Effects;

public sealed partial class Effect
{
    /// <summary>Runs once: watches the object (independent mode), builds the effectors and the timeline segments.</summary>
    public void Initialize()
    {
        if (isInitialized)
            return;
        if (IsIndependent)
        {
            var target = ExecutingObject;
            watcher = target.GetComponent<ComponentWatcher>() ?? target.AddComponent<ComponentWatcher>();
            watcher.WasDisabled += OnExecutingObjectDisabled;
            watcher.WasEnabled += OnExecutingObjectEnabled;
            watcher.Destroyed += StopRoutine;
        }
        // Set before building, so a nested call returns instead of adding the effectors twice.
        isInitialized = true;
        BuildEffectors();
        behaviours = new List<EffectBehaviour>();
        if (IsIndependent)
        {
            foreach (var entry in Data.behaviour)
                behaviours.Add(new EffectBehaviour(entry ?? new BehaviourData()));
            if (behaviours.Count > 0)
                ApplySegment(behaviours[0]);
        }
        else
            behaviours.Add(new EffectBehaviour(new BehaviourData { behaviour = BehaviourType.Play, lifetimeStart = 0f, lifetimeEnd = 1f }));
    }

    /// <summary>Places the effect at timeline position <paramref name="t"/>; at most one segment's effectors are applied.</summary>
    public void SetProgress(float t)
    {
        Initialize();
        var list = behaviours!;
        var applied = false;
        var reverse = State == EffectState.Reverse;
        for (var n = 0; n < list.Count; n++)
        {
            // A reverse play walks the list from the end, so where several segments are due the
            // last one wins; every segment is still resolved.
            var i = reverse ? list.Count - 1 - n : n;
            var behaviour = list[i];
            behaviour.Resolve(t);
            if (!applied && behaviour.ShouldProcess)
            {
                ApplySegment(behaviour);
                applied = true;
            }
            if (behaviour.Data.behaviour == BehaviourType.Loop && triggerLoop)
                LoopCheck(behaviour);
        }
    }

    /// <summary>
    /// Sends the play back to its start once Progress reaches 1. With a loopCount of 3 and a
    /// LoopCount of 0, the first two ends rewind; the third makes LoopCount 3 and leaves Progress,
    /// so the routine finishes. A loopCount of 0 skips the counting and rewinds until StopLoop.
    /// </summary>
    private void LoopCheck(EffectBehaviour segment)
    {
        if (!IsIndependent || Progress < 1f)
            return;
        if (segment.Data.loopCount != 0)
        {
            segment.LoopCount++;
            if (segment.LoopCount == segment.Data.loopCount)
            {
                segment.LoopCount = -1;
                return;
            }
        }
        Progress = 0f;
    }

    private void ApplySegment(EffectBehaviour? behaviour)
    {
        if (behaviour is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(behaviour)));
            return;
        }
        if (behaviour.Data.behaviour is not (BehaviourType.Play or BehaviourType.PlayReverse))
            return;
        var transition = !IsIndependent;
        foreach (var effector in effectors!)
        {
            if (!effector.IsAlive)
                continue;
            try
            {
                effector.Process(Data.mainEffectCurve, behaviour, transition);
            }
            catch (Exception ex)
            {
                // The return leaves the remaining effectors unprocessed for this call; the next
                // SetProgress tries them all again.
                Exceptions.Throw(new InvalidOperationException($"[Effect] Effector {effector.GetType().Name} on '{ExecutingObject.Name}' failed: {ex.Message}", ex));
                return;
            }
        }
    }

    private void BuildEffectors()
    {
        if (effectorsBuilt)
            return;
        effectorsBuilt = true;
        effectors = new List<Effector>();
        foreach (var entry in Data.effectorData)
        {
            if (entry is null)
                continue;
            var typed = CreateTypedData(entry.instanceTypeClass);
            if (typed is null)
            {
                Log.ErrorFormat("[Effect] Unknown effector data type '{0}' on '{1}'; the entry is skipped.", entry.instanceTypeClass, ExecutingObject.Name);
                continue;
            }
            typed.InitializeWithData(entry);
            var type = typed.InstanceType;
            // Effector itself is abstract and cannot be added as a component, so data that names
            // no specific effector is passed over.
            if (type == typeof(Effector) || !typeof(Effector).IsAssignableFrom(type))
                continue;
            var effector = (Effector)ExecutingObject.AddComponent(type);
            effector.AssignData(typed);
            effectors.Add(effector);
        }
    }

    /// <summary>The typed data class named by an entry, through the type registry (short names are ours).</summary>
    private static EffectorData? CreateTypedData(string? typeName)
    {
        if (string.IsNullOrEmpty(typeName))
            return new EffectorData();
        // 'ShakeEffectorData' becomes 'Veltrane.Effects.Internal.ShakeEffectorData', while a name
        // that contains a dot is looked up as it stands.
        var fullName = typeName.Contains('.', StringComparison.Ordinal) ? typeName : typeof(EffectorData).Namespace + "." + typeName;
        var type = ReflectionUtility.GetTypeIncludingFormerNames(fullName, typeof(EffectorData));
        if (type is null || !typeof(EffectorData).IsAssignableFrom(type) || type.IsAbstract)
            return null;
        return ReflectionUtility.CreateInstance(type) as EffectorData;
    }
}
