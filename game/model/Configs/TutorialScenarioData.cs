using System.Numerics;

namespace Configs.Data;

/// <summary>A tutorial scenario as the tutorial flow reads it.</summary>
public interface ITutorialScenarioData
{
    bool IsGameScenario { get; }

    string ScenarioId { get; }

    bool IsEnabled { get; }
}

/// <summary>A scenario of steps of type T.</summary>
[Serializable]
public abstract class TutorialScenarioData<T> : ITutorialScenarioData where T : TutorialStepData
{
    public string scenarioId = "";
    public bool isEnabled = true;
    public List<T> Steps = new();

    public abstract bool IsGameScenario { get; }

    public string ScenarioId => scenarioId;

    public bool IsEnabled => isEnabled;

    /// <summary>The index of the first step of that id (ordinal); -1 when none.</summary>
    public int GetStepId(string stepId) => Steps.FindIndex(s => s is not null && string.Equals(s.ID, stepId, StringComparison.Ordinal));
}

/// <summary>One step of a scenario.</summary>
[Serializable]
public abstract class TutorialStepData
{
    public string ID = "";
    public bool IsEnabled = true;
    public bool IsCheckpoint;
}

/// <summary>Who plays the batter's side of a scenario.</summary>
public enum PlayerType
{
    Player = 0,
    Opponent = 1,
}

/// <summary>A scenario played inside a match.</summary>
[Serializable]
public class GameTutorialScenarioData : TutorialScenarioData<GameTutorialStepData>
{
    public PlayerType WhoPlaysBatter;
    public bool HasManualGameStart;
    public string NextTutorialId = "";

    public GameTutorialScenarioData()
    {
    }

    /// <summary>A copy with the same step objects, the disabled ones left out when asked; the copy is enabled.</summary>
    public GameTutorialScenarioData(GameTutorialScenarioData copy, bool excludeDisabledSteps)
    {
        scenarioId = copy.scenarioId;
        WhoPlaysBatter = copy.WhoPlaysBatter;
        HasManualGameStart = copy.HasManualGameStart;
        NextTutorialId = copy.NextTutorialId;
        Steps = copy.Steps.Where(s => !excludeDisabledSteps || s.IsEnabled).ToList();
        isEnabled = true;
    }

    public override bool IsGameScenario => true;
}

/// <summary>One step of a match scenario: its texts, its hand hint and how it advances.</summary>
[Serializable]
public class GameTutorialStepData : TutorialStepData
{
    public string MessageLocaleKey = "";
    public string SecondMessageLocaleKey = "";
    public bool topMessageChangeToMid;
    public bool ContinueButton;
    public bool PressAndHold;
    public bool ScreenFade;
    public float FrameOffset;
    public bool HasHand;
    public bool HasAnimatedHand;
    public bool HasHandWithBallShade;
    public Vector2 HandAnchorMin = new(1f, 0f);
    public Vector2 HandAnchorMax = new(1f, 0f);
}

/// <summary>How far a player got through a scenario.</summary>
[Serializable]
public class TutorialScenarioProgressData
{
    public string ScenarioId = "";
    public bool IsCompleted;

    /// <summary>-1: no step reached.</summary>
    public int LastScenarioStepId = -1;
}
