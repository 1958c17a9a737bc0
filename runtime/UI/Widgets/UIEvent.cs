using System.Reflection;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// What the listeners of a widget event share: the calls that content binds (a component, one of its methods and
/// a fixed argument), run before the listeners code adds. Copies of an object keep the bound calls, pointed at the
/// copy's components, and drop the code listeners.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    [SerializeField] private List<PersistentCall> persistentCalls = new();

    /// <summary>The calls bound in content.</summary>
    public int PersistentCallCount => persistentCalls.Count;

    public PersistentCall GetPersistentCall(int index) => persistentCalls[index];

    internal void AddPersistentCall(PersistentCall call) => persistentCalls.Add(call);

    protected void InvokePersistent()
    {
        for (var i = 0; i < persistentCalls.Count; i++)
            Guard(persistentCalls[i].Invoke);
    }

    protected void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            var log = Engine.CurrentOrNull?.Log;
            if (log is null)
                throw;
            log.Exception(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex, this);
        }
    }

    protected void Guard<T>(Action<T> call, T value)
    {
        try
        {
            call(value);
        }
        catch (Exception ex)
        {
            var log = Engine.CurrentOrNull?.Log;
            if (log is null)
                throw;
            log.Exception(ex, this);
        }
    }
}

/// <summary>
/// One call bound in content: a public instance method of a component with no parameter or one int, float, bool or
/// string, and the argument it is given. A call whose component is gone does nothing.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    [SerializeField] private Component? target;
    [SerializeField] private string method = "";
    [SerializeField] private object? argument;
    [SerializeField] private bool hasArgument;
    [NonSerialized] private MethodInfo? resolved;

    private PersistentCall() { }

    internal PersistentCall(Component? target, MethodInfo method, object? argument, bool hasArgument)
    {
        this.target = target;
        this.method = method.Name;
        this.argument = argument;
        this.hasArgument = hasArgument;
        resolved = method;
    }

    public Component? Target => target;

    public string MethodName => method;

    public object? Argument => argument;

    internal void Invoke()
    {
        if (target is not { IsAlive: true } component)
            return;
        resolved ??= Find(component.GetType(), method, hasArgument ? argument?.GetType() : null);
        resolved?.Invoke(component, hasArgument ? [argument] : null);
    }

    /// <summary>The types a bound method may take as its one parameter.</summary>
    public static bool IsArgumentType(Type type) => type == typeof(int) || type == typeof(float) || type == typeof(bool) || type == typeof(string);

    /// <summary>The public instance method of that name taking nothing (or one parameter of the type), or null.</summary>
    public static MethodInfo? Find(Type type, string name, Type? parameter)
    {
        foreach (var candidate in Candidates(type, name))
        {
            var parameters = candidate.GetParameters();
            if (parameter is null ? parameters.Length == 0 : parameters.Length == 1 && parameters[0].ParameterType == parameter)
                return candidate;
        }
        return null;
    }

    /// <summary>The methods content may call by this name: public, of the instance, not generic, not accessors, not the engine's own.</summary>
    public static IEnumerable<MethodInfo> Candidates(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition
            && m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Component)
            && m.GetParameters() is { } p && (p.Length == 0 || (p.Length == 1 && IsArgumentType(p[0].ParameterType))));
}

/// <summary>A list of listeners a widget calls (click, value changed). A listener that throws is logged; the rest still run.</summary>
[Serializable]
public class UIEvent : UIEventBase
{
    [NonSerialized] private List<Action> listeners = new();
    // Invoking walks a snapshot so listeners may add or remove listeners; it is rebuilt only after a change, so a
    // steady event allocates nothing.
    [NonSerialized] private Action[]? snapshot;

    private List<Action> Listeners => listeners ??= new();

    public int ListenerCount => Listeners.Count;

    public void AddListener(Action listener)
    {
        Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (Listeners.Remove(listener))
            snapshot = null;
    }

    public void RemoveAllListeners()
    {
        Listeners.Clear();
        snapshot = null;
    }

    public void Invoke()
    {
        InvokePersistent();
        var current = snapshot ??= Listeners.ToArray();
        foreach (var listener in current)
            Guard(listener);
    }
}

/// <summary>A list of listeners taking the new value; calls bound in content get their own fixed argument.</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    [NonSerialized] private List<Action<T>> listeners = new();
    [NonSerialized] private Action<T>[]? snapshot;

    private List<Action<T>> Listeners => listeners ??= new();

    public int ListenerCount => Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        Listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (Listeners.Remove(listener))
            snapshot = null;
    }

    public void RemoveAllListeners()
    {
        Listeners.Clear();
        snapshot = null;
    }

    public void Invoke(T value)
    {
        InvokePersistent();
        var current = snapshot ??= Listeners.ToArray();
        foreach (var listener in current)
            Guard(listener, value);
    }
}
