namespace Runtime.UI.Elements;

public partial class VisualElement
{
    private List<(Type Type, Delegate Callback, Action<EventBase> Invoke)>? callbacks;

    /// <summary>Calls <paramref name="callback"/> for events of that type sent to this element or bubbling up from below.</summary>
    public void RegisterCallback<TEvent>(EventCallback<TEvent> callback) where TEvent : EventBase
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks ??= new List<(Type, Delegate, Action<EventBase>)>(2);
        foreach (var (type, existing, _) in callbacks)
            if (type == typeof(TEvent) && existing.Equals(callback))
                return;
        callbacks.Add((typeof(TEvent), callback, evt => callback((TEvent)evt)));
    }

    public void UnregisterCallback<TEvent>(EventCallback<TEvent> callback) where TEvent : EventBase
    {
        if (callbacks is null)
            return;
        for (var i = 0; i < callbacks.Count; i++)
            if (callbacks[i].Type == typeof(TEvent) && callbacks[i].Callback.Equals(callback))
            {
                callbacks.RemoveAt(i);
                return;
            }
    }

    /// <summary>
    /// Sends an event to this element: its callbacks, then each ancestor's, until one stops it. Nothing is sent to an
    /// element that is disabled in the hierarchy.
    /// </summary>
    public void SendEvent(EventBase evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        if (!enabledInHierarchy)
            return;
        evt.target = this;
        for (var e = this; e is not null && !evt.isPropagationStopped; e = e.parent)
        {
            evt.currentTarget = e;
            e.Invoke(evt);
        }
        evt.currentTarget = null;
    }

    private void Invoke(EventBase evt)
    {
        if (callbacks is null)
            return;
        var type = evt.GetType();
        // A copy, so a callback may register or unregister others.
        foreach (var (t, _, invoke) in callbacks.ToArray())
        {
            if (t != type)
                continue;
            try
            {
                invoke(evt);
            }
            catch (Exception e) when (panel?.Engine is { } engine)
            {
                // As everywhere in the frame: a failing handler is logged and the others still run.
                engine.Log.Exception(e, ToString());
            }
        }
    }
}
