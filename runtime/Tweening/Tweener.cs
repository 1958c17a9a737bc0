namespace Runtime.Tweening;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is read when the
/// tween first plays (after its delay), so tweens queued in a sequence start from where the earlier ones left.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly Func<T, T, T>? add;
    private T start = default!;
    private T end;
    private bool hasFixedStart;
    private bool isFrom;
    private bool relative;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    {
        if (duration < 0f || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or positive.");
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        this.add = add;
        Duration = duration;
    }

    public T StartValue => start;

    public T EndValue => end;

    /// <summary>Plays from the end value to the value the target has when the tween starts.</summary>
    public Tweener<T> From()
    {
        isFrom = true;
        hasFixedStart = false;
        return this;
    }

    /// <summary>Plays from the given value to the value the target has when the tween starts.</summary>
    public Tweener<T> From(T from)
    {
        isFrom = true;
        start = from;
        hasFixedStart = true;
        return this;
    }

    /// <summary>Fixes the start value instead of reading it when the tween starts.</summary>
    public Tweener<T> SetFrom(T from)
    {
        start = from;
        hasFixedStart = true;
        isFrom = false;
        return this;
    }

    /// <summary>The end value is an offset added to the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        if (isRelative && add is null)
            throw new InvalidOperationException($"Tweens of {typeof(T).Name} cannot be relative.");
        relative = isRelative;
        return this;
    }

    /// <summary>Changes the end value; with <paramref name="restart"/> the start value is read again.</summary>
    public Tweener<T> ChangeEndValue(T newEnd, bool restart = false)
    {
        end = newEnd;
        if (restart)
        {
            if (!hasFixedStart)
                start = getter();
            Restart();
        }
        return this;
    }

    protected override void Startup()
    {
        var current = getter();
        if (isFrom)
        {
            // From: the given (or end) value becomes the start; the current value the end.
            var from = hasFixedStart ? start : relative ? add!(current, end) : end;
            start = from;
            end = current;
            relative = false;
            setter(from);
            return;
        }
        if (!hasFixedStart)
            start = current;
        if (relative)
        {
            end = add!(start, end);
            relative = false;
        }
    }

    protected override void Render(int loop, float normalized, float eased)
    {
        // Incremental loops continue from where the last loop ended: lerp beyond 1 adds the change once per loop.
        var t = LoopType == LoopType.Incremental ? loop + eased : eased;
        setter(lerp(start, end, t));
    }
}
