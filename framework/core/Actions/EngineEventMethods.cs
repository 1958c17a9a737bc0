using System.Reflection;

namespace Veltrane.Events;

/// <summary>
/// Engine members that event bindings may call although the engine cannot carry <see cref="EventMethodAttribute"/>:
/// the text setters the localized text setter drives. The list is fixed; data cannot extend it.
/// </summary>
public static class EngineEventMethods
{
    private static readonly (Type Type, string Method)[] Allowed =
    [
        (typeof(Runtime.UI.Label), "set_Text"),
    ];

    /// <summary>Whether a method may be the target of an event action.</summary>
    public static bool IsCallable(MethodInfo method) =>
        method.IsDefined(typeof(EventMethodAttribute), inherit: false)
        || Allowed.Any(a => a.Type == method.DeclaringType && a.Method == method.Name);
}
