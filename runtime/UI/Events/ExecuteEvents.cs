using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Delivers an event to handler components. <see cref="Execute{T}"/> calls every enabled handler of the
/// type on one object; <see cref="ExecuteHierarchy{T}"/> goes up from an element to the first object that
/// has one. A handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive)
            return false;
        var handled = false;
        foreach (var handler in target.GetComponents<T>())
        {
            if (handler is Component component && !component.IsActiveAndEnabled)
                continue;
            handled = true;
            try
            {
                call(handler, data);
            }
            catch (Exception ex)
            {
                target.Engine.Log.Exception(ex, handler);
            }
        }
        return handled;
    }

    public static bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler =>
        Execute<T>(target, (BaseEventData)data, (h, d) => call(h, (PointerEventData)d));

    /// <summary>Sends to the first object at or above the element that handles the event; returns it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        return target is not null && Execute(target, data, call) ? target : null;
    }

    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler =>
        ExecuteHierarchy<T>(root, (BaseEventData)data, (h, d) => call(h, (PointerEventData)d));

    /// <summary>The first object at or above the element with an enabled handler of the type.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandleEvent<T>(t.GameObject))
                return t.GameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive || !go.ActiveInHierarchy)
            return false;
        foreach (var handler in go.GetComponents<T>())
            if (handler is not Component component || component.IsActiveAndEnabled)
                return true;
        return false;
    }
}
