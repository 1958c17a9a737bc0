/*
 * Keeps the token gauge and its regeneration countdown in step with the battle-pass service.
 * UpdateBattlePassTokens copies the token counts into fields and writes them at once or through
 * PlayTokensUpdateAnimation, while Update drives the running count and the countdown each frame.
 * The service's update event only raises a flag, so new data is drawn when OnShown runs or another
 * refresh comes first. Initialize and Deinitialize pair the event subscription.
 */
using System.Globalization;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.BattlePass;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The home page's battle-pass token gauge: tokens of the maximum and, below it, the countdown to the next regeneration.</summary>
public class BattlePassIndicator : Component, IBattlePassIndicator
{
    public Slider? currentTokensSlider;
    public GameObject? restoreDoubleObject;
    public LocalizedTextLabel? restoreDoubleValueLabel;
    public LocalizedTextLabel? restoreDoubleTimeLabel;
    public LocalizedTextLabel? currentDoubleValueLabel;

    private IBattlePassService? battlePassService;
    private Sequence? animSequence;
    private bool animateTokensCount;
    private int currentTokens;
    /// <summary>
    /// The count last put on the label, from which the next animation starts counting.
    /// </summary>
    private int lastTokensValue;
    private int maxTokens;
    /// <summary>
    /// True while tokens are below the maximum; a full gauge hides the countdown and stops its
    /// updates.
    /// </summary>
    private bool keepUpdatingTimer;
    /// <summary>
    /// Whole seconds last written to the countdown; the starting value can't equal a displayed
    /// time, so the first tick writes.
    /// </summary>
    private int lastDisplayedValue = int.MinValue;
    private bool battlePassUserDataUpdated;

    public bool KeepUpdatingTimer => keepUpdatingTimer;

    public void Initialize()
    {
        battlePassService ??= Core.GetService<IBattlePassService>();
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated += OnBattlePassUserDataUpdated;
        UpdateBattlePassTokens(true, false, 0f);
    }

    public void Deinitialize()
    {
        if (battlePassService is not null)
            battlePassService.BattlePassUserDataUpdated -= OnBattlePassUserDataUpdated;
        if (animSequence is { IsActive: true })
            animSequence.Kill();
    }

    public void OnWillShow()
    {
        var show = Core.GetService<UserSaveDataService>()?.CanShowBattlePassButton(0) ?? false;
        if (GameObject.ActiveSelf != show)
            GameObject.SetActive(show);
    }

    public void OnShown()
    {
        if (battlePassUserDataUpdated)
            UpdateBattlePassTokens(true, true, 0.5f);
    }

    public void OnSubscriptionActiveChanged(bool active) => UpdateBattlePassTokens(true, true, 0f);

    /// <summary>
    /// Returns the animation when withAnim is set, otherwise null after writing directly. Passing
    /// false for canUpdateTimer leaves the countdown text alone, which
    /// UpdateTokensRegenerationTimer needs when it calls back here.
    /// </summary>
    public Sequence? UpdateBattlePassTokens(bool canUpdateTimer, bool withAnim, float delay)
    {
        battlePassService ??= Core.GetService<IBattlePassService>();
        battlePassUserDataUpdated = false;
        currentTokens = battlePassService?.BattlePassUserData?.tokens ?? 0;
        maxTokens = battlePassService?.BattlePassConfig?.maxTokens ?? 0;
        keepUpdatingTimer = currentTokens < maxTokens;
        restoreDoubleObject?.SetActive(keepUpdatingTimer);
        if (keepUpdatingTimer && canUpdateTimer)
            UpdateTokensRegenerationTimer(true);
        // Computed after the countdown call because that call can refresh the tokens and change
        // currentTokens. For example, 300 of 1000 gives 0.3; a maximum of zero gives an empty bar
        // instead of a division by zero.
        var sliderValue = maxTokens > 0 ? (float)currentTokens / maxTokens : 0f;
        if (withAnim)
            return PlayTokensUpdateAnimation(delay, sliderValue);
        if (currentTokensSlider is not null)
            currentTokensSlider.Value = sliderValue;
        WriteCount(currentTokens);
        lastTokensValue = currentTokens;
        return null;
    }

    public void UpdateTokensRegenerationTimer(bool force)
    {
        if (battlePassService is null)
            return;
        var left = battlePassService.GetTokensRegenerationTimeLeft();
        // Truncates, so 59.9 and 59.2 seconds both count as 59 and the labels are rewritten only
        // when the whole second changes, unless forced.
        var seconds = (int)left.TotalSeconds;
        if (seconds < 1)
        {
            // At zero seconds the service updates its tokens first, then the gauge animates to
            // them. The false argument keeps the two methods from calling each other endlessly if
            // the time left is still under a second.
            battlePassService.RefreshTokensLocally();
            UpdateBattlePassTokens(false, true, 0f);
            return;
        }
        if (!force && seconds == lastDisplayedValue)
            return;
        restoreDoubleValueLabel?.SetTextRawParams("additionalInTime", (battlePassService.BattlePassConfig?.tokensRegenerationValue ?? 0).ToString(CultureInfo.InvariantCulture));
        restoreDoubleTimeLabel?.SetTextDirectly(NumbersUtility.GetFormattedTimeLeft(left, true));
        lastDisplayedValue = seconds;
    }

    public Sequence PlayTokensUpdateAnimation(float delay, float sliderValue)
    {
        // Completes a running animation first, so that two never write the bar and the count
        // together.
        if (animSequence is { IsActive: true })
            animSequence.Complete(true);
        animSequence = null;
        var sequence = Tweens.Sequence().SetUpdate(true);
        sequence.AppendInterval(delay);
        sequence.AppendCallback(() => animateTokensCount = true);
        if (currentTokensSlider is { } bar)
            sequence.Append(Tweens.To(() => bar.Value, v => bar.Value = v, sliderValue, 1f));
        // Moves only the field, rounded to a whole token (312.6 becomes 313); Update copies it to
        // the label while animateTokensCount is set.
        sequence.Join(Tweens.To(() => (float)lastTokensValue, v => lastTokensValue = (int)MathF.Round(v), currentTokens, 1f));
        // Ends on the exact current count, which may have changed since the tween's target was
        // fixed.
        sequence.AppendCallback(() =>
        {
            animateTokensCount = false;
            lastTokensValue = currentTokens;
            WriteCount(currentTokens);
        });
        animSequence = sequence;
        return sequence;
    }

    protected override void Update()
    {
        if (animateTokensCount)
            WriteCount(lastTokensValue);
        if (keepUpdatingTimer)
            UpdateTokensRegenerationTimer(false);
    }

    private void WriteCount(int tokens) =>
        currentDoubleValueLabel?.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", tokens, maxTokens));

    private void OnBattlePassUserDataUpdated(bool fromServer) => battlePassUserDataUpdated = true;
}
