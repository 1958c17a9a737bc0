/*
 * Decides when LookForNewWindows runs. Initialize calls SubscribeSearch and Deinitialize calls
 * UnsubscribeSearch; the fields set in between record which sources were hooked, so the second can
 * release them. With a state service the configured event picks the trigger; without one, the
 * facade's successful initialization and scene loads do.
 */
using Runtime.Scenes;
using Veltrane.States;

namespace Veltrane.UI;

// When scenes are searched for new windows.
public partial class UIService
{
    private void SubscribeSearch()
    {
        if (Core.States is { } states)
        {
            // Kept so that unsubscribing reaches this same instance even if Core.States has
            // changed by then.
            subscribedStates = states;
            switch (configNode.lookForNewWindowsEvent)
            {
                case StateEvent.StateChange:
                    states.ActiveStateChanged += OnActiveStateChanged;
                    break;
                case StateEvent.SceneLoad:
                    states.StartSucceeded += LookForNewWindows;
                    SubscribeSceneLoads();
                    break;
                case StateEvent.StateLoad:
                    states.StateWasLoaded += OnStateWasLoaded;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(configNode.lookForNewWindowsEvent), configNode.lookForNewWindowsEvent,
                        "The UI node's lookForNewWindowsEvent must be StateChange (0), SceneLoad (1) or StateLoad (2).");
            }
            return;
        }
        Core.InitializationSucceeded += LookForNewWindows;
        subscribedToFacade = true;
        SubscribeSceneLoads();
    }

    private void UnsubscribeSearch()
    {
        // Removing a handler that was not added does nothing, so the three go without asking which
        // case the switch took.
        if (subscribedStates is { } states)
        {
            states.ActiveStateChanged -= OnActiveStateChanged;
            states.StartSucceeded -= LookForNewWindows;
            states.StateWasLoaded -= OnStateWasLoaded;
            subscribedStates = null;
        }
        if (subscribedToFacade)
        {
            Core.InitializationSucceeded -= LookForNewWindows;
            subscribedToFacade = false;
        }
        // The engine may already be gone or disposed at shutdown; nothing is detached then, but
        // the flag is still cleared.
        if (subscribedToSceneLoads && Runtime.Engine.CurrentOrNull is { IsDisposed: false } engine)
            engine.Scenes.SceneLoaded -= OnSceneLoaded;
        subscribedToSceneLoads = false;
    }

    private void SubscribeSceneLoads()
    {
        Runtime.Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
        subscribedToSceneLoads = true;
    }

    private void OnActiveStateChanged(IState? previous, IState? current) => LookForNewWindows();

    private void OnStateWasLoaded(IState state) => LookForNewWindows();

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode) => LookForNewWindows();
}
