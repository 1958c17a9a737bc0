/*
 * Supplies the states, the substate and the JSON configuration that the tests of the state service
 * and the UI run on. The configuration names each class by its full name, and the fixture
 * registers the classes listed in Admitted with the engine.
 */
using System.Collections;
using Veltrane;
using Veltrane.States;

namespace States.Tests.States;

public sealed class MenuState : State;

public sealed class MatchState : State;

public sealed class OverlaySubstate : SubState;

/// <summary>A state whose loading takes a number of frames (set before the switch reaches it).</summary>
public sealed class SlowState : State
{
    public int LoadFrames { get; set; } = 30;

    protected override IEnumerator ProcessLoad()
    {
        // The limit is read again at each step, so a change to LoadFrames during loading still
        // counts.
        for (var i = 0; i < LoadFrames; i++)
            yield return null;
    }
}

/// <summary>A state whose loading throws.</summary>
public sealed class BrokenState : State
{
    protected override IEnumerator ProcessLoad()
    {
        // Yielding first lets loading begin normally, so the exception comes at a later step of
        // the routine.
        yield return null;
        throw new InvalidOperationException("broken on purpose");
    }
}

/// <summary>
/// The extra text goes in unchanged before "states", so it must be whole JSON members ending in a
/// comma. An empty initialState leaves the machine idle.
/// </summary>
internal static class TestConfig
{
    /// <summary>Menu and Match share the scene "Shared"; "overlay" and the activity are substates.</summary>
    public static string States(string initialState = "menu", string extra = "") => $$"""
        {
          {{extra}}
          "states": {
            "initialState": "{{initialState}}",
            "states": [
              { "type": "{{typeof(MenuState).FullName}}", "identifier": "menu", "scenes": ["Menu", "Shared"] },
              { "type": "{{typeof(MatchState).FullName}}", "identifier": "match", "scenes": ["Match", "Shared"] },
              { "type": "{{typeof(SlowState).FullName}}", "identifier": "slow", "scenes": ["Match"] },
              { "type": "{{typeof(BrokenState).FullName}}", "identifier": "broken" }
            ],
            "subStates": [
              { "type": "{{typeof(OverlaySubstate).FullName}}", "key": "overlay", "scenes": ["Overlay"] },
              { "type": "{{typeof(ActivitySubstate).FullName}}", "key": "activity" }
            ]
          }
        }
        """;

    /// <summary>
    /// ActivitySubstate is in the configuration but not here, as it belongs to the framework.
    /// </summary>
    public static readonly Type[] Admitted = [typeof(MenuState), typeof(MatchState), typeof(SlowState), typeof(BrokenState), typeof(OverlaySubstate)];
}
