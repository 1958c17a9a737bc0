using System.Reflection;

namespace Veltrane.Utility;

public static partial class ReflectionUtility
{
    private const string RuntimeFieldInfoTypeName = "System.Reflection.RtFieldInfo";
    private const string FieldTypeSlotName = "m_fieldType";
    private const string FieldAccessorSlotName = "m_fieldAccessor";

    private static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod(nameof(MemberwiseClone), BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// The field through which a dictionary's stored values are read and written, typed as the dictionary's value type:
    /// its entry's value field, or for dictionaries not built on <see cref="Dictionary{TKey,TValue}"/> the value field of
    /// the key-value pairs they hand out. The descriptor is a private copy; the runtime's own one is left untouched.
    /// </summary>
    public static FieldInfo GetDictionaryValueFieldInfo(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsDictionary(type))
            throw new ArgumentException("Give type is not an dictionary type", nameof(type));
        return FindDictionaryValueField(type)
            ?? throw new ArgumentException($"The dictionary type {type} implements no generic dictionary contract, so its values have no typed field.", nameof(type));
    }

    /// <summary>
    /// Replaces the declared type recorded in a runtime field descriptor. Runtime descriptors are shared, so retype a
    /// copy. Only a type whose values fit the field's storage is accepted (the same type, a narrower one, or any type for
    /// a field declared with an open generic type), so reading or writing through the descriptor stays type safe.
    /// </summary>
    public static void ChangeFieldInfoType(FieldInfo field, Type newType)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(newType);
        var kind = field.GetType();
        if (kind.FullName != RuntimeFieldInfoTypeName)
            throw new ArgumentException($"The field descriptor of {field.Name} is a {kind}, not a runtime field descriptor, so its type cannot be changed.", nameof(field));
        var slot = kind.GetField(FieldTypeSlotName, BindingFlags.Instance | BindingFlags.NonPublic);
        if (slot is null || !typeof(Type).IsAssignableFrom(slot.FieldType))
            throw new ArgumentException($"The type slot of the field descriptor of {field.Name} cannot be found on this runtime.", nameof(field));
        if (!slot.FieldType.IsInstanceOfType(newType))
            throw new ArgumentException($"{newType} is not a runtime type, so it cannot be the declared type of {field.Name}.", nameof(newType));
        var current = field.FieldType;
        if (!current.ContainsGenericParameters && !current.IsAssignableFrom(newType))
            throw new ArgumentException($"The field {field.Name} of type {current} cannot be retyped to {newType}: values of that type do not fit its storage.", nameof(newType));
        slot.SetValue(field, newType);
        // The cached accessor was made for the old type; the descriptor makes a new one on next use.
        kind.GetField(FieldAccessorSlotName, BindingFlags.Instance | BindingFlags.NonPublic)?.SetValue(field, null);
    }

    /// <summary>The dictionary's value field (a private, retyped copy), or null when the type has no generic dictionary contract.</summary>
    internal static FieldInfo? FindDictionaryValueField(Type type)
    {
        var contract = type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IDictionary<,>)
            ? type
            : type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
        if (contract is null)
            return null;
        var arguments = contract.GetGenericArguments();
        var field = EntryValueField(type, arguments) ?? typeof(KeyValuePair<,>).MakeGenericType(arguments)
            .GetField("value", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (field is null)
            return null;
        var copy = (FieldInfo)memberwiseClone.Invoke(field, null)!;
        // The field of a constructed dictionary already carries the value type; retyping is only ever needed (and
        // only then depends on the runtime's descriptor layout) when it does not.
        if (copy.FieldType != arguments[1])
            ChangeFieldInfoType(copy, arguments[1]);
        return copy;
    }

    private static FieldInfo? EntryValueField(Type type, Type[] arguments)
    {
        for (var current = type; current is not null; current = current.BaseType)
        {
            if (!current.IsGenericType || current.GetGenericTypeDefinition() != typeof(Dictionary<,>))
                continue;
            if (!current.GetGenericArguments().SequenceEqual(arguments))
                return null;
            var entries = current.GetField("_entries", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType.GetElementType();
            return entries?.GetField("value", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        }
        return null;
    }
}
