/*
 * Finds the first caller outside the logger and turns it into a list of categories, from the
 * broadest prefix to the full method path. Append walks the stack, Unwrap maps generated code back
 * to its source method, and AppendPath adds the prefixes.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Veltrane.FilteredLogger;

/// <summary>Derives the categories of a log call (namespace, type and method prefixes) from the call stack.</summary>
internal static class CallerCategories
{
    public static void Append(List<string> categories, Func<Type, bool> isLoggerType)
    {
        // Skips the frame of Append itself and reads no file information.
        var frames = new StackTrace(1, false).GetFrames();
        foreach (var frame in frames)
        {
            var method = frame.GetMethod();
            var declaring = method?.DeclaringType;
            if (method is null || declaring?.FullName is null)
                continue;
            var (type, methodName) = Unwrap(declaring, method);
            // A helper that wraps the logger is reported as the caller unless isLoggerType accepts
            // its type.
            if (isLoggerType(type))
                continue;
            AppendPath(categories, type, methodName);
            return;
        }
    }

    /// <summary>Lambdas, iterators and async bodies live in generated nested types; report the method that wrote them.</summary>
    private static (Type Type, string Method) Unwrap(Type declaring, MethodBase method)
    {
        var name = method.Name;
        var type = declaring;
        while (type.IsNested && IsGenerated(type))
        {
            // For an async method Load, the type is named like <Load>d__5 and the method is
            // MoveNext; the name becomes Load before stepping out to the declaring type.
            if (name is "MoveNext" && Inner(type.Name) is { } stateMachineOf)
                name = stateMachineOf;
            type = type.DeclaringType!;
        }
        if (Inner(name) is { } lambdaOf)
            name = lambdaOf;
        return (type, name);
    }

    private static bool IsGenerated(Type type) =>
        type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);

    private static string? Inner(string name)
    {
        if (!name.StartsWith('<'))
            return null;
        // Requires text between the brackets: <Load>b__0 gives Load, while <>c gives null.
        var close = name.IndexOf('>');
        return close > 1 ? name[1..close] : null;
    }

    private static void AppendPath(List<string> categories, Type type, string methodName)
    {
        var typeName = type.Name;
        // Drops the arity suffix of a generic type, so Cache`1 becomes Cache.
        var tick = typeName.IndexOf('`');
        if (tick >= 0)
            typeName = typeName[..tick];
        var path = string.IsNullOrEmpty(type.Namespace) ? typeName + "." + methodName : type.Namespace + "." + typeName + "." + methodName;
        if (string.IsNullOrEmpty(type.Namespace))
        {
            // Without a namespace only the type's own name is a category.
            categories.Add(typeName);
            return;
        }
        // Shop.Cart.Basket.Add yields Shop, Shop.Cart and Shop.Cart.Basket here; the full path
        // follows after the loop.
        for (var i = path.IndexOf('.'); i >= 0; i = path.IndexOf('.', i + 1))
            categories.Add(path[..i]);
        categories.Add(path);
    }
}
