/*
 * Supplies the two runnable kinds of action: one that simply invokes, and one typed on T that can
 * hand the event's value to its method. Event<T>.Initialize wraps each stored EventAction in an
 * EventAction<T> and initializes that copy, which Execute then runs.
 */
using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Events;

/// <summary>An action of a plain event.</summary>
[Serializable]
public class EventAction : EventActionBase
{
    public void Execute() => Invoke();
}

/// <summary>An action of an event that carries a value of type T.</summary>
[Serializable]
public class EventAction<T> : EventActionBase
{
    public EventAction()
    {
    }

    /// <summary>
    /// Takes over the settings but no resolved method, so the copy needs its own Initialize.
    /// </summary>
    public EventAction(EventAction source)
    {
        ArgumentNullException.ThrowIfNull(source);
        actionType = source.actionType;
        classType = source.classType;
        classMethod = source.classMethod;
        parameterType = source.parameterType;
        actionComponent = source.actionComponent;
        parameters = source.parameters;
    }

    public static explicit operator EventAction<T>(EventAction source) => new(source);

    public override void Initialize()
    {
        if (parameterType != ParameterType.EventDefined)
        {
            base.Initialize();
            return;
        }
        // Cleared first, so that an early return leaves no method from a previous Initialize.
        method = null;
        // Current full name only: a former name does not resolve an event-defined action.
        if (!ReflectionUtility.TryGetType(classType ?? "", out var type, out _) || type is null
            || type.FullName != ReflectionUtility.StripAssemblyFullyQualifiedTypeName(classType!).Split(',')[0].Trim())
            return;
        invokeParameters = new object?[1];
        method = FindMethod(type, classMethod, typeof(T));
    }

    public void Execute(T parameter)
    {
        if (parameterType == ParameterType.EventDefined)
        {
            // The array is reused between calls and is created here if Initialize returned early.
            // Other parameter types ignore the event's value.
            invokeParameters ??= new object?[1];
            invokeParameters[0] = parameter;
        }
        Invoke();
    }
}
