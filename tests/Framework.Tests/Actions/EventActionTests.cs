/*
 * Checks how events turn class and method names held as text into calls. Each test builds an event
 * from a list of actions, lets Initialize resolve the names, runs Execute and compares what the
 * targets wrote into ActionRecorder.Calls. The types an action may name are registered with
 * ReflectionUtility first, in the constructor or in the test itself. That call list is static and
 * shared, so it is cleared before each test.
 */
using Framework.Tests.Core;
using Runtime;
using Veltrane;
using Veltrane.Events;
using Veltrane.Utility;

namespace Framework.Tests.Actions;

/// <summary>
/// The former name is a second way to reach this class; the tests use it for actions that were
/// stored under the old name.
/// </summary>
[FormerlyKnownAs("Old.Actions.Recorder")]
public static class ActionRecorder
{
    /// <summary>
    /// Static because the bound methods are static too. An entry holds the method's word and its
    /// argument, so one comparison covers which actions ran, in what order and with what value.
    /// </summary>
    public static readonly List<string> Calls = new();

    [EventMethod]
    public static void Note(string text) => Calls.Add("note " + text);

    [EventMethod]
    public static void Count(int value) => Calls.Add("count " + value);

    [EventMethod]
    public static void Ping() => Calls.Add("ping");

    [EventMethod]
    public static void Take(NoteParameter parameter) => Calls.Add("param " + parameter.text);

    /// <summary>Public but not offered to event bindings.</summary>
    public static void Unmarked() => Calls.Add("unmarked");
}

public sealed class NoteParameter : EventParameterComponent
{
    public string text = "";
}

/// <summary>
/// Its method is an instance method, so an action that names it needs a component as its target,
/// unlike those of ActionRecorder.
/// </summary>
public sealed class Listener : Runtime.Scenes.Component
{
    [EventMethod]
    public void Hear(float value) => ActionRecorder.Calls.Add("hear " + value);
}

/// <summary>
/// Sharing the "Engine" collection keeps these tests from running in parallel with others in it,
/// which the static call list and the type registry need.
/// </summary>
[Collection("Engine")]
public sealed class EventActionTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    private Engine engine => env.Engine;

    public EventActionTests()
    {
        ReflectionUtility.Registry.Register([typeof(ActionRecorder), typeof(NoteParameter), typeof(Listener)]);
        ActionRecorder.Calls.Clear();
    }

    public void Dispose()
    {
        env.Dispose();
    }

    /// <summary>
    /// Builds an action as stored data would hold it: names as text and nothing resolved, so Method
    /// stays unset until Initialize. The fill callback sets the fixed argument, and target stays
    /// null for static methods.
    /// </summary>
    private static EventAction Action(string classType, string method, ParameterType parameterType, Action<EventActionParameters>? fill = null, object? target = null)
    {
        var action = new EventAction { classType = classType, classMethod = method, parameterType = parameterType, actionComponent = target };
        fill?.Invoke(action.parameters);
        return action;
    }

    private static readonly string Recorder = typeof(ActionRecorder).FullName!;

    [Fact]
    public void Actions_run_in_list_order_with_their_fixed_arguments()
    {
        var listener = new Runtime.Scenes.GameObject("Listener").AddComponent<Listener>();
        var evt = new Event
        {
            actions =
            [
                Action(Recorder, nameof(ActionRecorder.Note), ParameterType.String, p => p.stringParameter = "a"),
                Action(Recorder, nameof(ActionRecorder.Ping), ParameterType.Void),
                Action(typeof(Listener).FullName!, nameof(Listener.Hear), ParameterType.Float, p => p.floatParameter = 1.5f, listener),
            ],
        };
        // Names are resolved in Initialize, so an Execute before it must call nothing and must not
        // throw.
        evt.Execute();
        Assert.Empty(ActionRecorder.Calls);
        evt.Initialize();
        evt.Execute();
        Assert.Equal(["note a", "ping", "hear 1.5"], ActionRecorder.Calls);
    }

    [Fact]
    public void A_former_class_name_still_resolves_for_plain_and_component_actions()
    {
        var parameter = new Runtime.Scenes.GameObject("P").AddComponent<NoteParameter>();
        parameter.text = "from component";
        var evt = new Event
        {
            actions =
            [
                Action("Old.Actions.Recorder", nameof(ActionRecorder.Ping), ParameterType.Void),
                Action("Old.Actions.Recorder", nameof(ActionRecorder.Take), ParameterType.Component, p => p.parametersComponent = parameter),
            ],
        };
        evt.Initialize();
        evt.Execute();
        Assert.Equal(["ping", "param from component"], ActionRecorder.Calls);
    }

    [Fact]
    public void Actions_that_do_not_match_a_marked_method_stay_silent()
    {
        // Each action fails for its own reason: Count takes an int but is given a string, Unmarked
        // lacks the attribute, File.Delete carries no such mark, and Take is given no component.
        var evt = new Event
        {
            actions =
            [
                Action(Recorder, nameof(ActionRecorder.Count), ParameterType.String, p => p.stringParameter = "5"),
                Action(Recorder, nameof(ActionRecorder.Unmarked), ParameterType.Void),
                Action("System.IO.File", "Delete", ParameterType.String, p => p.stringParameter = "/tmp/x"),
                Action(Recorder, nameof(ActionRecorder.Take), ParameterType.Component),
            ],
        };
        evt.Initialize();
        evt.Execute();
        Assert.Empty(ActionRecorder.Calls);
        // An empty call list could also come from calls that failed on the way; a null Method
        // shows that nothing was bound at all.
        Assert.All(evt.actions, a => Assert.Null(a.Method));
        Assert.Contains("Event definition error. Event cannot be initialized", env.Errors);
    }

    [Fact]
    public void A_typed_event_passes_its_value_to_event_defined_actions_only()
    {
        // The first action takes the value given to Execute and the second keeps its own 5. The
        // third asks for the event's value under the former class name.
        var evt = new Event<int>
        {
            actions =
            [
                Action(Recorder, nameof(ActionRecorder.Count), ParameterType.EventDefined),
                Action(Recorder, nameof(ActionRecorder.Count), ParameterType.Int, p => p.intParameter = 5),
                Action("Old.Actions.Recorder", nameof(ActionRecorder.Count), ParameterType.EventDefined),
            ],
        };
        evt.Initialize();
        // The second call must not bind the actions twice, which would double the entries below.
        evt.Initialize();
        evt.Execute(9);
        // Three actions give two entries: the one bound through the former name does not run with
        // an event-defined value, although former names do work for the plain and component
        // actions above.
        Assert.Equal(["count 9", "count 5"], ActionRecorder.Calls);
    }

    [Fact]
    public void A_typed_string_event_can_set_an_engine_label_text()
    {
        // The constructor does not register the label type, so this test has to do it before
        // Initialize looks the name up.
        ReflectionUtility.Registry.Register(typeof(Runtime.UI.Label));
        var label = Runtime.Scenes.GameObject.CreateUI("Title").AddComponent<Runtime.UI.Label>();
        // A property setter is a method named "set_" plus the property's name in .NET, and that is
        // the name an action must hold.
        var evt = new Event<string> { actions = [Action(typeof(Runtime.UI.Label).FullName!, "set_Text", ParameterType.EventDefined, target: label)] };
        evt.Initialize();
        evt.Execute("Hello");
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void The_framework_operations_designers_bind_resolve_as_event_actions()
    {
        ReflectionUtility.Registry.Register([typeof(Veltrane.States.StateCommands), typeof(Veltrane.States.StateParam),
            typeof(Veltrane.States.SubStateParam), typeof(Veltrane.UI.UICommands), typeof(Veltrane.Core)]);
        var holder = new Runtime.Scenes.GameObject("Params");
        var state = holder.AddComponent<Veltrane.States.StateParam>();
        state.state = "Menu";
        var substate = holder.AddComponent<Veltrane.States.SubStateParam>();
        substate.subState = "Pause";
        var evt = new Event
        {
            actions =
            [
                Action(typeof(Veltrane.States.StateCommands).FullName!, "SwitchState", ParameterType.Component, p => p.parametersComponent = state),
                Action(typeof(Veltrane.States.StateCommands).FullName!, "EnterSubstate", ParameterType.Component, p => p.parametersComponent = substate),
                Action(typeof(Veltrane.UI.UICommands).FullName!, "ShowWindow", ParameterType.String, p => p.stringParameter = "Settings"),
                Action(typeof(Veltrane.UI.UICommands).FullName!, "HideWindow", ParameterType.String, p => p.stringParameter = "Settings"),
                Action(typeof(Veltrane.Core).FullName!, "RequestBack", ParameterType.Void),
            ],
        };
        evt.Initialize();
        // This is the real check. An action that was not resolved also stays silent in Execute, so
        // the run below could not tell a wrong name from a missing service.
        Assert.All(evt.actions, a => Assert.NotNull(a.Method));
        // Without running services the operations do nothing and do not throw.
        evt.Execute();
    }

    [Fact]
    public void Log_events_write_only_errors()
    {
        var evt = new Event
        {
            actions =
            [
                Action(typeof(LogEvents).FullName!, nameof(LogEvents.Info), ParameterType.String, p => p.stringParameter = "quiet"),
                Action(typeof(LogEvents).FullName!, nameof(LogEvents.Error), ParameterType.String, p => p.stringParameter = "loud"),
            ],
        };
        evt.Initialize();
        evt.Execute();
        Assert.Contains("loud", env.Errors);
        // Messages is searched here rather than Errors, so the info text must not have been logged
        // at any level recorded there.
        Assert.DoesNotContain("quiet", env.Messages);
    }
}
