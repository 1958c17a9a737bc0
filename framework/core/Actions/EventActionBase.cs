/*
 * Turns a class name, a method name and a stored argument into a reflection call. Initialize must
 * run first: it looks up the method, then packs the argument that fits parameterType into an
 * array, and a derived class triggers the call through the protected Invoke. Both results live in
 * fields that are not serialized, so a deserialized action does nothing until it is initialized
 * again.
 */
using System.Reflection;
using Veltrane.Utility;

namespace Veltrane.Events;

/// <summary>
/// One configured call: a class, a method on it, an optional target and one fixed argument. Names come from data, so
/// only public methods marked <see cref="EventMethodAttribute"/> resolve; anything else leaves the action silent.
/// </summary>
[Serializable]
public abstract class EventActionBase
{
    public ActionType actionType = ActionType.Instance;
    public string? classType;
    public string? classMethod;
    public ParameterType parameterType;
    public object? actionComponent;
    public EventActionParameters parameters = new();

    [NonSerialized]
    protected MethodInfo? method;

    [NonSerialized]
    protected object?[]? invokeParameters;

    /// <summary>The resolved method, or null.</summary>
    public MethodInfo? Method => method;

    /// <summary>
    /// Both results are cleared first, so a failed second run cannot leave the earlier method
    /// callable. The argument is captured here: with parameterType Int and intParameter 5 the array
    /// holds 5, and a later change to intParameter reaches the call only after another Initialize.
    /// </summary>
    public virtual void Initialize()
    {
        method = null;
        invokeParameters = null;
        if (ReflectionUtility.GetTypeIncludingFormerNames(classType) is null)
            return;
        method = CreateMethodInfo(classType, classMethod, parameterType, parameters.parametersComponent);
        if (method is not null)
            CreateInvokeParameters();
    }

    public static MethodInfo? CreateMethodInfo(string? classType, string? methodName, ParameterType parameterType, object? parametersObject)
    {
        Type? argument;
        switch (parameterType)
        {
            // The lookup needs the component's runtime type, so without a component there is
            // nothing to search with and the result is null.
            case ParameterType.Component:
                if (parametersObject is null)
                {
                    Log.Error("Event definition error. Event cannot be initialized");
                    return null;
                }
                argument = parametersObject.GetType();
                break;
            case ParameterType.String:
                argument = typeof(string);
                break;
            case ParameterType.Float:
                argument = typeof(float);
                break;
            case ParameterType.Int:
                argument = typeof(int);
                break;
            case ParameterType.Bool:
                argument = typeof(bool);
                break;
            // Any other parameter type means a call without arguments, which FindMethod looks up
            // with an empty type list.
            default:
                argument = null;
                break;
        }
        return CreateMethodInfo(classType, methodName, argument);
    }

    public static MethodInfo? CreateMethodInfo(string? classType, string? methodName, Type? argument) =>
        FindMethod(ReflectionUtility.GetTypeIncludingFormerNames(classType), methodName, argument);

    /// <summary>The public event method of that name taking exactly <paramref name="argument"/> (or nothing).</summary>
    protected static MethodInfo? FindMethod(Type? type, string? methodName, Type? argument)
    {
        if (type is null || string.IsNullOrEmpty(methodName))
            return null;
        // The default binder also accepts a parameter type the argument can be assigned to, so a
        // component matches a method declared for its base class.
        var found = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static,
            argument is null ? Type.EmptyTypes : [argument]);
        if (found is null || !EngineEventMethods.IsCallable(found))
            return null;
        return found;
    }

    protected void Invoke()
    {
        if (method is null)
            return;
        // A static method ignores actionComponent. An instance method needs a target of its
        // declaring type or a subclass; reflection would throw on another one, so the call is
        // skipped.
        var target = method.IsStatic ? null : actionComponent;
        if (!method.IsStatic && (target is null || !method.DeclaringType!.IsInstanceOfType(target)))
            return;
        method.Invoke(target, invokeParameters);
    }

    /// <summary>
    /// For a method without arguments no case applies and invokeParameters stays null, which
    /// MethodInfo.Invoke accepts.
    /// </summary>
    private void CreateInvokeParameters()
    {
        switch (parameterType)
        {
            case ParameterType.Component:
                if (parameters.parametersComponent is null)
                {
                    Log.ErrorFormat("Event definition error. Event cannot be initialized for method '{0}.{1}'.", classType, classMethod);
                    return;
                }
                invokeParameters = [parameters.parametersComponent];
                break;
            case ParameterType.String:
                invokeParameters = [parameters.stringParameter];
                break;
            case ParameterType.Float:
                invokeParameters = [parameters.floatParameter];
                break;
            case ParameterType.Int:
                invokeParameters = [parameters.intParameter];
                break;
            case ParameterType.Bool:
                invokeParameters = [parameters.boolParameter];
                break;
        }
    }
}
