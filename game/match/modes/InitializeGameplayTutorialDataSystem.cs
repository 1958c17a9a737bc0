using Project;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>Entry 4: registers the match's tutorial record; it is the tutorial when the start request's mode is "TutorialMode".</summary>
public sealed class InitializeGameplayTutorialDataSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private EventCollector? eventCollector = null; // filled by the container

    public GameplayStateData? StateData => stateData;

    public override void Initialize()
    {
        base.Initialize();
        var request = eventCollector?.GetFirstEventWithType<StartGameRequestEvent>();
        diContainer.Register(new GameplayTutorialData { IsTutorial = request?.gameMode == GameModesService.TutorialMode }, diContext);
    }

    /// <summary>
    /// Where a scenario resumes: back to the nearest checkpoint at or before the last step reached (step 0 is not
    /// tested); 0 whenever the last step is not one of steps 1 to count - 1.
    /// </summary>
    public static void UpdateTutorialStepId(GameplayTutorialData tutorialData)
    {
        if (tutorialData.scenarioProgress is not { } progress)
            return;
        var steps = tutorialData.scenarioData?.Steps;
        if (steps is not { Count: > 0 } || progress.LastScenarioStepId < 1 || progress.LastScenarioStepId >= steps.Count)
        {
            progress.LastScenarioStepId = 0;
            return;
        }
        var index = progress.LastScenarioStepId;
        while (index > 0 && !steps[index].IsCheckpoint)
            index--;
        progress.LastScenarioStepId = index;
    }
}
