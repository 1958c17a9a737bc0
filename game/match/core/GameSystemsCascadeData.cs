/*
 * Builds the list of systems that run a match. The cascade controller creates it and passes itself
 * as the context, so the systems created with that argument share one event bus, one container and
 * one context object. MatchLifecycle.Initialize starts them through the controller, and
 * MatchLifecycle.TearDown ends them through the controller's Deinitialize. The order of the Add
 * calls is the behaviour here: moving a line changes which data exists when a system initializes,
 * and in which frame an event is handled.
 */
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;

namespace Game.Match;

/// <summary>
/// The match's systems in their fixed order; every list (initialize, execute, tear-down) keeps this order, so an
/// event fired earlier in a frame than its handler's turn is handled in the same frame, one fired later in the next.
/// The places of the systems other parts of the match bring are marked where they go.
/// </summary>
public class GameSystemsCascadeData : SystemsCascadeData
{
    /// <summary>
    /// The trailing numbers name places, not list indexes: place 29 holds no system, so 36 systems
    /// are added and place 30 is the 29th of them. A system put into the gap shifts the later ones
    /// by one in the list but leaves their numbers right.
    /// </summary>
    public GameSystemsCascadeData(IEventBus eventBus, IDIContainer diContainer, object diContext)
    {
        // Initialization follows this order too, so what places 1 to 4 set up is ready for the
        // initializers after them.
        Add(new InitializeGameplayStateDataSystem(eventBus, diContainer, diContext));           // 1
        Add(new InitializeGameplayPlayersStatisticsSystem(eventBus, diContainer, diContext));   // 2
        Add(new InitializeGameplayControllersSystem(eventBus, diContainer, diContext));         // 3
        Add(new InitializeGameplayTutorialDataSystem(eventBus, diContainer, diContext));        // 4
        Add(new GameSlowMotionReactSystem(eventBus, diContainer, diContext));                   // 5
        Add(new GameUpdateSlowMotionSystem(eventBus, diContainer, diContext));                  // 6
        Add(new GameUpdateRoundTimerSystem(eventBus, diContainer, diContext));                  // 7
        Add(new GameAfterPauseSystem(eventBus, diContainer, diContext));                        // 8
        Add(new GameStartRoundReactSystem(eventBus, diContainer, diContext));                   // 9
        Add(new GameFinishRoundReactSystem(eventBus, diContainer, diContext));                  // 10
        Add(new GameFinishGameReactSystem(eventBus, diContainer, diContext));                   // 11
        Add(new GameUpdateGameplayStatisticsFactorsSystem(eventBus, diContainer, diContext));   // 12
        Add(new GameUpdateBallDirectionViewControllerSystem(eventBus, diContainer, diContext));  // 13
        Add(new AI.GameSetAiDataReactSystem(eventBus, diContainer, diContext));                 // 14
        Add(new AI.GameUpdateAiSystem(eventBus, diContainer, diContext));                       // 15
        Add(new AI.GameAiPrepareToShotReactSystem(eventBus, diContainer, diContext));           // 16
        Add(new AI.GameAiDirectionViewSystem(eventBus, diContainer, diContext));                // 17
        Add(new GameBallCollisionDispatchSystem(eventBus, diContainer, diContext));             // 18
        Add(new GameHitHoleReactSystem(eventBus, diContainer, diContext));                      // 19
        // The place decides the delay of a shot: a GameHitBallEvent fired at place 15 is handled
        // here in the same frame, one fired at place 28 in the next.
        Add(new GameHitBallReactSystem(eventBus, diContainer, diContext));                      // 20
        Add(new GameBallHitEnviromentReactSystem(eventBus, diContainer, diContext));            // 21
        Add(new GamePlayerHitResetZoneReactSystem(eventBus, diContainer, diContext));           // 22
        Add(new GameUpdateResetZoneSystem(eventBus, diContainer, diContext));                   // 23
        Add(new GameOnCollisionSoundReactSystem(eventBus, diContainer, diContext));             // 24
        Add(new GameResetPlayerForNewRoundReactSystem(eventBus, diContainer, diContext));       // 25
        Add(new GameSetPlayerPositionReactSystem(eventBus, diContainer, diContext));            // 26
        Add(new GameUpdatePlayersScoresViewReactSystem(eventBus, diContainer, diContext));      // 27
        Add(new GamePlayerInputSystem(eventBus, diContainer, diContext));                       // 28
        // 29: skillshot scoring.
        Add(new GameObstacleHidingSystem(eventBus, diContainer, diContext));                    // 30
        Add(new GamePlayerCameraSystems(eventBus, diContainer, diContext));                     // 31
        Add(new GameShowResultWindowReactSystem(eventBus, diContainer, diContext));             // 32
        Add(new GameUpdateBallsShadowSystem(eventBus, diContainer, diContext));                 // 33
        Add(new GamePlayEffectReactSystem(eventBus, diContainer, diContext));                   // 34
        Add(new GameUpdateTutorialHandSystem(eventBus, diContainer, diContext));                // 35
        // Tear-down also runs from the top, so the context is cleared only after the systems above
        // have had their turn to look things up in it.
        Add(new GameClearDiContainerSystem(eventBus, diContainer, diContext));                  // 36
        // It receives no bus, container or context, so it can follow the clearing at place 36.
        Add(new GameDeinitializeUiSystem());                                                    // 37
    }
}
