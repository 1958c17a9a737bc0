using System.Reflection;
using Runtime.Scenes;
using Veltrane;

namespace Tarvik.DIContainer;

/// <summary>
/// The dependency container as a scene component. It holds shared references only: it never creates or
/// destroys what it holds, and removing an object leaves the object alone.
/// </summary>
public class DIContainer : Component, IDIContainer
{
    private readonly Dictionary<object, Dictionary<Type, object>> containerDictionary = new(ReferenceEqualityComparer.Instance);

    // Stands for the global context wherever a null context is passed.
    private readonly object emptyObject = new();

    private readonly Dictionary<Type, FieldInfo[]> injectableFields = new();

    private readonly DIContainerSerializedData serializedData = new();

    private bool somethingChanged;

    /// <summary>The inspector's snapshot; refreshed only by <see cref="DIContainerSerializedData.Fill"/>.</summary>
    public DIContainerSerializedData SerializedData => serializedData;

    /// <summary>Set by every change of the registrations, for inspector tooling.</summary>
    public bool SomethingChanged => somethingChanged;

    public virtual void Register(object objToRegister, object? context = null, Type? objType = null)
    {
        ArgumentNullException.ThrowIfNull(objToRegister);
        var key = context ?? emptyObject;
        objType ??= objToRegister.GetType();
        somethingChanged = true;
        if (!containerDictionary.TryGetValue(key, out var table))
        {
            table = new Dictionary<Type, object>();
            containerDictionary.Add(key, table);
        }
        if (table.ContainsKey(objType))
        {
            Log.Error($"[DIContainer] dependencies conflict, object with specific type ({objType.FullName}) exists in this context ({DescribeContext(context)})");
            return;
        }
        table.Add(objType, objToRegister);
    }

    public virtual void Unregister(Type objType, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(objType);
        if (containerDictionary.TryGetValue(context ?? emptyObject, out var table))
            table.Remove(objType);
        somethingChanged = true;
    }

    public virtual void Fetch(object objToFill, object? context = null, bool forceFetch = false)
    {
        ArgumentNullException.ThrowIfNull(objToFill);
        foreach (var field in InjectableFields(objToFill.GetType()))
        {
            if (!forceFetch && field.GetValue(objToFill) is not null)
                continue;
            var found = FindDependency(field.FieldType, context);
            if (found is not null && !field.FieldType.IsInstanceOfType(found))
                throw new InvalidCastException(
                    $"[DIContainer] cannot fill {objToFill.GetType().FullName}.{field.Name}: the object registered as {field.FieldType.FullName} " +
                    $"in context ({DescribeContext(context)}) is a {found.GetType().FullName}. Register an object of that type.");
            field.SetValue(objToFill, found);
        }
    }

    public virtual void Unfetch(object objToClear)
    {
        ArgumentNullException.ThrowIfNull(objToClear);
        foreach (var field in InjectableFields(objToClear.GetType()))
            field.SetValue(objToClear, null);
    }

    /// <summary>The object filed under exactly <paramref name="type"/> in the context, else in the global context, else null.</summary>
    public object? FindDependency(Type type, object? context)
    {
        var key = context ?? emptyObject;
        if (containerDictionary.TryGetValue(key, out var table) && table.TryGetValue(type, out var found))
            return found;
        if (!ReferenceEquals(key, emptyObject) && containerDictionary.TryGetValue(emptyObject, out var global) && global.TryGetValue(type, out found))
            return found;
        return null;
    }

    public virtual List<T> GetReferences<T>(object? context = null) where T : class
    {
        var list = new List<T>();
        if (containerDictionary.TryGetValue(context ?? emptyObject, out var table))
            foreach (var value in table.Values)
                if (value is T t)
                    list.Add(t);
        return list;
    }

    public virtual T? GetReference<T>(object? context = null) where T : class
    {
        var found = FindDependency(typeof(T), context);
        if (found is null)
            return null;
        return found as T ?? throw new InvalidCastException(
            $"[DIContainer] the object registered as {typeof(T).FullName} in context ({DescribeContext(context)}) is a {found.GetType().FullName}, not a {typeof(T).Name}.");
    }

    public virtual void ClearContext(object? context)
    {
        var key = context ?? emptyObject;
        if (containerDictionary.Remove(key, out var table))
            table.Clear();
        somethingChanged = true;
    }

    /// <summary>Hook before the inspector serializes the component; nothing to do.</summary>
    public virtual void OnBeforeSerialize() { }

    /// <summary>Hook after the inspector deserializes the component; nothing to do.</summary>
    public virtual void OnAfterDeserialize() { }

    /// <summary>Runs when the owner sets the container up.</summary>
    public virtual void Initialize() { }

    /// <summary>Drops every registration; runs from the owner's tear-down and when the component is destroyed.</summary>
    public virtual void Deinitialize()
    {
        foreach (var table in containerDictionary.Values)
            table.Clear();
        containerDictionary.Clear();
        serializedData.Clear();
        somethingChanged = false;
    }

    protected override void OnDestroy() => Deinitialize();

    /// <summary>Each context's short type name with the short names of its registered types, for the inspector view.</summary>
    internal IEnumerable<(string Context, List<string> References)> Snapshot()
    {
        foreach (var (context, table) in containerDictionary)
        {
            var name = ReferenceEquals(context, emptyObject) ? "null" : context.GetType().Name;
            yield return (name, table.Keys.Select(t => t.Name).ToList());
        }
    }

    private string DescribeContext(object? context) =>
        context is null || ReferenceEquals(context, emptyObject) ? "null" : context.GetType().FullName ?? context.GetType().Name;

    // The class's own fields and the non-private ones it inherits, as reflection lists them; a base class's
    // private fields are not visited.
    private FieldInfo[] InjectableFields(Type type)
    {
        if (!injectableFields.TryGetValue(type, out var fields))
        {
            fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => f.IsDefined(typeof(DIInjectAttribute), inherit: true))
                .ToArray();
            injectableFields.Add(type, fields);
        }
        return fields;
    }
}
