/*
 * Clones a tree in two passes. CopyTree first builds the new objects, transforms and components
 * and maps the originals to their copies; only then are component fields filled, since a field may
 * point at an object that comes later in the tree. CopyValue decides value by value whether to
 * redirect, copy or share, using that map and a second one for records already copied. New
 * components are registered with the life cycle, but Clone does not itself activate the finished
 * tree.
 */
using System.Collections;
using System.Reflection;

namespace Runtime.Scenes;

/// <summary>
/// Copies an object tree: objects, transforms, components and their saved fields. References to objects and
/// components inside the tree are pointed at the copy; plain serializable records and collections are copied;
/// anything else (meshes, materials, textures) stays shared, as assets are.
/// </summary>
internal static class ObjectCloner
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static GameObject Clone(Engine engine, GameObject original, Transform? parent, bool worldPositionStays)
    {
        var objects = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(engine, original, objects);
        var pairs = objects.Where(p => p.Key is Component && p.Key is not Transform).ToArray();
        var records = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // One records map serves all the components, so a record shared by two of them is again
        // shared between their copies.
        foreach (var (from, to) in pairs)
            CopyFields(from, to, from.GetType(), typeof(Component), objects, records);
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays);
        return copy;
    }

    /// <summary>The fields saved with a component or record: public ones and those marked to be saved.</summary>
    public static IEnumerable<FieldInfo> SavedFields(Type type, Type stopAt)
    {
        // DeclaredOnly shows one level at a time, and walking the levels is what finds private
        // fields of base types. For C : B : Component with stopAt Component the chain is C, B;
        // reversed, it yields B's fields first.
        var chain = new List<Type>();
        for (var t = type; t is not null && t != stopAt && t != typeof(object); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
            foreach (var field in t.GetFields(InstanceFields))
            {
                // Readonly fields are passed over, so a copy keeps whatever its constructor gave
                // them.
                if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute)))
                    continue;
                if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute)) || field.IsDefined(typeof(SerializeReferenceAttribute)))
                    yield return field;
            }
    }

    private static GameObject CopyTree(Engine engine, GameObject source, Dictionary<object, object> objects)
    {
        var copy = new GameObject(engine, source.Name, source.Transform is RectTransform)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        objects[source] = copy;
        objects[source.Transform] = copy.Transform;
        CopyTransform(source.Transform, copy.Transform);
        // Done while the copy has only its transform, before its other components exist.
        if (!source.ActiveSelf)
            copy.SetActive(false);
        foreach (var component in source.ComponentList)
        {
            // A destroyed component gets no entry in the map, so a field that refers to it keeps
            // the original reference.
            if (component is Transform || component.Destroyed)
                continue;
            var added = copy.CreateComponent(component.GetType());
            added.Enabled = component.Enabled;
            engine.Lifecycle.Register(added);
            objects[component] = added;
        }
        foreach (var child in source.Transform.ChildList)
        {
            if (!child.GameObject.IsAlive)
                continue;
            var childCopy = CopyTree(engine, child.GameObject, objects);
            // Passing false keeps the local placement that CopyTransform has written.
            childCopy.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
        if (from is RectTransform rf && to is RectTransform rt)
        {
            rt.AnchorMin = rf.AnchorMin;
            rt.AnchorMax = rf.AnchorMax;
            rt.Pivot = rf.Pivot;
            rt.AnchoredPosition = rf.AnchoredPosition;
            rt.SizeDelta = rf.SizeDelta;
        }
    }

    private static void CopyFields(object from, object to, Type type, Type stopAt, Dictionary<object, object> objects, Dictionary<object, object> records)
    {
        // The attribute is read from the field itself, not inherited from an enclosing record; its
        // effect reaches down only through arrays, lists and dictionary values.
        foreach (var field in SavedFields(type, stopAt))
            field.SetValue(to, CopyValue(field.GetValue(from), objects, records, field.IsDefined(typeof(SerializeReferenceAttribute))));
    }

    // A field marked [SerializeReference] holds records by reference, so they are copied even when their type is
    // not marked [Serializable] (content fills such fields with registered subtypes).
    private static object? CopyValue(object? value, Dictionary<object, object> objects, Dictionary<object, object> records, bool byReference = false)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return objects.TryGetValue(value, out var mapped) ? mapped : value;
            case string:
                return value;
        }
        var type = value.GetType();
        // A struct is handed back whole; its fields are not walked.
        if (type.IsValueType)
            return value;
        if (records.TryGetValue(value, out var done))
            return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            // Entered before the elements are copied, as in the branches below, so a cycle ends at
            // the copy instead of recursing without end. An array that holds itself gets a copy
            // that holds itself.
            records[value] = copy;
            for (var i = 0; i < array.Length; i++)
                copy.SetValue(CopyValue(array.GetValue(i), objects, records, byReference), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            records[value] = list;
            foreach (var item in (IList)value)
                list.Add(CopyValue(item, objects, records, byReference));
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            records[value] = dictionary;
            // Keys are carried over unchanged; only the values go through CopyValue.
            foreach (DictionaryEntry entry in (IDictionary)value)
                dictionary[entry.Key] = CopyValue(entry.Value, objects, records, byReference);
            return dictionary;
        }
        // Without a parameterless constructor, public or not, the value stays shared. Delegates
        // are shared too, even under [SerializeReference].
        if ((byReference || type.IsDefined(typeof(SerializableAttribute), false)) && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
        {
            // The constructor runs first and the saved fields then overwrite its results; fields
            // that are not saved keep what it set.
            var record = Activator.CreateInstance(type, nonPublic: true)!;
            records[value] = record;
            CopyFields(value, record, type, typeof(object), objects, records);
            return record;
        }
        return value;
    }
}
