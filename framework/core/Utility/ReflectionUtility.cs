using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Runtime.Content;

namespace Veltrane.Utility;

/// <summary>
/// The framework's type lookup over the runtime's one allow-list <see cref="TypeRegistry"/>: names from data resolve
/// only to admitted types (also under the names they had before), and only admitted types are listed.
/// </summary>
public static partial class ReflectionUtility
{
    private static readonly object gate = new();
    private static TypeRegistry? registry;
    private static Type[]? typeCache;
    private static Dictionary<string, string>? formerTypeNamesMap;
    private static readonly HashSet<string> ignoredAssemblies = new(StringComparer.Ordinal);

    [GeneratedRegex(@", Version=\d+\.\d+\.\d+\.\d+|, (Culture|PublicKeyToken)=\w*")]
    private static partial Regex AssemblyDetails();

    /// <summary>The registry names resolve through: the bound engine's, with the framework's own types added.</summary>
    public static TypeRegistry Registry
    {
        get
        {
            var engineRegistry = Platform.EngineBinding.Engine.Types;
            lock (gate)
            {
                if (!ReferenceEquals(registry, engineRegistry))
                    UseRegistry(engineRegistry);
                return registry!;
            }
        }
    }

    /// <summary>Simple names of assemblies whose types are never listed.</summary>
    public static IReadOnlyCollection<string> IgnoredAssemblies
    {
        get { lock (gate) return ignoredAssemblies.ToArray(); }
    }

    /// <summary>Former full name -> current module-qualified name.</summary>
    public static IReadOnlyDictionary<string, string> FormerTypeNamesMap
    {
        get
        {
            lock (gate)
            {
                EnsureCache();
                return new Dictionary<string, string>(formerTypeNamesMap!);
            }
        }
    }

    /// <summary>Makes <paramref name="engineRegistry"/> the one registry of the framework and adds the framework's own types to it.</summary>
    internal static void UseRegistry(TypeRegistry engineRegistry)
    {
        ArgumentNullException.ThrowIfNull(engineRegistry);
        lock (gate)
        {
            if (registry is not null)
                registry.TypesRegistered -= OnTypesRegistered;
            registry = null;
            typeCache = null;
            formerTypeNamesMap = null;
            registry = Attach(engineRegistry);
        }
    }

    /// <summary>The admitted type of that name; an unknown or refused name is logged and gives null.</summary>
    public static Type? GetType(string fullName)
    {
        if (TryGetType(fullName, out var type, out var error))
            return type;
        Log.Error(error!);
        return null;
    }

    public static bool TryGetType(string fullName, out Type? type) => TryGetType(fullName, out type, out _);

    public static bool TryGetType(string? fullName, out Type? type, out string? error)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            type = null;
            error = "Type name is empty.";
            return false;
        }
        return Registry.TryResolve(fullName, out type, out error);
    }

    /// <summary>Every admitted type of our own assemblies, in registration order.</summary>
    public static Type[] GetAllTypes()
    {
        lock (gate)
        {
            EnsureCache();
            return typeCache!.ToArray();
        }
    }

    public static IEnumerable<Type> GetAllTypesAsEnumerable() => GetAllTypes();

    public static string StripAssemblyFullyQualifiedTypeName(string typeName) =>
        string.IsNullOrEmpty(typeName) ? typeName : AssemblyDetails().Replace(typeName, "");

    /// <summary>Resolves a name that may be module-qualified, generic or an array, also under former names of the type or its arguments.</summary>
    public static Type? GetTypeIncludingFormerNames(string? typeName) => GetTypeIncludingFormerNames(typeName, null);

    /// <summary>As <see cref="GetTypeIncludingFormerNames(string?)"/>, refusing a type not assignable to <paramref name="expected"/>.</summary>
    public static Type? GetTypeIncludingFormerNames(string? typeName, Type? expected)
    {
        if (string.IsNullOrEmpty(typeName))
            return null;
        lock (gate)
            EnsureCache();
        var stripped = StripAssemblyFullyQualifiedTypeName(typeName);
        if (Registry.TryResolve(stripped, expected, out var type, out var error))
            return type;
        if (stripped.EndsWith("]]", StringComparison.Ordinal) && !Registry.TryResolve(stripped, out _, out _))
        {
            Exceptions.Throw(new TypeLoadException(
                $"Invalid type name exception for type '{typeName}'. Generic types names are required to have assembly name specified"));
            return null;
        }
        Log.Error(error!);
        return null;
    }

    public static void AddFormerTypeName(Type type, string previousName)
    {
        ArgumentNullException.ThrowIfNull(type);
        AddFormerTypeName(type.AssemblyQualifiedName!, previousName, type);
    }

    public static void AddFormerTypeName(string currentTypeName, string previousName) =>
        AddFormerTypeName(currentTypeName, previousName, null);

    public static bool TryRegisterIgnoredAssembly(string assemblyName)
    {
        lock (gate)
            return typeCache is null && ignoredAssemblies.Add(assemblyName);
    }

    /// <summary>Creates an instance with the constructor matching <paramref name="args"/> (non-public parameterless ones included).</summary>
    public static object? CreateInstance(Type? type, params object?[]? args)
    {
        if (type is null)
            return null;
        if (args is null || args.Length == 0)
            return Activator.CreateInstance(type, nonPublic: true);
        return Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
    }

    public static object? CreateInstance(string typeFullName, params object?[]? args) =>
        CreateInstance(GetTypeIncludingFormerNames(typeFullName), args);

    public static T? CreateInstance<T>(params object?[]? args) => (T?)CreateInstance(typeof(T), args);

    public static object? GetDefaultValue(Type? type)
    {
        if (type is null || !type.IsValueType)
            return null;
        if (type.ContainsGenericParameters)
            throw new ArgumentException($"The supplied value type <{type}> contains generic parameters, so the default value cannot be retrieved");
        if (!type.IsPrimitive && !type.IsVisible)
            throw new ArgumentException($"The supplied value type <{type}> is not a publicly-visible type, so the default value cannot be retrieved");
        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e)
        {
            throw new ArgumentException(
                $"The Activator.CreateInstance method could not create a default instance of the supplied value type <{type}> (Inner Exception message: \"{e.Message}\")", e);
        }
    }

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract = false, bool includeInterfaces = false,
        Assembly? customAssembly = null, IReadOnlyCollection<Type>? excludingDerivingFrom = null, bool includeBaseType = false)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        var candidates = customAssembly is null ? GetAllTypes() : GetAllTypes().Where(t => t.Assembly == customAssembly).ToArray();
        return candidates.Where(candidate =>
            (!candidate.IsAbstract || includeAbstract)
            && (!candidate.IsInterface || includeInterfaces)
            && (candidate != baseType || includeBaseType)
            && InheritsOrImplements(candidate, baseType)
            && (excludingDerivingFrom is not { Count: > 0 } || !excludingDerivingFrom.Any(e => candidate == e || InheritsOrImplements(candidate, e))));
    }

    public static bool InheritsOrImplements(Type checkedType, Type baseType)
    {
        if (!baseType.IsGenericType || baseType.IsInterface)
        {
            if (baseType.IsInterface && baseType.IsGenericTypeDefinition)
                return checkedType.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == baseType)
                    || (checkedType.IsGenericType && checkedType.GetGenericTypeDefinition() == baseType);
            return baseType.IsAssignableFrom(checkedType);
        }
        for (var current = checkedType; current is not null && current != typeof(object); current = current.BaseType)
        {
            if ((current.IsGenericType && current.GetGenericTypeDefinition() == baseType) || baseType.IsAssignableFrom(current))
                return true;
        }
        return false;
    }

    public static bool IsListOrArray(Type type) => type.IsArray || (type.IsGenericType && typeof(IList).IsAssignableFrom(type));

    public static bool IsDictionary(Type type) => type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type);

    public static Type GetArrayTypeElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType()!;
        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
            return type.GetGenericArguments()[0];
        throw new ArgumentException("Give type is not an array type");
    }

    /// <summary>The type's own instance fields, then its base type's, up the chain.</summary>
    public static List<FieldInfo> GetAllFieldsForType(Type? type)
    {
        var fields = new List<FieldInfo>();
        for (var current = type; current is not null; current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return fields;
    }

    private static TypeRegistry Attach(TypeRegistry target)
    {
        target.RegisterAll(typeof(ReflectionUtility).Assembly);
        target.TypesRegistered += OnTypesRegistered;
        return target;
    }

    private static void OnTypesRegistered(IReadOnlyList<Type> added)
    {
        lock (gate)
        {
            if (typeCache is null)
                return;
            typeCache = [.. typeCache, .. added.Where(IsListed)];
            foreach (var type in added)
                AddFormerNamesOf(type);
        }
    }

    private static void EnsureCache()
    {
        if (typeCache is not null)
            return;
        var all = Registry.Types;
        typeCache = all.Where(IsListed).ToArray();
        formerTypeNamesMap = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var type in typeCache)
            AddFormerNamesOf(type);
    }

    private static bool IsListed(Type type) =>
        !TypeRegistry.StandardTypes.Contains(type) && !ignoredAssemblies.Contains(type.Assembly.GetName().Name ?? "");

    private static void AddFormerNamesOf(Type type)
    {
        foreach (var attribute in type.GetCustomAttributes<FormerlyKnownAsAttribute>(inherit: false))
            AddFormerTypeNameLocked(StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName!), attribute.PreviousName, type);
    }

    private static void AddFormerTypeName(string currentTypeName, string previousName, Type? type)
    {
        lock (gate)
        {
            EnsureCache();
            AddFormerTypeNameLocked(StripAssemblyFullyQualifiedTypeName(currentTypeName), previousName, type);
        }
    }

    private static void AddFormerTypeNameLocked(string currentTypeName, string previousName, Type? type)
    {
        if (!formerTypeNamesMap!.TryAdd(previousName, currentTypeName))
        {
            if (formerTypeNamesMap[previousName] == currentTypeName)
                return;
            throw new ArgumentException($"The former type name '{previousName}' is already registered for '{formerTypeNamesMap[previousName]}'.");
        }
        type ??= registry!.TryResolve(currentTypeName, out var resolved, out _) ? resolved : null;
        if (type is null)
        {
            formerTypeNamesMap.Remove(previousName);
            throw new ArgumentException($"'{currentTypeName}' is not a registered type, so it cannot take the former name '{previousName}'.");
        }
        // The registry matches names without their module part, so the alias is the former full name alone.
        var comma = previousName.IndexOf(',');
        registry!.AddAlias((comma < 0 ? previousName : previousName[..comma]).Trim(), type);
    }
}
