using Configs.Data;

namespace Game.Match;

/// <summary>
/// The match's tutorial record. The match registers it without a scenario or progress, so every step query answers
/// none or false and only <see cref="IsTutorial"/> is read.
/// </summary>
public class GameplayTutorialData
{
    /// <summary>The match was started in the mode "TutorialMode".</summary>
    public bool IsTutorial;

    public bool IsStarted;
    public TutorialScenarioProgressData? scenarioProgress;
    public GameTutorialScenarioData? scenarioData;
    public bool EnoughForce;
    public bool EnoughPrecision;
    public bool EnoughPrecisionStop;
    public int tutorialPoints;

    public GameTutorialStepData? currentStep => StepAt(scenarioProgress?.LastScenarioStepId);

    public GameTutorialStepData? nextStep => StepAt(scenarioProgress?.LastScenarioStepId + 1);

    public bool IsCurrentStep(string stepName) => IsTutorial && currentStep is { } step && step.ID == stepName;

    public bool IsNextStep(string stepName) => IsTutorial && nextStep is { } step && step.ID == stepName;

    public bool IsCurrentScenario(string scenarioName) => IsTutorial && scenarioData is { } scenario && scenario.ScenarioId == scenarioName;

    private GameTutorialStepData? StepAt(int? index) =>
        index is { } i && scenarioData?.Steps is { } steps && i >= 0 && i < steps.Count ? steps[i] : null;
}
