using System.Collections;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>The objects and components of one build, by qualified id, for references inside it.</summary>
internal sealed class BuildContext
{
    public Dictionary<string, GameObject> Objects { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Component> Components { get; } = new(StringComparer.Ordinal);
    public string Scope { get; set; } = "";
}

/// <summary>Makes one field value; containers and records are made fresh for every build, so copies share nothing.</summary>
internal abstract class ValuePlan
{
    public abstract object? Create(BuildContext context);

    public virtual IEnumerable<ValuePlan> Parts => [];
}

/// <summary>An immutable value (number, text, vector, enum) or a shared asset.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override object? Create(BuildContext context) => Value;
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override IEnumerable<ValuePlan> Parts => items;

    public override object? Create(BuildContext context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
            array.SetValue(items[i].Create(context), i);
        return array;
    }
}

/// <summary>A list or a set: created empty, then each item added.</summary>
internal sealed class CollectionPlan(Type type, ValuePlan[] items) : ValuePlan
{
    private readonly System.Reflection.MethodInfo add = type.GetMethod("Add", [type.GetGenericArguments()[0]])!;

    public override IEnumerable<ValuePlan> Parts => items;

    public override object? Create(BuildContext context)
    {
        var collection = Activator.CreateInstance(type)!;
        if (collection is IList list)
        {
            foreach (var item in items)
                list.Add(item.Create(context));
            return list;
        }
        var arguments = new object?[1];
        foreach (var item in items)
        {
            arguments[0] = item.Create(context);
            add.Invoke(collection, arguments);
        }
        return collection;
    }
}

internal sealed class DictionaryPlan(Type type, (object Key, ValuePlan Value)[] entries) : ValuePlan
{
    public override IEnumerable<ValuePlan> Parts => entries.Select(e => e.Value);

    public override object? Create(BuildContext context)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (key, value) in entries)
            dictionary[key] = value.Create(context);
        return dictionary;
    }
}

/// <summary>A record (class or struct with fields), possibly of a subtype named in the file.</summary>
internal sealed class RecordPlan(Type type, FieldPlan[] fields) : ValuePlan
{
    public Type Type { get; } = type;

    public override IEnumerable<ValuePlan> Parts => fields.Select(f => f.Value);

    public override object? Create(BuildContext context)
    {
        var record = Activator.CreateInstance(Type, nonPublic: true)!;
        foreach (var field in fields)
            field.Field.SetValue(record, field.Value.Create(context));
        return record;
    }
}

/// <summary>A reference to an object or component of the same build, by id.</summary>
internal sealed class ReferencePlan(string id, Type target, Type? componentType, string file, string jsonPath) : ValuePlan
{
    public string Id { get; } = id;
    public Type Target { get; } = target;
    public Type? ComponentType { get; } = componentType;
    public string File { get; } = file;
    public string JsonPath { get; } = jsonPath;

    public override object? Create(BuildContext context)
    {
        var key = context.Scope + Id;
        if (context.Components.TryGetValue(key, out var component))
            return Target.IsInstanceOfType(component) ? component : null;
        if (!context.Objects.TryGetValue(key, out var go))
            return null;
        if (Target == typeof(GameObject) || (Target == typeof(object) && ComponentType is null))
            return go;
        var wanted = ComponentType ?? Target;
        if (wanted == typeof(Transform) || wanted == typeof(RectTransform))
            return wanted.IsInstanceOfType(go.Transform) ? go.Transform : null;
        return go.GetComponent(wanted);
    }
}

/// <summary>One call an event makes, bound in content.</summary>
internal sealed record EventCallPlan(ReferencePlan Target, System.Reflection.MethodInfo Method, object? Argument, bool HasArgument);

/// <summary>A widget event with the calls content binds; each build gets its own event, aimed at its own components.</summary>
internal sealed class EventPlan(Type type, EventCallPlan[] calls) : ValuePlan
{
    public override IEnumerable<ValuePlan> Parts => calls.Select(c => (ValuePlan)c.Target);

    public override object? Create(BuildContext context)
    {
        var created = (Runtime.UI.UIEventBase)Activator.CreateInstance(type)!;
        foreach (var call in calls)
            {
            // A reference by component id may name a component of another type; such a call has no target.
            var target = call.Target.Create(context) is Component c && call.Method.DeclaringType!.IsInstanceOfType(c) ? c : null;
            created.AddPersistentCall(new Runtime.UI.PersistentCall(target, call.Method, call.Argument, call.HasArgument));
        }
        return created;
    }
}
