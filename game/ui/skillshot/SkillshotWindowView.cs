/*
 * Draws the skillshot page: creates the reward markers, switches tabs, fills labels and buttons
 * and follows the arena's download. Initialize has to run first, since it fetches the services and
 * clones the markers that the other methods use. RefreshWindow draws from the service's user data
 * and ends with ArenaDownloaderCheck, which may hide the buttons just shown. OnDownloadButton
 * starts a download and, when it completes or fails, calls back to the page, which redraws through
 * RefreshWindow.
 */
using System.Globalization;
using System.Numerics;
using Ads.Services;
using Runtime.Audio;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Addressables;
using Tarvik.Backend.Skillshot;
using Tarvik.UI;
using UI.Skillshot;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The skillshot page's controls: the two tabs, the reward track and its bar, the entry buttons and labels, the download.</summary>
[Serializable]
public class SkillshotWindowView : BaseWindowView
{
    public string skillshotTypeForTab = "Heavy";
    public CustomToggle? premiumToggle;
    public CustomToggle? freeToggle;
    public Image? backgroundImage;
    public Image? topBarImage;
    public Button? crossButton;
    public Image? barBg;
    public Image? setButtonBg;
    public GameObject? freeShootNotificationParent;
    public Label? freeShotNotificationCountLabel;
    public List<SkillShotReward> rewardPrefabs = [];
    public RectTransform? rewardsParent;
    public List<SkillShotWindowAnimation> windowAnimations = [];
    public GameObject? buttonsContainer;
    public GameObject? premiumButtonsContainer;
    public GameObject? freeButtonsContainer;
    public Button? playButton;
    public Button? iapPlayButton;
    public Button? videoButton;
    public Button? buyOnePackButton;
    public Button? buyMultiPackButton;
    public LocalizedTextLabel? roundsLeftLabel;
    public LocalizedTextLabel? playRoundsLeftLabel;
    public LocalizedTextLabel? iapRoundsLeftLabel;
    public LocalizedTextLabel? packBuyLabel;
    public LocalizedTextLabel? singlePriceBuyLabel;
    public LocalizedTextLabel? packPriceBuyLabel;
    public LocalizedTextLabel? infoLabel;
    public LocalizedTextLabel? timeLeftLabel;
    public GameObject? timeLeftObject;
    public GameObject? addressableDownloadViewGO;
    public AddressableDownloadView? addressableDownloadView;
    public Button? downloadButton;
    public GameObject? downloadButtonLabel;

    [NonSerialized] private ISkillshotService? skillshotService;
    [NonSerialized] private AddressablesService? addressablesService;
    /// <summary>
    /// Clones made in Initialize, in the order of the mode's rewards, so a reward's index is also
    /// its marker's index.
    /// </summary>
    [NonSerialized] private List<SkillShotReward> skillShotRewards = [];
    [NonSerialized] private Sequence? rewardsAnim;
    [NonSerialized] private string sceneToDownload = "";
    /// <summary>
    /// Not null while this view follows a download; ArenaDownloaderCheck uses that to leave the
    /// progress view alone.
    /// </summary>
    [NonSerialized] private AddressableDownloadHandler? downloadHandler;
    [NonSerialized] private bool premiumShown;

    public IReadOnlyList<SkillShotReward> Markers => skillShotRewards;

    public Sequence? RewardsAnimation => rewardsAnim;

    public string SceneToDownload => sceneToDownload;

    public override void Initialize()
    {
        base.Initialize();
        skillshotService = Core.GetService<ISkillshotService>();
        addressablesService = Core.GetService<AddressablesService>();
        var template = rewardPrefabs.FirstOrDefault();
        // One marker per reward of the larger of the two modes; markers past the focused mode's rewards are hidden.
        var count = Math.Max(skillshotService?.GetMode(skillshotTypeForTab, true)?.rewards.Count ?? 0, skillshotService?.GetMode(skillshotTypeForTab, false)?.rewards.Count ?? 0);
        if (template is { IsAlive: true } && rewardsParent is { IsAlive: true } parent)
        {
            // The template is a pattern for the clones and is not itself a reward, so it is
            // hidden. The clones are taken from the hidden object, which is why each is switched
            // on below.
            template.GameObject.SetActive(false);
            for (var i = 0; i < count; i++)
            {
                var marker = template.Engine.Instantiate(template.GameObject, parent).GetComponent<SkillShotReward>()!;
                marker.GameObject.SetActive(true);
                marker.GameObject.Name = "Reward " + i.ToString(CultureInfo.InvariantCulture);
                skillShotRewards.Add(marker);
            }
        }
        foreach (var animation in windowAnimations)
            animation.Init(skillshotTypeForTab);
    }

    public override void Deinitialize()
    {
        // Stops the scaling and the download events before the base is torn down, so neither
        // reaches controls that are gone.
        rewardsAnim?.Kill();
        StopFollowingDownload();
        base.Deinitialize();
    }

    public void OnWillShow(bool premium)
    {
        // All animations are switched off first, so that just the first one is left showing.
        foreach (var animation in windowAnimations)
            animation.GameObject.SetActive(false);
        if (windowAnimations.FirstOrDefault() is { } first)
        {
            first.GameObject.SetActive(true);
            first.OnWindowWillShowAnimation(premium);
        }
        // Needs the markers already switched on for the tab, because hidden ones are left out of
        // the pop-in.
        ShowRewardsAnimation(0.75f, 0.4f, 0.5f, true);
    }

    /// <summary>The markers pop in, the last first, each over duration × animValue, spread over the rest of the duration, after the delay.</summary>
    public void ShowRewardsAnimation(float duration, float animValue, float delay, bool resetScale)
    {
        var shown = skillShotRewards.Where(m => m.GameObject.ActiveSelf).ToList();
        if (resetScale)
            foreach (var marker in shown)
                marker.Transform.LocalScale = Vector3.Zero;
        // An earlier pop-in is ended first; otherwise two sequences would scale the same markers.
        rewardsAnim?.Kill();
        var each = duration * animValue;
        // The starts are spaced so that the last marker ends with the duration. For 0.75 and 0.4
        // with 4 markers, each takes 0.3 and starts are 0.15 apart: 0, 0.15, 0.3 and 0.45, ending
        // at 0.75. With one marker the division by zero is avoided.
        var spread = shown.Count > 1 ? (duration - each) / (shown.Count - 1) : 0f;
        var sequence = Tweens.Sequence();
        // Counting back from the end puts the highest reward first: with 4 markers, k = 0 takes
        // marker 3 and k = 3 takes marker 0.
        for (var k = 0; k < shown.Count; k++)
            sequence.Insert(k * spread, shown[shown.Count - 1 - k].Transform.TweenScale(Vector3.One, each).SetEase(Ease.Linear));
        rewardsAnim = sequence.SetDelay(delay);
        rewardsAnim.Play();
    }

    public void ChangeTab(int index)
    {
        // The index is the view's own, 0 for premium, and not the configured tab index; the page
        // translates it.
        var premium = index == 0;
        SetActive(premiumButtonsContainer, premium);
        SetActive(freeButtonsContainer, !premium);
        var sprites = SpritesProvider.Shared;
        SetSprite(backgroundImage, sprites.GetSkillshotSprite(premium ? "bg_premium" : "bg_free"));
        SetSprite(setButtonBg, sprites.GetSkillshotSprite(premium ? "button_bg_premium" : "button_bg_free"));
        SetSprite(barBg, sprites.GetSkillshotSprite(premium ? "bar_bg_premium" : "bar_bg_free"));
        premiumToggle?.SetState(premium);
        freeToggle?.SetState(!premium);
        foreach (var animation in windowAnimations)
            animation.MakeGrayscale(false);
        SetActive(buttonsContainer, true);
        if (backgroundImage is { IsAlive: true } background)
            background.Material = sprites.FastUiMaterial;
        foreach (var marker in skillShotRewards)
            marker.ChangeTabGraphics(premium);
    }

    public void RefreshWindow(bool premium, bool resetSlider, string arenaName, bool arenaDownloaded)
    {
        // Stored before the data check, so PremiumShown is right even when there is nothing to
        // draw yet.
        premiumShown = premium;
        if (skillshotService?.SkillshotUserData is not { } data)
            return;
        // Resets the bar for the tab. Callers pass false after a purchase or an ad, where the bar
        // should stay where it is.
        if (resetSlider)
            windowAnimations.FirstOrDefault()?.OnTabChangedAnimation(premium);
        var config = skillshotService.SkillshotConfig;
        if (config is not null)
        {
            packBuyLabel?.Text.SetRawStringParameter(0, skillshotService.GetPackSkillshotCount(config.packChargesIAP).ToString(CultureInfo.InvariantCulture));
            // The division by 3600.0 keeps fractions, so a resetTime of 9000 shows as "2.5".
            infoLabel?.Text.SetRawStringParameter(0, (config.resetTime / 3600.0).ToString(CultureInfo.InvariantCulture));
        }
        SkillshotEntries.SetEntriesLabel(iapRoundsLeftLabel, data.premiumChargesLeft);
        SkillshotEntries.SetEntriesLabel(roundsLeftLabel, data.adsLeftToWatch);
        SkillshotEntries.SetEntriesLabel(playRoundsLeftLabel, SkillshotEntries.FreeEntries(data));
        SetActive(roundsLeftLabel?.GameObject, true);
        SetActive(playRoundsLeftLabel?.GameObject, true);
        if (freeShotNotificationCountLabel is { IsAlive: true } badge)
            badge.Text = data.adsLeftToWatch.ToString(CultureInfo.InvariantCulture);
        // Shown on the premium tab to point at the free one, and just while at least one ad entry
        // is left; on the free tab the entries are already in view.
        SetActive(freeShootNotificationParent, data.adsLeftToWatch >= 1 && premium);
        var mode = skillshotService.GetMode(skillshotTypeForTab, premium);
        // Without a mode there are no claimed rewards, and the loop below hides all markers.
        var claimed = mode is null ? [] : data.GetClaimedRewards(mode.modeName, premium);
        for (var i = 0; i < skillShotRewards.Count; i++)
        {
            var marker = skillShotRewards[i];
            // The marker list fits the larger of the two modes. With 5 markers and a mode of 3
            // rewards, markers 3 and 4 are hidden.
            var has = mode is not null && i < mode.rewards.Count;
            marker.GameObject.SetActive(has);
            if (has)
                marker.SetForData(mode!.rewards[i], claimed.Contains(i));
        }
        SetActive(freeButtonsContainer, !premium);
        SetActive(premiumButtonsContainer, premium);
        var videos = Core.GetService<RewardedVideosProxyService>();
        SkillshotButtons.Apply(SkillshotEntries.Buttons(SkillshotEntries.RewardLeft(mode, data), data, videos?.ShouldShowVideoIcon() ?? true),
            playButton, iapPlayButton, videoButton, buyOnePackButton, buyMultiPackButton);
        SetActive(timeLeftObject, true);
        // Kept for OnDownloadButton, which has no arena passed to it. An empty name means there is
        // nothing to download.
        sceneToDownload = arenaName;
        // Has to follow SkillshotButtons.Apply, which sets the same buttons; before it, play
        // buttons would show for an arena that is not there yet.
        ArenaDownloaderCheck(arenaDownloaded);
    }

    /// <summary>Until the arena is downloaded only the download button shows.</summary>
    public void ArenaDownloaderCheck(bool available)
    {
        SetActive(downloadButton?.GameObject, !available);
        if (available)
            return;
        SkillshotButtons.HideAll(playButton, iapPlayButton, videoButton, buyOnePackButton, buyMultiPackButton);
        // While a download is followed, the progress view stays up through refreshes; otherwise
        // the button goes back to its plain label.
        if (downloadHandler is null)
        {
            SetActive(addressableDownloadViewGO, false);
            SetActive(downloadButtonLabel, true);
        }
    }

    public void OnDownloadButton(Action refresh)
    {
        // A scene already downloaded or on its way is not asked for again, so repeated taps do
        // nothing.
        if (addressablesService is not { } service || sceneToDownload.Length == 0 || service.IsAssetDownloaded(sceneToDownload) || service.IsAssetDownloadInProgress(sceneToDownload))
            return;
        SetActive(addressableDownloadViewGO, true);
        SetActive(downloadButtonLabel, false);
        downloadHandler = service.DownloadAsset(sceneToDownload);
        downloadHandler.DownloadProgressChanged += OnProgress;
        // Success and failure end alike, because the refresh asks anew whether the arena is there.
        // After a failure the download button comes back for another try.
        void Done(AddressableDownloadHandler _)
        {
            // Comes before refresh, since ArenaDownloaderCheck puts the button's label back just
            // when downloadHandler is null.
            StopFollowingDownload();
            SetActive(addressableDownloadViewGO, false);
            refresh();
        }
        downloadHandler.DownloadCompleted += Done;
        downloadHandler.DownloadFailed += Done;
        // The local function is kept in a field so that StopFollowingDownload, which cannot see
        // it, can unsubscribe it.
        pendingDone = Done;
    }

    [NonSerialized] private Action<AddressableDownloadHandler>? pendingDone;

    private void OnProgress(float progress) => addressableDownloadView?.UpdateProgress(progress);

    /// <summary>
    /// Lets go of the events without asking the handler to cancel. Calling it with no download is
    /// harmless, so both Deinitialize and Done can use it.
    /// </summary>
    private void StopFollowingDownload()
    {
        if (downloadHandler is { } handler)
        {
            handler.DownloadProgressChanged -= OnProgress;
            if (pendingDone is { } done)
            {
                handler.DownloadCompleted -= done;
                handler.DownloadFailed -= done;
            }
        }
        downloadHandler = null;
        pendingDone = null;
    }

    /// <summary>Once a frame: the time left in the cycle.</summary>
    public void OnUpdate()
    {
        // Written apart from RefreshWindow, so the countdown moves without redrawing the page.
        // Without user data the last text stays.
        if (timeLeftLabel is { } label && skillshotService?.SkillshotUserData is { } data)
            label.Text.SetRawStringParameter(0, SkillshotButtons.TimeLeftText(data));
    }

    public bool PremiumShown => premiumShown;


    private static void SetSprite(Image? image, Sprite? sprite)
    {
        // A missing sprite leaves the image as it was, so a tab change does not blank it.
        if (image is { IsAlive: true } && sprite is not null)
            image.Sprite = sprite;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is { IsAlive: true })
            go.SetActive(active);
    }
}
