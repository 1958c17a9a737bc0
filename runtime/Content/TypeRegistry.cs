using System.Collections.Concurrent;
using System.Reflection;

namespace Runtime.Content;

/// <summary>
/// The one allow-list of types that data may name. A type name from configuration, saves, replies or content
/// resolves only when its definition and every generic argument (and array element) are admitted here.
/// Nothing resolves a type name from data any other way; in particular raw input never reaches Type.GetType.
/// </summary>
public sealed class TypeRegistry
{
    /// <summary>The standard .NET types every registry admits.</summary>
    public static IReadOnlyList<Type> StandardTypes { get; } =
    [
        typeof(object), typeof(bool), typeof(char), typeof(sbyte), typeof(byte), typeof(short), typeof(ushort),
        typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal),
        typeof(string), typeof(DateTime), typeof(TimeSpan), typeof(Guid), typeof(Nullable<>),
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>),
    ];

    private readonly object gate = new();
    private readonly List<Type> types = [];
    private readonly HashSet<Type> admitted = [];
    private readonly Dictionary<string, List<Type>> byFullName = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Type> resolved = new(StringComparer.Ordinal);

    public TypeRegistry()
    {
        Register(StandardTypes);
    }

    /// <summary>Raised after types were added, with the newly admitted ones.</summary>
    public event Action<IReadOnlyList<Type>>? TypesRegistered;

    /// <summary>Every registered type in registration order (the standard types first).</summary>
    public IReadOnlyList<Type> Types
    {
        get { lock (gate) return types.ToArray(); }
    }

    /// <summary>Admits a type. A generic type is registered as its definition; arrays and constructed generics are
    /// admitted through their parts and need no registration of their own.</summary>
    public bool Register(Type type) => Register([type]) == 1;

    /// <summary>Admits every type of the list; returns how many were new.</summary>
    public int Register(IEnumerable<Type> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var added = new List<Type>();
        lock (gate)
        {
            foreach (var raw in list)
            {
                ArgumentNullException.ThrowIfNull(raw, nameof(list));
                var type = Normalize(raw);
                if (type is null || !admitted.Add(type))
                    continue;
                types.Add(type);
                added.Add(type);
                var name = type.FullName!;
                if (!byFullName.TryGetValue(name, out var same))
                    byFullName[name] = same = [];
                same.Add(type);
            }
        }
        if (added.Count > 0)
            TypesRegistered?.Invoke(added);
        return added.Count;
    }

    /// <summary>Lets an admitted type also be found under a name it had before (a full name without assembly part,
    /// such as "Old.Namespace.Name" or "Old.Generic`1"); used where stored data still carries the old name.</summary>
    public void AddAlias(string formerFullName, Type type)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(formerFullName);
        ArgumentNullException.ThrowIfNull(type);
        var target = Normalize(type) ?? throw new ArgumentException($"'{type}' cannot carry an alias.", nameof(type));
        if (formerFullName.IndexOfAny(['[', ']', ',', '*', '&', '\\']) >= 0)
            throw new ArgumentException($"Alias '{formerFullName}' must be a plain full name.", nameof(formerFullName));
        lock (gate)
        {
            if (!admitted.Contains(target))
                throw new ArgumentException($"'{target.FullName}' must be registered before it gets an alias.", nameof(type));
            if (!byFullName.TryGetValue(formerFullName, out var same))
                byFullName[formerFullName] = same = [];
            if (!same.Contains(target))
                same.Add(target);
        }
    }

    /// <summary>Admits the types of an assembly that carry the marker attribute (by default <see cref="RegisteredTypeAttribute"/>).</summary>
    public int RegisterMarked(Assembly assembly, Type? marker = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        marker ??= typeof(RegisteredTypeAttribute);
        if (!typeof(Attribute).IsAssignableFrom(marker))
            throw new ArgumentException($"Marker '{marker.FullName}' is not an attribute type.", nameof(marker));
        return Register(LoadableTypes(assembly).Where(t => t.IsDefined(marker, inherit: false)));
    }

    /// <summary>Admits every type an assembly of our own defines (for assemblies whose whole content data may name).</summary>
    public int RegisterAll(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return Register(LoadableTypes(assembly).Where(t => t.FullName is not null && !IsCompilerGenerated(t)));
    }

    /// <summary>Whether a type may be created from data: registered itself, or an array or constructed generic whose parts all are.</summary>
    public bool IsAdmitted(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return IsAdmitted(type, depth: 0);
    }

    /// <summary>Resolves a type name written as .NET writes full or assembly-qualified names (generic arguments in
    /// "`1[[...]]" form or the short "`1[...]" form, arrays, nested types with '+'). The assembly part is not
    /// trusted to pick an assembly: it only prefers among admitted types sharing a full name.</summary>
    public bool TryResolve(string? typeName, out Type? type, out string? error) =>
        TryResolve(typeName, null, out type, out error);

    /// <summary>As <see cref="TryResolve(string?, out Type?, out string?)"/>, and the type must be assignable to <paramref name="expected"/>.</summary>
    public bool TryResolve(string? typeName, Type? expected, out Type? type, out string? error)
    {
        type = null;
        if (string.IsNullOrWhiteSpace(typeName))
        {
            error = "Type name is empty.";
            return false;
        }
        if (typeName.Length > TypeNameParser.MaxNameLength)
        {
            error = $"Type name is longer than {TypeNameParser.MaxNameLength} characters.";
            return false;
        }
        if (!resolved.TryGetValue(typeName, out var found))
        {
            if (!TypeNameParser.TryParse(typeName, out var parsed, out error))
            {
                error = $"Type name '{typeName}' is malformed: {error}";
                return false;
            }
            if (!TryBuild(parsed!, out found, out error))
            {
                error = $"Type name '{typeName}' is refused: {error}";
                return false;
            }
            resolved[typeName] = found!;
        }
        if (expected is not null && !expected.IsAssignableFrom(found))
        {
            error = $"Type '{found!.FullName}' named by '{typeName}' is not a '{expected.FullName}'.";
            return false;
        }
        type = found;
        error = null;
        return true;
    }

    /// <summary>Resolves a name or throws <see cref="TypeResolutionException"/> with the reason.</summary>
    public Type Resolve(string typeName, Type? expected = null) =>
        TryResolve(typeName, expected, out var type, out var error) ? type! : throw new TypeResolutionException(error!);

    /// <summary>The admitted types whose full name is exactly <paramref name="fullName"/> (no generic arguments, no arrays).</summary>
    public IReadOnlyList<Type> FindByFullName(string fullName)
    {
        lock (gate)
            return byFullName.TryGetValue(fullName, out var list) ? list.ToArray() : [];
    }

    private bool TryBuild(TypeNameParser.ParsedName parsed, out Type? type, out string? error)
    {
        type = null;
        Type? definition;
        lock (gate)
        {
            definition = null;
            if (byFullName.TryGetValue(parsed.FullName, out var candidates))
            {
                definition = candidates[0];
                if (parsed.AssemblyName is { } asm)
                    definition = candidates.FirstOrDefault(c => c.Assembly.GetName().Name == asm) ?? definition;
            }
        }
        if (definition is null)
        {
            error = $"'{parsed.FullName}' is not a registered type.";
            return false;
        }

        if (parsed.Arguments.Count > 0)
        {
            if (!definition.IsGenericTypeDefinition || definition.GetGenericArguments().Length != parsed.Arguments.Count)
            {
                error = $"'{parsed.FullName}' does not take {parsed.Arguments.Count} generic argument(s).";
                return false;
            }
            var arguments = new Type[parsed.Arguments.Count];
            for (var i = 0; i < arguments.Length; i++)
            {
                if (!TryBuild(parsed.Arguments[i], out var argument, out error))
                    return false;
                arguments[i] = argument!;
            }
            try
            {
                definition = definition.MakeGenericType(arguments);
            }
            catch (ArgumentException e)
            {
                error = $"'{parsed.FullName}' cannot be constructed with these arguments: {e.Message}";
                return false;
            }
        }
        else if (definition.IsGenericTypeDefinition)
        {
            error = $"'{parsed.FullName}' is generic and needs its {definition.GetGenericArguments().Length} argument(s).";
            return false;
        }

        foreach (var rank in parsed.ArrayRanks)
            definition = rank == 1 ? definition.MakeArrayType() : definition.MakeArrayType(rank);
        type = definition;
        error = null;
        return true;
    }

    private bool IsAdmitted(Type type, int depth)
    {
        if (depth > TypeNameParser.MaxDepth || type.IsPointer || type.IsByRef || type.IsGenericParameter)
            return false;
        if (type.IsArray)
            return IsAdmitted(type.GetElementType()!, depth + 1);
        if (type.IsConstructedGenericType)
        {
            lock (gate)
                if (!admitted.Contains(type.GetGenericTypeDefinition()))
                    return false;
            return type.GetGenericArguments().All(a => IsAdmitted(a, depth + 1));
        }
        lock (gate)
            return admitted.Contains(type);
    }

    private static Type? Normalize(Type type)
    {
        if (type.IsArray || type.IsPointer || type.IsByRef || type.IsGenericParameter)
            return null;
        if (type.IsConstructedGenericType)
            type = type.GetGenericTypeDefinition();
        return type.FullName is null ? null : type;
    }

    private static bool IsCompilerGenerated(Type type) =>
        type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), inherit: false)
        || type.FullName!.Contains('<');

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }
}
