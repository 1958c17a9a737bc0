using System.Numerics;

namespace Runtime.UI.Elements;

public delegate void EventCallback<in TEvent>(TEvent evt);

/// <summary>
/// An event sent to an element. It goes to the target's callbacks, then bubbles to each ancestor's in turn until
/// a callback stops it.
/// </summary>
public abstract class EventBase
{
    /// <summary>The element the event was sent to.</summary>
    public VisualElement? target { get; internal set; }

    /// <summary>The element whose callbacks run now.</summary>
    public VisualElement? currentTarget { get; internal set; }

    public bool isPropagationStopped { get; private set; }

    /// <summary>The ancestors' callbacks do not run.</summary>
    public void StopPropagation() => isPropagationStopped = true;
}

/// <summary>A pointer event: where on the panel (canvas units from its top left) and where in the current target.</summary>
public abstract class PointerEventBase : EventBase
{
    /// <summary>The pointer on the panel, in panel units from its top-left corner.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>The pointer in <see cref="EventBase.currentTarget"/>'s box, from its top-left corner.</summary>
    public Vector2 localPosition => currentTarget is { } e ? position - e.worldBound.Min : position;

    /// <summary>The pointer in screen pixels (origin bottom left), as the canvas event system reported it.</summary>
    public Vector2 screenPosition { get; internal set; }

    public int button { get; internal set; }
}

public sealed class PointerDownEvent : PointerEventBase;

public sealed class PointerUpEvent : PointerEventBase;

/// <summary>A press and release over the same element with no drag begun.</summary>
public sealed class ClickEvent : PointerEventBase;

/// <summary>A control's value changed (not sent by <c>SetValueWithoutNotify</c>).</summary>
public sealed class ChangeEvent<T> : EventBase
{
    public T? previousValue { get; internal init; }

    public T? newValue { get; internal init; }
}

/// <summary>A control with a value that reports its changes.</summary>
public interface INotifyValueChanged<T>
{
    T value { get; set; }

    void SetValueWithoutNotify(T newValue);
}

public static class NotifyValueChangedExtensions
{
    public static bool RegisterValueChangedCallback<T>(this INotifyValueChanged<T> control, EventCallback<ChangeEvent<T>> callback)
    {
        if (control is not VisualElement element)
            return false;
        element.RegisterCallback(callback);
        return true;
    }

    public static bool UnregisterValueChangedCallback<T>(this INotifyValueChanged<T> control, EventCallback<ChangeEvent<T>> callback)
    {
        if (control is not VisualElement element)
            return false;
        element.UnregisterCallback(callback);
        return true;
    }
}
