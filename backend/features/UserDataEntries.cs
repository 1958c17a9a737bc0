using System.Globalization;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Tarvik.Backend;

/// <summary>Reading a feature's entry of pushed user data (a reply's "userData" object, one member per feature).</summary>
public static class UserDataEntries
{
    /// <summary>
    /// Reads the entry under <paramref name="key"/> into a new T. False without an entry; false, with
    /// "[<paramref name="tag"/>] User data parsing error. ..." logged, when it cannot be read. With
    /// <paramref name="wholeNumbersOnly"/> every value must be a whole number: the reader would leave one it cannot
    /// read at 0, which would wipe a count.
    /// </summary>
    public static bool TryRead<T>(PropertyTree userData, string key, string tag, bool wholeNumbersOnly, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? record) where T : class
    {
        record = null;
        if (userData.GetPropertyTree(key) is not { } entry)
            return false;
        try
        {
            if (wholeNumbersOnly)
                foreach (var (name, leaf) in entry.Properties)
                    if (!int.TryParse(leaf.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                        throw new FormatException($"'{name}' is '{leaf.Value}', not a whole number");
            CheckLeaves(entry, typeof(T));
            record = Json.DeserializeFromPropertyTree<T>(entry);
            return record is not null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{tag}] User data parsing error. " + e.Message);
            record = null;
            return false;
        }
    }

    /// <summary>
    /// Reads a feature's entry of a push the way every live-ops feature takes it: <see cref="PushedEntry.Absent"/>
    /// when the push has none; <see cref="PushedEntry.Null"/> when it is null or not an object, logged as
    /// "[<paramref name="tag"/>] You are trying to update user data with null value." while a record is
    /// <paramref name="held"/>; <see cref="PushedEntry.Unreadable"/> when it cannot be read (logged as by
    /// <see cref="TryRead{T}"/>); else <see cref="PushedEntry.Record"/> with the record.
    /// </summary>
    public static PushedEntry Receive<T>(PropertyTree userData, string key, string tag, bool held, out T? record) where T : class
    {
        record = null;
        if (!userData.ContainsKey(key))
            return PushedEntry.Absent;
        if (userData.GetPropertyTree(key) is null)
        {
            if (held)
                Log.Error($"[{tag}] You are trying to update user data with null value.");
            return PushedEntry.Null;
        }
        return TryRead(userData, key, tag, wholeNumbersOnly: false, out record) ? PushedEntry.Record : PushedEntry.Unreadable;
    }

    /// <summary>
    /// The reader leaves a number or flag it cannot read at its default, which would wipe a count or a claim: such a
    /// value fails the read instead, naming its field (with its path inside records and lists of records).
    /// </summary>
    private static void CheckLeaves(PropertyTree entry, Type type, string path = "")
    {
        foreach (var field in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public))
        {
            var fieldType = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            if (entry.GetProperty(field.Name)?.Value is { } text)
            {
                Check(fieldType, text, path + field.Name);
                continue;
            }
            if (entry.GetPropertyTree(field.Name) is not { } child)
                continue;
            if (IsRecord(fieldType))
                CheckLeaves(child, fieldType, path + field.Name + ".");
            else if (ListElement(fieldType) is { } element)
            {
                foreach (var (key, leaf) in child.Properties)
                    if (leaf.Value is { } value)
                        Check(element, value, $"{path}{field.Name}[{key}]");
                if (IsRecord(element))
                    foreach (var (key, item) in child.PropertyTrees)
                        CheckLeaves(item, element, $"{path}{field.Name}[{key}].");
            }
        }
    }

    private static void Check(Type type, string text, string name)
    {
        var fits = type == typeof(int) || type == typeof(long) || type == typeof(short)
            ? long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            : type == typeof(float) || type == typeof(double)
                ? double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                : type != typeof(bool) || bool.TryParse(text, out _);
        if (!fits)
            throw new FormatException($"'{name}' is '{text}', not a {type.Name}");
    }

    /// <summary>A plain record the reader fills field by field (not text, a collection or a tree).</summary>
    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !type.IsAbstract && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && !typeof(PropertyTree).IsAssignableFrom(type);

    private static Type? ListElement(Type type) =>
        type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
}

/// <summary>What a push carried under a feature's key.</summary>
public enum PushedEntry
{
    Absent,
    Null,
    Unreadable,
    Record,
}
