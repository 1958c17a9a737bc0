/*
 * Fills the local player's card and plays the reward count-up as a single tween sequence.
 * Initialize has to run first, because it records the rest height that the bounces start from.
 * GameResultWindow then hides the rewards before it shows, and starts the count-up once it is
 * shown; the sequence reveals and counts the rewards in turn, opens the continue panel and runs
 * the caller's callback. EnableContinueButton swaps spinner and button on its own schedule, so the
 * backend's answer may come before or after the count-up ends.
 */
using System.Globalization;
using System.Numerics;
using Game.Match;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;
using UI.Sprites;

namespace UI.Windows;

/// <summary>
/// The result window's controls: the local player's card (avatar, name, medal, glow, border), the rewards panel
/// that counts up, the result list, and the continue panel (a spinner until the match is accepted, then the
/// button). Sprites, colours and the two animation speeds come from the template.
/// </summary>
[Serializable]
public class GameResultWindowView : BaseWindowView
{
    /// <summary>
    /// The number in each tag is an index into inlineSprites, looked up by InlineSprite, so the
    /// tags and that list must keep the same order.
    /// </summary>
    public const string TrophiesSprite = "<sprite=2>";
    public const string SoftCurrencySprite = "<sprite=0>";
    public const string BattlePassTokensSprite = "<sprite=3>";

    public Image? avatarImage;
    public Label? nameLabel;
    public Image? playerMedalImage;
    public Image? playerGlow;
    public Image? playerBorder;
    public RectTransform? rewardsRect;
    public RectTransform? rewardsAnimationRect;
    public Label? trophiesRewardLabel;
    public Label? softCurrencyRewardLabel;
    public Label? battlePassTokensRewardLabel;

    /// <summary>The win-streak cell's number.</summary>
    public Label? winStreakTab;
    public Image? winStreakImage;
    public GamePlayersScoresResultView? playersScoresResultView;
    public RectTransform? continuePanel;
    public Button? continueButton;
    public GameObject? waitingSpinner;

    /// <summary>Beside the spinner after a failed report: leaves without waiting for the backend.</summary>
    public Button? offlineContinueButton;
    /// <summary>
    /// These three lists are indexed by the zero-based place. A place past the end hides the medal
    /// and the glow, while the border falls back to its last colour.
    /// </summary>
    public List<Sprite?> playerMedals = new();
    public List<Color> playerGlowColors = new();
    public List<Color> playerBorderColors = new();

    public Color negativeFontColor = new(0.93f, 0.27f, 0.24f);
    public Color positiveFontColor = Color.White;
    /// <summary>
    /// Time scales of the whole sequence: a one-second step takes about 0.67 seconds at 1.5 and
    /// 0.05 seconds at 20.
    /// </summary>
    public float rewardsSequenceSpeed = 1.5f;
    public float rewardsSequenceSpeedupSpeed = 20f;

    /// <summary>The labels' inline sprites by number: 0 coins, 2 trophies, 3 battle-pass tokens.</summary>
    public List<Sprite?> inlineSprites = new();

    [NonSerialized]
    public Sequence? showRewardsSequence;

    [NonSerialized]
    public Tween? continueButtonTween;

    /// <summary>
    /// The anchored Y of rewardsAnimationRect at rest, in effect the floor of each bounce.
    /// </summary>
    private float rewardsRestHeight;

    /// <summary>The rewards animation is running.</summary>
    public bool IsRewardsSequencePlaying => showRewardsSequence is { IsActive: true, IsComplete: false };

    /// <summary>
    /// Only values from 1 up get a plus: 5 gives "+5", 0 gives "0" and -3 keeps its own minus. The
    /// no-break space keeps the number and its sprite on one line.
    /// </summary>
    public static string RewardText(int value, string sprite) =>
        (value < 1 ? "" : "+") + value.ToString(CultureInfo.InvariantCulture) + "\u00A0" + sprite;

    public override void Initialize()
    {
        base.Initialize();
        // Read here, before a bounce can move the rect; a height read in mid-bounce would shift
        // the later steps.
        if (rewardsAnimationRect is { IsAlive: true } bounce)
            rewardsRestHeight = bounce.AnchoredPosition.Y;
        foreach (var label in new[] { trophiesRewardLabel, softCurrencyRewardLabel, battlePassTokensRewardLabel })
            if (label is { IsAlive: true })
                label.SpriteResolver = InlineSprite;
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign or a space fails to parse and the index
    /// can't be negative. With four sprites "3" finds the last one and "4" gives null.
    /// </summary>
    private Sprite? InlineSprite(string name) =>
        int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < inlineSprites.Count ? inlineSprites[index] : null;

    /// <summary>Before showing: the four reward labels and the continue panel hidden.</summary>
    public void HideRewards()
    {
        SetActive(trophiesRewardLabel, false);
        SetActive(softCurrencyRewardLabel, false);
        SetActive(battlePassTokensRewardLabel, false);
        SetActive(winStreakTab, false);
        continuePanel?.GameObject.SetActive(false);
    }

    public void SetPlayerResultInfo(string playerName, int place, Sprite? avatar)
    {
        if (nameLabel is { IsAlive: true } name)
            name.Text = playerName;
        // Without an avatar picture the template's stand-in stays.
        if (avatarImage is { IsAlive: true } avatarImg && avatar is not null)
            avatarImg.Sprite = avatar;
        if (playerMedalImage is { IsAlive: true } medal)
        {
            var sprite = place >= 0 && place < playerMedals.Count ? playerMedals[place] : null;
            medal.Sprite = sprite;
            medal.GameObject.SetActive(sprite is not null);
        }
        if (playerGlow is { IsAlive: true } glow)
        {
            // Checked before the list is read, so a place without a colour hides the glow instead
            // of throwing.
            var shown = place >= 0 && place < playerGlowColors.Count;
            if (shown)
                glow.Color = playerGlowColors[place];
            glow.GameObject.SetActive(shown);
        }
        // With three colours, place 5 uses the last. The count check must come first, since
        // Math.Clamp throws when its upper bound is -1.
        if (playerBorder is { IsAlive: true } border && playerBorderColors.Count > 0)
            border.Color = playerBorderColors[Math.Clamp(place, 0, playerBorderColors.Count - 1)];
        // The panel stays hidden until the first callback of the count-up finds something to
        // count.
        rewardsRect?.GameObject.SetActive(false);
    }

    /// <summary>The count-up, one step per reward, then the continue panel; <paramref name="onEnd"/> runs last.</summary>
    public Sequence PlayRewardsAnimation(int trophies, int softCurrency, int tokens, int winStreak, Action? onEnd)
    {
        // Ends an earlier run before the new one replaces it, so that two sequences don't write to
        // the same labels.
        showRewardsSequence?.Complete();
        var sequence = Tweens.Sequence().SetUpdate(true);
        showRewardsSequence = sequence;
        // The labels start from zero, so none shows an old amount at the moment its step reveals
        // it.
        SetTrophies(0);
        SetLabel(softCurrencyRewardLabel, RewardText(0, SoftCurrencySprite));
        SetLabel(battlePassTokensRewardLabel, RewardText(0, BattlePassTokensSprite));
        HideRewards();
        sequence.AppendCallback(() =>
        {
            // Trophies can be lost, so any value but 0 counts; the other two must be above 0.
            if (trophies != 0 || softCurrency > 0 || tokens > 0)
                rewardsRect?.GameObject.SetActive(true);
        });
        if (winStreak > 0)
        {
            sequence.AppendCallback(() => StartStep(winStreakTab));
            // Counts up from the previous streak: a streak of 4 runs from 3 to 4, and SetWinStreak
            // rounds the values between.
            sequence.Append(Tweens.Float(winStreak - 1, winStreak, 1f, SetWinStreak));
            sequence.Join(Bounce(3f));
        }
        if (trophies != 0)
            CountStep(sequence, trophiesRewardLabel, "crown_gain", trophies, SetTrophies, 2f);
        if (softCurrency > 0)
            CountStep(sequence, softCurrencyRewardLabel, "coinsSound", softCurrency, v => SetLabel(softCurrencyRewardLabel, RewardText(v, SoftCurrencySprite)), 3f);
        if (tokens > 0)
            CountStep(sequence, battlePassTokensRewardLabel, "crown_gain", tokens, v => SetLabel(battlePassTokensRewardLabel, RewardText(v, BattlePassTokensSprite)), 3f);
        sequence.AppendCallback(() => continuePanel?.GameObject.SetActive(true));
        if (onEnd is not null)
            sequence.AppendCallback(onEnd);
        // Set on each new sequence, so a speed-up tapped during an earlier run doesn't carry over.
        sequence.TimeScale = rewardsSequenceSpeed;
        return sequence;
    }

    /// <summary>The tap: the running animation plays at the speed-up scale.</summary>
    public void SpeedUpRewards()
    {
        // This check also proves the sequence is not null, which the next line relies on.
        if (IsRewardsSequencePlaying)
            showRewardsSequence!.TimeScale = rewardsSequenceSpeedupSpeed;
    }

    /// <summary>The spinner while not enabled, else the button growing in.</summary>
    public void EnableContinueButton(bool enabled)
    {
        // Switched before the button is checked, so the spinner follows the state even without a
        // live button.
        waitingSpinner?.SetActive(!enabled);
        if (continueButton is not { IsAlive: true } button)
            return;
        button.Interactable = enabled;
        if (!enabled)
        {
            button.GameObject.SetActive(false);
            return;
        }
        // Finishes an earlier grow-in first; otherwise two tweens would drive the same scale.
        continueButtonTween?.Complete();
        button.GameObject.SetActive(true);
        var rect = button.GameObject.Transform;
        rect.LocalScale = Vector3.Zero;
        continueButtonTween = rect.TweenScale(Vector3.One, 0.4f).SetUpdate(true);
    }

    public void ShowOfflineContinue(bool shown) => offlineContinueButton?.GameObject.SetActive(shown);

    public override void Deinitialize()
    {
        // Stops both tweens so that neither goes on writing to the controls after the window is
        // taken down.
        showRewardsSequence?.Kill();
        continueButtonTween?.Kill();
        base.Deinitialize();
    }

    /// <summary>
    /// Appends one reward's step: a callback reveals the label and plays the sound, then the number
    /// runs from 0 to the reward with the bounce beside it. Values are rounded to whole numbers,
    /// and a negative reward counts down, so -8 runs from 0 to -8.
    /// </summary>
    private void CountStep(Sequence sequence, Label? label, string sound, int reward, Action<int> write, float bounce)
    {
        sequence.AppendCallback(() =>
        {
            StartStep(label);
            MatchPresentation.PlaySound(sound);
        });
        sequence.Append(Tweens.Float(0f, reward, 0.7f, v => write((int)MathF.Round(v))));
        sequence.Join(Bounce(bounce));
    }

    private void StartStep(Label? label)
    {
        SetActive(label, true);
        // The streak's step has no sound of its own, unlike those built by CountStep, so it is
        // played here.
        if (label == winStreakTab)
            MatchPresentation.PlaySound("crown_gain");
        // Puts the rect back at its rest height, so a step doesn't start from wherever the last
        // bounce left it.
        if (rewardsAnimationRect is { IsAlive: true } bounce)
            bounce.AnchoredPosition = new Vector2(bounce.AnchoredPosition.X, rewardsRestHeight);
    }

    private Tween Bounce(float units)
    {
        var rect = rewardsAnimationRect;
        var rest = rewardsRestHeight;
        // Six passes of a sixth of a second make one second: up and down three times. The even
        // number of passes brings the rect back to rest, and the bounce outlasts the 0.7-second
        // count it is joined to.
        return Tweens.Float(rest, rest + units, 1f / 6f, y =>
            {
                if (rect is { IsAlive: true })
                    rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            })
            .SetEase(Ease.OutCubic).SetLoops(6, LoopType.Yoyo);
    }

    /// <summary>The win-streak cell's caption with its count ("Win streak: {0}").</summary>
    public const string WinStreakKey = "resultWinStreak";

    /// <summary>The win-streak cell's text: the count under its caption, so it never reads as a bare number by the trophy.</summary>
    public static string WinStreakText(int streak)
    {
        var count = streak.ToString(CultureInfo.InvariantCulture);
        // Falls back to the bare count when the texts aren't loaded, the key is missing or the
        // text is blank.
        return Veltrane.Core.Localization is { IsInitialized: true } texts && texts.TryGetStringFormat(WinStreakKey, out var text, count) && !string.IsNullOrWhiteSpace(text)
            ? text
            : count;
    }

    private void SetWinStreak(float value)
    {
        var streak = (int)MathF.Round(value);
        SetLabel(winStreakTab, WinStreakText(streak));
        // The colour is looked up for the rounded streak, so it changes together with the number.
        if (winStreakImage is { IsAlive: true } image)
            image.Color = SpritesProvider.Shared.GeWinStreakColor(streak);
    }

    private void SetTrophies(int value)
    {
        SetLabel(trophiesRewardLabel, RewardText(value, TrophiesSprite));
        // Runs for each counted value, so a loss changes colour once the rounded number drops
        // below 0; 0 itself keeps the positive colour.
        if (trophiesRewardLabel is { IsAlive: true } label)
            label.Color = value < 0 ? negativeFontColor : positiveFontColor;
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label is { IsAlive: true })
            label.Text = text;
    }

    private static void SetActive(Component? component, bool active)
    {
        if (component is { IsAlive: true })
            component.GameObject.SetActive(active);
    }
}
