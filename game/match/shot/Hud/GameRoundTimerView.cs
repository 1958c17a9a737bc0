using Game.Match;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.DIContainer;
using Utils;

namespace UI.Windows;

/// <summary>
/// The round clock of the HUD: minutes and seconds of the time left, red and ticking once per shown second in the
/// last seconds.
/// </summary>
public sealed class GameRoundTimerView : Component
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public Label? timerLabel;
    public Color timesUpTimerColor = new(1f, 0f, 0f, 1f);
    public Color normalTextColor = new(1f, 1f, 1f, 1f);

    /// <summary>Subtracted from the timer before it is shown.</summary>
    public float timeLeftOffset;

    /// <summary>The last-seconds threshold.</summary>
    public float timesUpAnimStartTime = 5f;

    private float lastDisplayTime;
    private bool isColorChanged;

    /// <summary>The text last written, also without a label.</summary>
    public string TimerText { get; private set; } = "";

    public bool IsColorChanged => isColorChanged;

    public void Initialize(IDIContainer diContainer, object diContext)
    {
        // Forced: the HUD outlives a match, and a clock still bound to the last one (the tutorial's, which never
        // counts) would stand still.
        diContainer.Fetch(this, diContext, true);
        UpdateLabel(forced: true);
        Reset();
    }

    /// <summary>Back to the normal colour (every round start).</summary>
    public void Reset()
    {
        isColorChanged = false;
        if (timerLabel is { IsAlive: true } label)
            label.Color = normalTextColor;
    }

    public void EnableRoundTimerView(bool enabled) => GameObject.SetActive(enabled);

    protected override void Update()
    {
        if (stateData is { gameState: GameState.ROUND_IN_PROGRESS })
            UpdateLabel(forced: false);
    }

    private void UpdateLabel(bool forced)
    {
        if (stateData is not { } state)
            return;
        var shown = MathF.Round(state.roundTimer - timeLeftOffset, MidpointRounding.ToEven);
        if (!forced && MathF.Abs(shown - lastDisplayTime) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(shown), MathF.Abs(lastDisplayTime)), 8 * float.Epsilon))
            return;
        TimerText = NumbersUtility.GetFormattedTimer(shown, clampToZero: true);
        if (timerLabel is { IsAlive: true } label)
            label.Text = TimerText;
        lastDisplayTime = shown;
        if (!forced && shown >= 0f && shown <= timesUpAnimStartTime)
            MatchPresentation.PlaySound("timer");
        if (!isColorChanged && MathF.Round(state.roundTimer, MidpointRounding.ToEven) <= timesUpAnimStartTime)
        {
            isColorChanged = true;
            if (timerLabel is { IsAlive: true } colored)
                colored.Color = timesUpTimerColor;
        }
    }
}
