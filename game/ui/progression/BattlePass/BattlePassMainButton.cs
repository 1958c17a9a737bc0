/*
 * Draws the battle-pass button from the user's level, experience and unclaimed rewards, and
 * animates gains. Refresh sets visibility, then either redraws through RefreshInternal and
 * RefreshView or returns the sequence built by PlayUpdateProgress and AnimationSequence. That
 * sequence ends with a plain Refresh, so the final look always comes from current data. Two flags
 * link the paths: isReadyToCollect, set by the last redraw, and firstTimeDisplayed, which holds
 * the level label at 0 until the first progress animation is built. Initialize must run first, as
 * it fetches the services and subscribes to the backend event that Deinitialize releases.
 */
using System.Globalization;
using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.BattlePass;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>
/// The home page's battle-pass button: the experience bar towards the next level, the level badge and a badge with
/// the rewards ready to collect; gold while any is, with a level-up animation when a level was gained.
/// </summary>
public class BattlePassMainButton : Component, IBattlePassMainButton
{
    public GameObject? notificationObject;
    public LocalizedTextLabel? notificationLabel;
    public RectTransform? buttonRT;
    public Slider? slider;
    public LocalizedTextLabel? sliderLabel;
    public LocalizedTextLabel? currentLevelLabel;
    public RectTransform? progressContainer;
    public RectTransform? levelTransform;
    public RectTransform? crownImageTransform;
    public RectTransform? nameLabelTransform;
    public RectTransform? collectLabelTransform;
    public GameObject? particlesObject;
    public Image? backgroundImageBlue;
    public Image? backgroundImageGold;
    public RectTransform? collectCrownImageGold;
    public RectTransform? ballPatternImage;

    /// <summary>
    /// Result of the last RefreshView; PlayUpdateProgress reads it to skip the bar animation while
    /// the button is gold and the bar is scaled to zero.
    /// </summary>
    [NonSerialized] public bool isReadyToCollect;
    private IBackendService? backendService;
    private IBattlePassService? battlePassService;
    private UserSaveDataService? userSaveDataService;
    private bool firstTimeDisplayed;

    /// <summary>
    /// Resting place of the level badge; the level-up animation moves it to the position below, and
    /// RefreshView puts it back.
    /// </summary>
    public static readonly Vector2 LevelBadgePosition = new(-48.5f, 4.3f);
    public static readonly Vector2 LevelUpBadgePosition = new(-260f, 35.7f);

    public RectTransform? ButtonRT => buttonRT;

    public RectTransform? GetButton() => buttonRT;

    /// <summary>The button's tap: the home page opens the battle pass.</summary>
    public void OnButtonClick() => Core.UI?.GetWindow<MainWindow>()?.BattlePassButton();

    public bool FirstTimeDisplayed => firstTimeDisplayed;

    public void Initialize()
    {
        backendService = Core.GetService<IBackendService>();
        battlePassService = Core.GetService<IBattlePassService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        // True when the button is still locked at start, so its later appearance gets the special
        // animation. It needs the save service fetched above and must be set before Refresh, which
        // reads it for the level label.
        firstTimeDisplayed = !CanShow();
        if (backendService is not null)
            backendService.RewardsReceived += OnRewardsReceived;
        Refresh(false);
    }

    public void Deinitialize()
    {
        if (backendService is not null)
            backendService.RewardsReceived -= OnRewardsReceived;
    }

    /// <summary>Shows the button once enough matches were played; with an animation returns the progress sequence for the page to play.</summary>
    public Sequence? Refresh(bool withAnim)
    {
        var show = CanShow();
        if (GameObject.ActiveSelf != show)
            GameObject.SetActive(show);
        if (withAnim)
            return PlayUpdateProgress();
        RefreshInternal();
        return null;
    }

    /// <summary>
    /// Leaves the view untouched when there is no user data.
    /// </summary>
    public void RefreshInternal()
    {
        if (battlePassService?.BattlePassUserData is not { } user)
            return;
        var season = battlePassService.GetCurrentSeasonRewardsData();
        var standardMax = battlePassService.IsStandardRewardsMaxLevelReached();
        // Levels count from zero, so the next level's cost sits at level + 1: level 3 reads entry
        // 4. Past the end of the list the cost is 0, and once the standard levels are done the
        // repeatable cost applies.
        var needed = standardMax ? season.repeatableExperienceNeeded : user.level + 1 < season.experienceNeeded.Count ? season.experienceNeeded[user.level + 1] : 0;
        RefreshView(user.level, needed, user.experience, GetNotificationsCount());
        // Runs after RefreshView because it overwrites the bar and the numbers with a full bar and
        // "max".
        if (standardMax && !season.repeatableRewardEnabled)
            SetFinished();
    }

    /// <summary>
    /// Sets the whole static look in one pass, which also undoes what an animation leaves behind,
    /// such as parts scaled to zero or a moved badge.
    /// </summary>
    public void RefreshView(int currentLevel, int experienceNeeded, int currentExperience, int notificationsAmount)
    {
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = experienceNeeded;
            slider.Value = currentExperience;
        }
        sliderLabel?.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentExperience, experienceNeeded));
        // Shows levels from one, so stored level 0 reads "1"; "0" appears only before the first
        // display animation.
        currentLevelLabel?.SetTextDirectly((firstTimeDisplayed ? 0 : currentLevel + 1).ToString(CultureInfo.InvariantCulture));
        isReadyToCollect = notificationsAmount > 0;
        var gold = isReadyToCollect;
        particlesObject?.SetActive(gold);
        if (collectLabelTransform is not null)
        {
            collectLabelTransform.GameObject.SetActive(gold);
            collectLabelTransform.LocalScale = Vector3.One;
        }
        // Both backgrounds stay in place and only their alphas swap, which lets the level-up
        // animation cross-fade them.
        SetAlpha(backgroundImageBlue, gold ? 0f : 1f);
        SetAlpha(backgroundImageGold, gold ? 1f : 0f);
        // Gold hides the progress parts by scale, not by deactivating them, so animations can
        // shrink the same parts smoothly.
        var scale = gold ? Vector3.Zero : Vector3.One;
        foreach (var part in new Transform?[] { slider?.Transform, sliderLabel?.Transform, crownImageTransform, nameLabelTransform, levelTransform, ballPatternImage })
            if (part is not null)
                part.LocalScale = scale;
        if (!gold && levelTransform is not null)
            levelTransform.AnchoredPosition = LevelBadgePosition;
        collectCrownImageGold?.GameObject.SetActive(gold);
        notificationObject?.SetActive(gold);
        notificationLabel?.SetTextDirectly(notificationsAmount.ToString(CultureInfo.InvariantCulture));
    }

    public void SetFinished()
    {
        if (slider is not null)
        {
            slider.MaxValue = 1f;
            slider.Value = 1f;
        }
        sliderLabel?.SetText("max");
    }

    /// <summary>Rewards ready to collect: free ones up to the level, premium ones with the pass, and waiting repeatables with it.</summary>
    public int GetNotificationsCount()
    {
        // A locked button reports nothing, even if rewards are waiting.
        if (!CanShow() || battlePassService?.BattlePassUserData is not { } user)
            return 0;
        var season = battlePassService.GetCurrentSeasonRewardsData();
        // With level 4 and ten levels, 5 are reached. If 3 free rewards are claimed, 2 remain;
        // with the pass and 1 premium reward claimed, 4 more make 6. The clamp keeps the reached
        // count within the season's level list.
        var reached = Math.Clamp(user.level + 1, 0, season.experienceNeeded.Count);
        var count = reached - user.claimedFreeRewards.Count(c => c);
        if (user.isPremiumActive)
        {
            count += reached - user.claimedPremiumRewards.Count(c => c);
            if (battlePassService.IsStandardRewardsMaxLevelReached() && season.repeatableRewardEnabled)
                count += battlePassService.GetNotCollectedRepeatables();
        }
        return Math.Max(0, count);
    }

    /// <summary>
    /// Uses isReadyToCollect and the bar's maximum from the last redraw, since Refresh does not
    /// redraw before calling this.
    /// </summary>
    public Sequence PlayUpdateProgress()
    {
        var sequence = Tweens.Sequence();
        if (progressContainer is not null)
        {
            sequence.Join(progressContainer.Transform.TweenScale(0.9f, 0.2f));
            // Joined with a 0.2 s delay, so the container grows back just as the shrink above
            // ends, and the pulse takes one second.
            sequence.Join(progressContainer.Transform.TweenScale(1f, 0.8f).SetDelay(0.2f));
        }
        if (!isReadyToCollect && slider is not null && battlePassService?.BattlePassUserData is { } user)
            sequence.Join(AnimationSequence(Math.Clamp(user.experience, 0f, slider.MaxValue)));
        sequence.AppendCallback(() => Refresh(false));
        return sequence;
    }

    /// <summary>
    /// Plays the bar alone for an ordinary gain. A gained level or the first display continues with
    /// the badge flight, the new level number and, usually, the turn to gold.
    /// </summary>
    public Sequence AnimationSequence(float toValue)
    {
        var user = battlePassService?.BattlePassUserData;
        // Kept in a local because the flag is cleared at once, so that later redraws show the real
        // level while this sequence still takes the first-display path.
        var first = firstTimeDisplayed;
        if (first)
        {
            firstTimeDisplayed = false;
            toValue = 100f;
        }
        // With 2 last seen and level 3 now, a level was gained; the bar then fills to its end,
        // which overrides the first-display target.
        var levelGained = user is not null && battlePassService?.LastSeenBattlePassLevel is { } lastSeen && lastSeen.Value < user.level;
        if (levelGained && slider is not null)
            toValue = slider.MaxValue;
        var sequence = Tweens.Sequence();
        if (slider is null)
            return sequence;
        var bar = slider;
        // The label follows the moving bar, cut to whole points, so text and bar agree on every
        // step.
        sequence.Append(Tweens.To(() => bar.Value, v => bar.Value = v, toValue, 1f)
            .OnUpdate(() => sliderLabel?.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)bar.Value, bar.MaxValue))));
        if (!first && !levelGained)
            return sequence;
        sequence.AppendCallback(() => particlesObject?.SetActive(true));
        if (levelTransform is not null)
        {
            sequence.Append(levelTransform.TweenAnchoredPosition(LevelUpBadgePosition, 0.5f).SetEase(Ease.OutCubic));
            sequence.Join(levelTransform.Transform.TweenScale(1.3f, 0.5f).SetEase(Ease.OutCubic));
            // The progress parts shrink alongside the badge's flight, leaving it alone on the
            // button.
            foreach (var part in new Transform?[] { bar.Transform, sliderLabel?.Transform, crownImageTransform, nameLabelTransform })
                if (part is not null)
                    sequence.Join(part.TweenScale(0f, 0.2f));
            sequence.Append(levelTransform.Transform.TweenScale(0.8f, 0.1f).SetEase(Ease.OutCubic).SetLoops(2, LoopType.Yoyo));
        }
        // Fixed when the sequence is built; stored level 3 is later written as 4.
        var level = (user?.level ?? 0) + 1;
        sequence.AppendCallback(() =>
        {
            if (collectLabelTransform is not null)
            {
                // Activated at zero scale, so the label stays unseen until the tween further down
                // grows it.
                collectLabelTransform.GameObject.SetActive(true);
                collectLabelTransform.LocalScale = Vector3.Zero;
            }
            currentLevelLabel?.SetTextDirectly(level.ToString(CultureInfo.InvariantCulture));
        });
        if (levelTransform is not null)
        {
            sequence.Append(levelTransform.Transform.TweenScale(1.4f, 1f));
            sequence.Append(levelTransform.Transform.TweenScale(0f, 0.3f));
        }
        // Decided when the sequence is built, not when it plays.
        if (user is not null && battlePassService!.IsRepeatableReward(user.level) && !user.isPremiumActive)
            return sequence;
        // The steps from here turn the button gold. A repeatable-reward level without the premium
        // pass never gets here, matching GetNotificationsCount, which counts repeatables only with
        // the pass.
        if (collectLabelTransform is not null)
            sequence.Append(collectLabelTransform.Transform.TweenScale(1f, 0.3f));
        if (backgroundImageBlue is not null)
            sequence.Join(Fade(backgroundImageBlue, 0f));
        if (ballPatternImage is not null)
            sequence.Join(ballPatternImage.Transform.TweenScale(0f, 0.3f));
        if (backgroundImageGold is not null)
            sequence.Join(Fade(backgroundImageGold, 1f));
        if (collectCrownImageGold is not null)
        {
            var crown = collectCrownImageGold;
            // The crown is activated and zeroed only when the sequence reaches this point, just
            // before it grows in.
            sequence.AppendCallback(() =>
            {
                crown.GameObject.SetActive(true);
                crown.LocalScale = Vector3.Zero;
            });
            sequence.Append(crown.Transform.TweenScale(1f, 0.3f));
        }
        return sequence;
    }

    private static Tween Fade(Image image, float alpha) =>
        Tweens.To(() => image.Color.A, a => SetAlpha(image, a), alpha, 0.3f);

    /// <summary>
    /// Rebuilds the colour with its red, green and blue kept, so fading does not alter the image's
    /// tint.
    /// </summary>
    private static void SetAlpha(Image? image, float alpha)
    {
        if (image is null)
            return;
        var c = image.Color;
        image.Color = new Runtime.Rendering.Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>
    /// False until Initialize has fetched the save service, or when there is none, which keeps the
    /// button hidden.
    /// </summary>
    private bool CanShow() => userSaveDataService?.CanShowBattlePassButton(0) ?? false;

    // The rewards are shown by the screens that granted them.
    private void OnRewardsReceived(List<RewardData> rewards, string source)
    {
    }
}
