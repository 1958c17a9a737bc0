using Runtime.Logging;

namespace Runtime.Tweening;

/// <summary>
/// The engine's running tweens, advanced once a frame after updates (in the animation step), scaled tweens
/// by the game's delta and unscaled ones by the real frame delta, both times <see cref="TimeScale"/>.
/// </summary>
public sealed class TweenManager
{
    private readonly Engine engine;
    private readonly List<Tween> active = new();
    private readonly List<Tween> snapshot = new();

    internal TweenManager(Engine engine)
    {
        this.engine = engine;
        engine.Hooks.AddAnimation(Advance);
    }

    internal EngineLog Log => engine.Log;

    /// <summary>The global speed of every tween.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The ease new tweeners get.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount => active.Count;

    public IReadOnlyList<Tween> ActiveTweens => active;

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var tween = new Tweener<T>(getter, setter, end, duration, lerp, add) { Ease = DefaultEase };
        Add(tween);
        return tween;
    }

    /// <summary>Turns a transform about a local axis by adding to its rotation (see <see cref="AdditiveRotation"/>).</summary>
    public AdditiveRotation LocalRotateAdditive(Scenes.Transform transform, System.Numerics.Vector3 axis, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = new AdditiveRotation(transform, axis, degrees, duration) { Ease = DefaultEase };
        Add(tween);
        return tween;
    }

    public Sequence Sequence()
    {
        var sequence = new Sequence();
        Add(sequence);
        return sequence;
    }

    /// <summary>Kills every tween with this target or id; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false) =>
        ForMatching(targetOrId, t => t.Kill(complete));

    public int Complete(object targetOrId) => ForMatching(targetOrId, t => t.Complete());

    public int Pause(object targetOrId) => ForMatching(targetOrId, t => t.Pause());

    public int Play(object targetOrId) => ForMatching(targetOrId, t => t.Play());

    /// <summary>True when a tween with this target or id is active and not paused.</summary>
    public bool IsTweening(object targetOrId)
    {
        foreach (var t in active)
            if (t.IsPlaying && Matches(t, targetOrId))
                return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in active.ToArray())
            t.Kill(complete);
    }

    internal void Remove(Tween tween) => active.Remove(tween);

    internal void Add(Tween tween)
    {
        tween.Manager = this;
        active.Add(tween);
    }

    private void Advance(float scaledDelta)
    {
        var unscaled = Math.Min(engine.Time.UnscaledDeltaTime, 1f);
        snapshot.Clear();
        snapshot.AddRange(active);
        foreach (var tween in snapshot)
        {
            if (!tween.IsActive || tween.Manager != this)
                continue;
            try
            {
                if (tween.TargetDestroyed)
                {
                    tween.Kill();
                    continue;
                }
                tween.Advance((tween.IsUnscaled ? unscaled : scaledDelta) * TimeScale);
                if (tween.IsComplete && tween.AutoKill)
                    tween.Kill();
            }
            catch (Exception ex)
            {
                // A setter that throws (its object gone) stops that tween only.
                engine.Log.Exception(ex, tween.Target);
                tween.MarkKilled();
            }
        }
        snapshot.Clear();
    }

    private int ForMatching(object targetOrId, Action<Tween> action)
    {
        var count = 0;
        foreach (var t in active.ToArray())
            if (t.IsActive && Matches(t, targetOrId))
            {
                action(t);
                count++;
            }
        return count;
    }

    private static bool Matches(Tween t, object key) => Equals(t.Target, key) || Equals(t.Id, key);
}
