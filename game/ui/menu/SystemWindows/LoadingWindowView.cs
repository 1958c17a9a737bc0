using Runtime.UI;
using Tarvik.UI;
using Utils;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The loading screen's controls: the bar with the step's text, a tip that changes every <see cref="tipUpdateTime"/>
/// seconds while the loading runs (each tip once before any repeats), and the version and player-id lines, written
/// once the backend knows the player and kept for the window's life.
/// </summary>
[Serializable]
public class LoadingWindowView : BaseWindowView
{
    public const string VersionPrefix = "GP ";

    public Slider? progressSlider;
    public LocalizedTextLabel? progressLabel;
    public LocalizedTextLabel? tipLabel;
    public List<string> loadingTipKeys = [];
    public LocalizedTextLabel? gameInfoLabel;
    public LocalizedTextLabel? playerIdLabel;

    /// <summary>Seconds between tips; 0 or less keeps the first tip.</summary>
    public float tipUpdateTime = 2.5f;

    [NonSerialized] public List<string> availableTips = [];
    [NonSerialized] public float currentTipTime;

    /// <summary>The tip key on screen; null while the tip label is hidden.</summary>
    public string? CurrentTip { get; private set; }

    public override void Initialize()
    {
        base.Initialize();
        progressSlider?.GameObject.SetActive(false);
        playerIdLabel?.GameObject.SetActive(false);
        gameInfoLabel?.GameObject.SetActive(false);
    }

    /// <summary>Shows the bar at <paramref name="value"/> with the step's text and its two raw parameters.</summary>
    public void SetProgress(float value, string localeKey, string param1, string param2)
    {
        if (progressSlider is { IsAlive: true } slider)
        {
            if (!slider.GameObject.ActiveSelf)
                slider.GameObject.SetActive(true);
            slider.Value = value;
        }
        if (progressLabel is { IsAlive: true } label)
            label.SetTextRawParams(localeKey ?? "", param1 ?? "", param2 ?? "");
    }

    /// <summary>Advances the tip clock by <paramref name="deltaTime"/>, changing the tip once it is past <see cref="tipUpdateTime"/>.</summary>
    public void TryUpdatingTip(float deltaTime, Runtime.EngineRandom random)
    {
        if (tipUpdateTime <= 0f)
            return;
        if (currentTipTime > tipUpdateTime)
        {
            UpdateRandomTip(random);
            currentTipTime = 0f;
        }
        currentTipTime += deltaTime;
    }

    /// <summary>A tip not shown yet in this cycle; the cycle starts again once every tip has shown.</summary>
    public void UpdateRandomTip(Runtime.EngineRandom random)
    {
        if (availableTips.Count == 0 && loadingTipKeys.Count > 0)
            availableTips.AddRange(loadingTipKeys);
        if (availableTips.Count == 0)
        {
            CurrentTip = null;
            tipLabel?.GameObject.SetActive(false);
            return;
        }
        var index = random.Range(0, availableTips.Count);
        CurrentTip = availableTips[index];
        availableTips.RemoveAt(index);
        if (tipLabel is { IsAlive: true } label)
        {
            label.GameObject.SetActive(true);
            label.SetText(CurrentTip);
        }
    }

    public void UpdateGameVersion(string version)
    {
        if (gameInfoLabel is not { IsAlive: true } label || label.GameObject.ActiveSelf)
            return;
        label.SetTextDirectly(VersionPrefix + version);
        label.GameObject.SetActive(true);
    }

    public void UpdatePlayerID(string playerId)
    {
        if (playerIdLabel is not { IsAlive: true } label || label.GameObject.ActiveSelf)
            return;
        label.SetTextDirectly(playerId);
        label.GameObject.SetActive(true);
    }
}
