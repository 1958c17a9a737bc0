namespace Runtime.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: append after the end, join with the last appended, insert at
/// a time, intervals. A sequence owns its children: they no longer play by themselves, and killing the
/// sequence kills them. Sequences play linearly unless given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastAppendStart;
    private float timeline;
    private int lastLoop = -1;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    public Sequence Append(Tween tween)
    {
        var at = Duration;
        Insert(at, tween);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Starts the tween together with the last appended (or joined) one.</summary>
    public Sequence Join(Tween tween) => Insert(lastAppendStart, tween);

    /// <summary>Moves everything later by the tween's length and puts it first.</summary>
    public Sequence Prepend(Tween tween)
    {
        var shift = Check(tween).FullDuration;
        Shift(shift);
        Add(0f, tween, null);
        lastAppendStart = 0f;
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (atSeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(atSeconds), atSeconds, "Insert times are zero or positive.");
        Add(atSeconds, Check(tween), null);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is zero or positive.");
        lastAppendStart = Duration;
        Duration += seconds;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval is zero or positive.");
        Shift(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(atSeconds, null, callback);
        return this;
    }

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    /// <summary>
    /// Jumps to the end. With <paramref name="withCallbacks"/> every callback and child callback crossed on the
    /// way runs, as <see cref="Tween.Complete"/> does; without, none inside runs, only the sequence's own
    /// on-complete (and on-kill when it is auto-killed).
    /// </summary>
    public void Complete(bool withCallbacks)
    {
        if (withCallbacks)
        {
            Complete();
            return;
        }
        if (!IsActive || Loops < 0 || IsComplete)
            return;
        JumpToEndSilently();
        InvokeComplete();
        if (AutoKill && ParentSequence is null)
            Kill();
    }

    internal IEnumerable<Tween> Children => items.Where(i => i.Tween is not null).Select(i => i.Tween!);

    protected override void Render(int loop, float normalized, float eased)
    {
        var target = Math.Clamp(eased, 0f, 1f) * Duration;
        if (loop != lastLoop && lastLoop >= 0 && LoopType != LoopType.Yoyo)
        {
            // A new loop of a restarting sequence plays its children again from their beginning; an incremental
            // one goes on from where the last loop left its targets (additive children add again).
            if (LoopType == LoopType.Incremental)
            {
                RenderTo(Duration, callbacks: !RenderingSilently);
                timeline = 0f;
            }
            else
                RenderTo(0f, callbacks: false);
            foreach (var item in items)
            {
                item.Tween?.ResetState();
                item.Fired = false;
            }
        }
        lastLoop = loop;
        RenderTo(target, callbacks: !RenderingSilently);
    }

    protected override void OnRewound()
    {
        foreach (var item in items)
        {
            item.Tween?.ResetState();
            item.Fired = false;
        }
    }

    protected override void OnKilled()
    {
        foreach (var item in items)
            item.Tween?.MarkKilled();
    }

    private void RenderTo(float to, bool callbacks)
    {
        var from = timeline;
        timeline = to;
        if (to >= from)
        {
            for (var i = 0; i < items.Count; i++)
                RenderItem(items[i], from, to, callbacks, forward: true);
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
                RenderItem(items[i], from, to, callbacks, forward: false);
        }
    }

    private void RenderItem(Item item, float from, float to, bool callbacks, bool forward)
    {
        if (!IsActive)
            return;
        if (item.Callback is not null)
        {
            var crossed = forward
                ? (item.Start > from || (from == 0f && item.Start == 0f && !item.Fired)) && item.Start <= to
                : item.Start <= from && item.Start > to;
            if (crossed && callbacks)
            {
                item.Fired = true;
                Run(item.Callback);
            }
            return;
        }
        var tween = item.Tween!;
        if (!tween.IsActive || tween.TargetDestroyed)
            return;
        var local = to - item.Start - tween.Delay;
        var localFrom = from - item.Start - tween.Delay;
        var length = tween.Duration * tween.Loops;
        if (forward)
        {
            if (local < 0f || (localFrom >= length && tween.HasStarted))
                return;
        }
        else if (local >= length || localFrom <= 0f)
        {
            // Still past its end, or already back at its start: nothing to undo.
            return;
        }
        tween.Goto(Math.Clamp(local, 0f, length), silent: !callbacks);
    }

    private void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            if (Manager is null)
                throw;
            Manager.Log.Exception(ex, Target);
        }
    }

    private Tween Check(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this)
            throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!tween.IsActive)
            throw new InvalidOperationException("A killed tween cannot be added to a sequence.");
        if (tween.ParentSequence is not null)
            throw new InvalidOperationException("The tween already belongs to a sequence; a tween can be in only one.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween with infinite loops cannot be nested in a sequence; give it a loop count.");
        if (HasStarted)
            throw new InvalidOperationException("Add tweens to a sequence before it starts playing.");
        return tween;
    }

    private void Add(float at, Tween? tween, Action? callback)
    {
        if (tween is not null)
        {
            tween.Manager?.Remove(tween);
            tween.Manager = null;
            tween.ParentSequence = this;
            Duration = Math.Max(Duration, at + tween.FullDuration);
        }
        else
        {
            Duration = Math.Max(Duration, at);
        }
        // Kept ordered by start time so rendering forward (and backward) meets them in timeline order.
        var index = items.Count;
        while (index > 0 && items[index - 1].Start > at)
            index--;
        items.Insert(index, new Item(at, tween, callback));
    }

    private void Shift(float seconds)
    {
        foreach (var item in items)
            item.Start += seconds;
        lastAppendStart += seconds;
        Duration += seconds;
    }

    private sealed class Item(float start, Tween? tween, Action? callback)
    {
        public float Start { get; set; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Fired { get; set; }
    }
}
