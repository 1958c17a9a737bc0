/*
 * Checks the data and localization commands, the window wait objects and the old names of the
 * localized text without real services behind them. Stand.Of creates a proxy for an interface,
 * which a test places in Core or passes to the helper directly. The test shapes return values
 * through Answer and afterwards reads Calls to see what the helper asked for. Core.Data and
 * Core.Localization are static, so Dispose clears them before the environment goes away.
 */
using System.Reflection;
using Runtime;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Data;
using Veltrane.Events;
using Veltrane.Localization;
using Veltrane.UI;
using Veltrane.Utility;

namespace Framework.Tests.Facade;

using Core = Veltrane.Core;

/// <summary>Answers the calls of a service interface from a table and records every call by name.</summary>
public class Stand : DispatchProxy
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Returning null is a valid answer for any method, because Invoke replaces it with a default
    /// value where the return type needs one.
    /// </summary>
    public Func<MethodInfo, object?[]?, object?> Answer = (_, _) => null;

    public static (T Service, Stand Stand) Of<T>() where T : class
    {
        var service = Create<T, Stand>();
        // The generated proxy derives from Stand and implements T, so both results are the same
        // object. The cast goes through object because C# allows no direct conversion from the
        // type parameter to an unrelated class.
        return (service, (Stand)(object)service);
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        // A call without arguments is recorded by its bare name, such as "Show"; otherwise the
        // arguments follow after a space, as in "SetActiveLanguage Arabic".
        Calls.Add(targetMethod!.Name + (args is { Length: > 0 } ? " " + string.Join(",", args) : ""));
        var answer = Answer(targetMethod, args);
        // A value type cannot be returned as null, so a bool getter without an answer yields
        // false. Void is excluded because reflection treats it as a value type that cannot be
        // instantiated.
        if (answer is null && targetMethod.ReturnType.IsValueType && targetMethod.ReturnType != typeof(void))
            return Activator.CreateInstance(targetMethod.ReturnType);
        return answer;
    }
}

[Collection("Engine")]
public sealed class FacadeHelperTests : IDisposable
{
    private readonly Framework.Tests.Core.CoreTestEnvironment env = new();
    private Engine engine => env.Engine;

    public void Dispose()
    {
        Core.Data = null;
        Core.Localization = null;
        env.Dispose();
    }

    /// <summary>
    /// The class and method are stored as text, so the event has to find the command by name;
    /// nameof at the call sites keeps the method part in step with renames.
    /// </summary>
    private static EventAction Action(Type type, string method, EventParameterComponent parameter) =>
        new() { classType = type.FullName, classMethod = method, parameterType = ParameterType.Component, parameters = { parametersComponent = parameter } };

    [Fact]
    public void Data_commands_set_the_persistent_property_the_action_names()
    {
        var (data, stand) = Stand.Of<IDataService>();
        var properties = new Dictionary<string, object>();
        // Builds a SmartProperty of the requested type on the first request for a key and returns
        // the same instance afterwards, so the test can read what the command wrote. Calls of
        // another shape get null.
        stand.Answer = (method, args) => method.Name == nameof(IDataService.GetProperty) && method.IsGenericMethod && args is [string key]
            ? properties.TryGetValue(key, out var known) ? known : properties[key] = Activator.CreateInstance(typeof(SmartProperty<>).MakeGenericType(method.GetGenericArguments()))!
            : null;
        Core.Data = data;
        ReflectionUtility.Registry.Register([typeof(DataCommands), typeof(SetStringPropertyParam), typeof(SetBoolPropertyParam)]);
        var holder = new GameObject("Params");
        var name = holder.AddComponent<SetStringPropertyParam>();
        (name.propertyKey, name.propertyValue) = ("playerName", "Ada");
        var music = holder.AddComponent<SetBoolPropertyParam>();
        (music.propertyKey, music.propertyValue) = ("musicOn", true);
        // Its key is left unset, to provoke the error checked below.
        var unnamed = holder.AddComponent<SetBoolPropertyParam>();
        var evt = new Event
        {
            actions =
            [
                Action(typeof(DataCommands), nameof(DataCommands.SetStringProperty), name),
                Action(typeof(DataCommands), nameof(DataCommands.SetBoolProperty), music),
                Action(typeof(DataCommands), nameof(DataCommands.SetBoolProperty), unnamed),
            ],
        };
        evt.Initialize();
        evt.Execute();
        Assert.Equal("Ada", ((SmartProperty<string>)properties["playerName"]).Value);
        Assert.True(((SmartProperty<bool>)properties["musicOn"]).Value);
        // Only the two named properties exist, so the command without a key created none, and it
        // did not keep the others from being set.
        Assert.Equal(2, properties.Count);
        Assert.Contains(env.Errors, e => e.Contains("set its property key", StringComparison.Ordinal));

        Core.Data = null;
        // Called directly with no data service in place: the command must log an error that names
        // the property instead of throwing.
        DataCommands.SetStringProperty(name);
        Assert.Contains(env.Errors, e => e.Contains("'playerName' was not set: the data service is not running", StringComparison.Ordinal));
    }

    [Fact]
    public void The_language_command_and_its_old_twin_set_the_active_language()
    {
        var (localization, stand) = Stand.Of<ILocalizationService>();
        Core.Localization = localization;
        var language = new GameObject("Params").AddComponent<LanguageParam>();
        language.language = "Arabic";
        LocalizationCommands.SetActiveLanguage(language);
#pragma warning disable CS0618
        LocaleCommands.SetActiveLanguage(language);
#pragma warning restore CS0618
        // The two equal entries, one per command class, show that the obsolete command reaches the
        // same service call with the same argument.
        Assert.Equal(["SetActiveLanguage Arabic", "SetActiveLanguage Arabic"], stand.Calls);
    }

    private static (IUIElement Window, Stand Stand, Dictionary<string, bool> Flags) Window()
    {
        var (window, stand) = Stand.Of<IUIElement>();
        var flags = new Dictionary<string, bool>();
        // Property getters are methods named with a "get_" prefix, so get_IsShowing reads the flag
        // "IsShowing". An unset flag reads as false, and the dictionary stays live, so a test can
        // change the window's state between checks.
        stand.Answer = (method, _) => method.Name.StartsWith("get_", StringComparison.Ordinal) && method.ReturnType == typeof(bool)
            ? flags.GetValueOrDefault(method.Name[4..])
            : null;
        return (window, stand, flags);
    }

    [Fact]
    public void Window_waits_show_or_hide_and_last_while_the_transition_or_its_queue_runs()
    {
        var (window, stand, flags) = Window();
        flags["IsShowing"] = true;
        var show = new WaitForWindowShow(window);
        Assert.Contains("Show", stand.Calls);
        Assert.True(show.KeepWaiting);
        (flags["IsShowing"], flags["IsRegisteredInShowQueue"]) = (false, true);
        // The transition flag is off now, but a place in the show queue alone also keeps the wait
        // going.
        Assert.True(show.KeepWaiting);
        flags["IsVisible"] = true;
        // The queue flag is still set here, so becoming visible ends the wait regardless of it.
        Assert.False(show.KeepWaiting);

        // This window never becomes visible, but it is neither showing nor queued after the
        // request, so the wait ends instead of hanging.
        var (idle, idleStand, _) = Window();
        Assert.False(new WaitForWindowShow(idle).KeepWaiting);
        Assert.Contains("Show", idleStand.Calls);

        // The same window is reused, so the flags of the show part have to go first.
        flags.Clear();
        flags["IsRegisteredInHideQueue"] = true;
        var hide = new WaitForWindowHide(window);
        Assert.Contains("Hide", stand.Calls);
        Assert.True(hide.KeepWaiting);
        flags["IsHidden"] = true;
        Assert.False(hide.KeepWaiting);

        // The cast selects the overload for a window over the one for a name. A null window and an
        // unknown name both give a wait that is already over.
        Assert.False(new WaitForWindowShow((IUIElement?)null).KeepWaiting);
        Assert.False(new WaitForWindowHide("no such window").KeepWaiting);
    }

    [Fact]
    public void The_old_text_names_read_and_write_the_entries_of_the_localized_text()
    {
#pragma warning disable CS0618
        // The values are written through the old members and read back through the new ones, so
        // the two names must reach the same storage.
        var content = new LabelContent { labelText = new LocalizedEntry("title.key") };
        content.labelTextParams = [new LocalizedEntry("3", false)];
        Assert.Equal("title.key", content.localizedEntry.localizedStringKey);
        // Compares references: the old name has to return the very same collection, not a copy of
        // it.
        Assert.Same(content.localizedTextParams, content.labelTextParams);
        Assert.IsAssignableFrom<LocalizedEntry>(new LabelText());
#pragma warning restore CS0618
    }
}
