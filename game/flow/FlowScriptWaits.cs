using System.Reflection;
using Project.Analytics;
using Runtime.Input;
using Tarvik.EventBus;
using Veltrane;
using Veltrane.States;

namespace Project;

/// <summary>
/// Answers the waits of an input script from the game: "state NAME" holds once the application has settled in the
/// state with that identifier or class name; "window TYPE" once a window of that class is fully shown; "event NAME"
/// once, after the wait began, an analytics event of that name was sent or an event of that class fired on the
/// project bus.
/// </summary>
public sealed class FlowScriptWaits : IScriptWaits
{
    public Func<bool>? Begin(string kind, string name) => kind switch
    {
        "state" => () => IsInState(name),
        "window" => () => IsWindowShown(name),
        "event" => WatchEvent(name),
        _ => null,
    };

    /// <summary>Whether the state service has settled in the named state (by identifier or class name).</summary>
    public static bool IsInState(string name)
    {
        if (Core.States is not StateService { IsSwitchingState: false } states || states.CurrentState is not State current)
            return false;
        return string.Equals(current.Identifier, name, StringComparison.OrdinalIgnoreCase) || current.GetType().Name == name;
    }

    /// <summary>Whether a registered window of the named class is visible and not in a transition.</summary>
    public static bool IsWindowShown(string typeName) =>
        Core.UI?.GetWindows<Veltrane.UI.IWindow>().Any(w => w.GetType().Name == typeName && w.IsVisible && !w.IsInTransition) == true;

    private static Func<bool> WatchEvent(string name)
    {
        var seen = false;
        if (Core.GetService<AnalyticsEventsWrapper>() is { } analytics)
            analytics.EventSent += (eventName, _) => seen |= eventName == name;
        if (ProjectEventBus.Instance is { } bus && ProjectEventType(name) is { } type)
            RegisterMethod.MakeGenericMethod(type).Invoke(null, [bus, (Action)(() => seen = true)]);
        return () => seen;
    }

    /// <summary>An event class of the game's own assembly by its simple name (the only types a script can name).</summary>
    private static Type? ProjectEventType(string name) =>
        typeof(FlowScriptWaits).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && typeof(EventData).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null);

    private static readonly MethodInfo RegisterMethod = typeof(FlowScriptWaits).GetMethod(nameof(Register), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void Register<T>(IEventBus bus, Action seen) where T : EventData, new() => bus.Register<T>(_ => seen());
}
