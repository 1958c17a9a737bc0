using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Veltrane.Data.Serialization;

/// <summary>How a value of one runtime type is written and read.</summary>
internal enum BinaryShape
{
    Scalar,
    Enum,
    Bytes,
    Array,
    Dictionary,
    Collection,
    Object,
    Unwritable,
}

/// <summary>
/// What the binary format needs to know about one type, worked out once per type and kept: its shape, its name bytes,
/// its fields with compiled accessors, how to create it and how to fill it. Saves and loads then touch no reflection.
/// </summary>
internal sealed class BinaryTypePlan
{
    internal const int MaxDepth = 256;

    private static readonly ConcurrentDictionary<Type, BinaryTypePlan> Plans = new();

    private readonly Lazy<byte[]> name;
    private readonly Lazy<BinaryFieldPlan[]> fields;
    private readonly Lazy<Dictionary<string, BinaryFieldPlan>> fieldsByName;
    private readonly Lazy<Func<object>> factory;

    private BinaryTypePlan(Type type)
    {
        Type = type;
        Shape = ShapeOf(type, out var unwritable);
        Unwritable = unwritable;
        ElementType = Shape switch
        {
            BinaryShape.Array => type.GetElementType(),
            BinaryShape.Collection => CollectionElementType(type),
            _ => null,
        };
        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            var generic = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>));
            KeyType = generic?.GetGenericArguments()[0] ?? typeof(object);
            ValueType = generic?.GetGenericArguments()[1] ?? typeof(object);
        }
        name = new(() => Encoding.UTF8.GetBytes(ReflectionUtility.StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName ?? type.FullName!)));
        fields = new(() => FieldsOf(type));
        fieldsByName = new(() => fields.Value.ToDictionary(f => f.Name, StringComparer.Ordinal));
        factory = new(() => FactoryOf(type));
        if (type.IsEnum)
            EnumBits = Generic<Func<object, ulong>>(nameof(BinaryDataWriter.BoxedEnumBits), typeof(BinaryDataWriter), type);
        WriteElements = Shape switch
        {
            BinaryShape.Array when type.IsSZArray => Generic<Action<BinaryDataWriter, object, int>>(nameof(BinaryDataWriter.ArrayItems), typeof(BinaryDataWriter),
                type.GetElementType()!.IsValueType ? type.GetElementType()! : typeof(object)),
            BinaryShape.Collection when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) =>
                Generic<Action<BinaryDataWriter, object, int>>(nameof(BinaryDataWriter.ListItems), typeof(BinaryDataWriter), ElementType!),
            BinaryShape.Collection when ElementType is not null && !typeof(IList).IsAssignableFrom(type) =>
                Generic<Action<BinaryDataWriter, object, int>>(nameof(BinaryDataWriter.CollectionItems), typeof(BinaryDataWriter), ElementType),
            BinaryShape.Dictionary when type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) =>
                (Action<BinaryDataWriter, object, int>)typeof(BinaryDataWriter).GetMethod(nameof(BinaryDataWriter.DictionaryEntries), BindingFlags.Static | BindingFlags.NonPublic)!
                    .MakeGenericMethod(type.GetGenericArguments()).CreateDelegate(typeof(Action<BinaryDataWriter, object, int>)),
            _ => null,
        };
        FillCollection = Shape == BinaryShape.Collection && ElementType is not null && (!typeof(IList).IsAssignableFrom(type) || type.IsGenericType)
            ? Generic<Action<BinaryDataReader, object, int, int>>(nameof(BinaryDataReader.FillCollection), typeof(BinaryDataReader), ElementType)
            : null;
    }

    public static BinaryTypePlan Of(Type type) => Plans.GetOrAdd(type, static t => new BinaryTypePlan(t));

    public Type Type { get; }

    public BinaryShape Shape { get; }

    /// <summary>Why a value of the type cannot be written, for <see cref="BinaryShape.Unwritable"/>.</summary>
    public string? Unwritable { get; }

    /// <summary>The element type of an array or collection (null for a non-generic list).</summary>
    public Type? ElementType { get; }

    public Type? KeyType { get; }

    public Type? ValueType { get; }

    /// <summary>The 64 bits the format stores for a boxed value of an enumeration type.</summary>
    public Func<object, ulong>? EnumBits { get; }

    /// <summary>The name the format writes: full name with assembly names, no version, culture or key.</summary>
    public byte[] NameBytes => name.Value;

    /// <summary>The fields the JSON mapping would write, most derived first, one per name.</summary>
    public BinaryFieldPlan[] Fields => fields.Value;

    public Dictionary<string, BinaryFieldPlan> FieldsByName => fieldsByName.Value;

    /// <summary>Writes the elements of an array, a collection or a dictionary's entries without boxing them (null: the general walk).</summary>
    public Action<BinaryDataWriter, object, int>? WriteElements { get; }

    /// <summary>Adds the given number of elements read from the data (null: through <see cref="IList"/>).</summary>
    public Action<BinaryDataReader, object, int, int>? FillCollection { get; }

    public object Create() => factory.Value();

    /// <summary>Lists and sets: something enumerable that can be filled again one element at a time.</summary>
    internal static bool IsCollection(Type type) =>
        typeof(IList).IsAssignableFrom(type) || CollectionElementType(type) is not null;

    internal static Type? CollectionElementType(Type type)
    {
        foreach (var candidate in type.GetInterfaces())
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(ICollection<>))
                return candidate.GetGenericArguments()[0];
        return null;
    }

    private static BinaryShape ShapeOf(Type type, out string? unwritable)
    {
        unwritable = null;
        if (type == typeof(string) || type == typeof(bool) || type == typeof(sbyte) || type == typeof(byte) || type == typeof(short)
            || type == typeof(ushort) || type == typeof(int) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong)
            || type == typeof(float) || type == typeof(double) || type == typeof(decimal) || type == typeof(char) || type == typeof(DateTime)
            || type == typeof(TimeSpan) || type == typeof(Guid) || type == typeof(DateTimeOffset))
            return BinaryShape.Scalar;
        if (type.IsEnum)
            return BinaryShape.Enum;
        if (type == typeof(byte[]))
            return BinaryShape.Bytes;
        if (typeof(Delegate).IsAssignableFrom(type))
            unwritable = $"Cannot write binary data: '{type.FullName}' is a delegate.";
        else if (type == typeof(IntPtr) || type == typeof(UIntPtr))
            unwritable = $"Cannot write binary data: '{type.FullName}' is a pointer.";
        if (unwritable is not null)
            return BinaryShape.Unwritable;
        if (type.IsArray)
            return BinaryShape.Array;
        if (typeof(IDictionary).IsAssignableFrom(type))
            return BinaryShape.Dictionary;
        if (typeof(IEnumerable).IsAssignableFrom(type) && IsCollection(type))
            return BinaryShape.Collection;
        return BinaryShape.Object;
    }

    private static BinaryFieldPlan[] FieldsOf(Type type)
    {
        var result = new List<BinaryFieldPlan>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in JsonUtility.GetSerializableFields(type))
            if (seen.Add(field.Name))
                result.Add(new BinaryFieldPlan(field));
        return result.ToArray();
    }

    private static Func<object> FactoryOf(Type type)
    {
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type))
            return () => throw new InvalidDataException($"'{type.FullName}' cannot be created from data.");
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null && !type.IsValueType)
            return () => RuntimeHelpers.GetUninitializedObject(type);
        Expression created = constructor is null ? Expression.Default(type) : Expression.New(constructor);
        var create = Expression.Lambda<Func<object>>(Expression.Convert(created, typeof(object))).Compile();
        return () =>
        {
            try
            {
                return create();
            }
            catch (Exception e) when (e is not InvalidDataException)
            {
                throw new InvalidDataException($"Creating '{type.FullName}' failed: {e.Message}", e);
            }
        };
    }

    private static TDelegate Generic<TDelegate>(string method, Type owner, Type argument)
        where TDelegate : Delegate =>
        owner.GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!.MakeGenericMethod(argument).CreateDelegate<TDelegate>();
}

/// <summary>One field of a type: its name bytes and compiled code that writes and reads it in place.</summary>
internal sealed class BinaryFieldPlan
{
    private static int planCount;

    public BinaryFieldPlan(FieldInfo field)
    {
        Id = Interlocked.Increment(ref planCount) - 1;
        Field = field;
        Name = field.Name;
        NameBytes = Encoding.UTF8.GetBytes(field.Name);
        Write = CompileWrite(field);
        Read = CompileRead(field);
    }

    /// <summary>This plan's number among all field plans, so a writer finds a field's name number without hashing its name.</summary>
    public int Id { get; }

    public FieldInfo Field { get; }

    public string Name { get; }

    public byte[] NameBytes { get; }

    /// <summary>Writes the field's value of the given object at the given depth.</summary>
    public Action<BinaryDataWriter, object, int> Write { get; }

    /// <summary>Reads a value at the given depth into the field of the given object.</summary>
    public Action<BinaryDataReader, object, int> Read { get; }

    // (writer, target, depth) => writer.Write<TField>(((TDeclaring)target).field, depth)
    private static Action<BinaryDataWriter, object, int> CompileWrite(FieldInfo field)
    {
        var writer = Expression.Parameter(typeof(BinaryDataWriter));
        var target = Expression.Parameter(typeof(object));
        var depth = Expression.Parameter(typeof(int));
        var value = Expression.Field(Expression.Convert(target, field.DeclaringType!), field);
        var call = Expression.Call(writer, nameof(BinaryDataWriter.Write), [field.FieldType], value, depth);
        return Expression.Lambda<Action<BinaryDataWriter, object, int>>(call, writer, target, depth).Compile();
    }

    // (reader, target, depth) => ((TDeclaring)target).field = reader.Read<TField>(depth); a field of a structure or a
    // read-only field cannot be assigned by compiled code, so those go through reflection.
    private static Action<BinaryDataReader, object, int> CompileRead(FieldInfo field)
    {
        if (field.DeclaringType!.IsValueType || field.IsInitOnly)
            return (reader, target, depth) => field.SetValue(target, reader.Value(field.FieldType, depth));
        var reader = Expression.Parameter(typeof(BinaryDataReader));
        var target = Expression.Parameter(typeof(object));
        var depth = Expression.Parameter(typeof(int));
        var read = Expression.Call(reader, nameof(BinaryDataReader.Read), [field.FieldType], depth);
        var assign = Expression.Assign(Expression.Field(Expression.Convert(target, field.DeclaringType!), field), read);
        return Expression.Lambda<Action<BinaryDataReader, object, int>>(assign, reader, target, depth).Compile();
    }
}
