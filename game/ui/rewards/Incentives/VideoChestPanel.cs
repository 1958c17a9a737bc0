/*
 * Runs the video chest on the free rewards tab: its progress bar, its ready state with a looping
 * bounce, its info popup and its claim. UpdateVideoChest reads the services and sets isRdy, which
 * chooses between the progress and open panels and is the flag Update waits for before it starts
 * the animations. Update first waits for the next beat of a cycle counted from engine start, so
 * panels that become ready at different times still move together. ClaimReward collects the chest
 * through the service and then refreshes this panel and the home button.
 */
using System.Globalization;
using System.Numerics;
using Chests.UI.Windows;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.Progression;
using Tarvik.UI;
using UI.Chests;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The video chest: it fills with the videos watched anywhere in the game and opens once enough were.</summary>
public class VideoChestPanel : Component
{
    /// <summary>
    /// Both looping sequences in StartAnimations last exactly this long, so a change to one of
    /// their durations must be matched here and in the other sequence.
    /// </summary>
    public const float ReadyToCollectCycleTime = 2.8f;

    public Slider? videoChestProgress;
    public LocalizedTextLabel? videoChestProgressLabel;
    public LocalizedTextLabel? arenaNumber;
    public GameObject? videoChestProgressDivider;
    public Image? backgroundImage;
    public Transform? chestTransform;
    public GameObject? progressPanel;
    public GameObject? openPanel;

    /// <summary>
    /// Set once the divider marks have been dealt with; it does not hold back the rest of
    /// UpdateVideoChest.
    /// </summary>
    private bool initialized;
    private Sequence? readyToCollectChestSequence;
    /// <summary>
    /// This sequence also stands for the animation as a whole: IsAnimating looks at it and not at
    /// the chest's sequence.
    /// </summary>
    private Sequence? readyToCollectSequence;
    private float startDelay;
    private bool cachedDelay;
    private bool isRdy;

    public bool IsReady => isRdy;

    /// <summary>The marks dividing the bar, one per video.</summary>
    public int DividerCount => videoChestProgressDivider?.Transform.Parent is { } parent
        ? parent.Children.Count(c => c.GameObject.Name.StartsWith(videoChestProgressDivider.Name, StringComparison.Ordinal) && c.GameObject.ActiveSelf) : 0;

    public bool IsAnimating => readyToCollectSequence is { IsActive: true };

    public void UpdateVideoChest()
    {
        var service = Core.GetService<IFreeRewardsService>();
        var level = Core.GetService<IProgressionService>()?.GetCurrentVenueId() ?? 0;
        var chest = Core.GetService<IChestsService>()?.GetChestData(service?.GetChestId() ?? "", level + 1);
        var watched = service?.GetWatchedVideosCount() ?? 0;
        var required = service?.GetRequiredVideosCount() ?? 0;
        isRdy = watched >= required;
        openPanel?.SetActive(isRdy);
        progressPanel?.SetActive(!isRdy);
        arenaNumber?.SetParameterRaw(0, (chest?.level ?? level + 1).ToString(CultureInfo.InvariantCulture));
        // A ready chest leaves before StopAnimations, so refreshing it again does not interrupt a
        // bounce already running.
        if (isRdy)
            return;
        StopAnimations();
        if (videoChestProgress is not null)
        {
            videoChestProgress.MinValue = 0f;
            videoChestProgress.MaxValue = required;
            videoChestProgress.Value = watched;
        }
        videoChestProgressLabel?.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", watched, required));
        // The marks are built once, from the required count of the first update that finds the
        // chest not ready. Later updates change only the slider and the label.
        if (initialized)
            return;
        initialized = true;
        if (videoChestProgressDivider is null)
            return;
        videoChestProgressDivider.SetActive(required > 0);
        // The template is itself the first mark, so the loop starts at 1 and adds required - 1
        // copies. Each copy takes the template's exact name, because the placing loop below and
        // DividerCount find the marks by name.
        for (var i = 1; i < required; i++)
            Engine.Instantiate(videoChestProgressDivider, videoChestProgressDivider.Transform.Parent, false).Name = videoChestProgressDivider.Name;
        // The marks divide the bar into one segment per video.
        var parent = videoChestProgressDivider.Transform.Parent as RectTransform;
        var width = parent?.Rect.Width ?? 0f;
        var k = 0;
        foreach (var child in parent?.Children.ToList() ?? [])
        {
            if (child.GameObject.Name != videoChestProgressDivider.Name || child is not RectTransform mark)
                continue;
            // Positions run from the middle of the bar, hence the half width taken off. For a
            // width of 400 and 4 videos the marks land at -100, 0, 100 and 200, the last on the
            // right edge.
            mark.AnchoredPosition = new Vector2(required > 0 ? width * (k + 1) / required - width / 2f : 0f, mark.AnchoredPosition.Y);
            k++;
        }
    }

    protected override void Update()
    {
        if (IsAnimating || !isRdy)
            return;
        if (!cachedDelay)
        {
            var since = (float)Engine.Time.RealtimeSinceStartup;
            // The wait until the next whole multiple of the cycle. At 10 seconds, 10 / 2.8 rounds
            // down to 3, the next beat is 4 * 2.8 = 11.2, and the delay is 1.2 seconds.
            startDelay = (MathF.Floor(since / ReadyToCollectCycleTime) + 1f) * ReadyToCollectCycleTime - since;
            cachedDelay = true;
            return;
        }
        if (startDelay > 0f)
        {
            // Unscaled time matches the real-time clock the delay was computed from, so a slowed
            // or paused game does not shift the beat.
            startDelay -= Engine.Time.UnscaledDeltaTime;
            return;
        }
        StartAnimations();
    }

    /// <summary>
    /// Stopping also drops the cached delay, so a panel enabled again waits for the next beat and
    /// does not resume out of step.
    /// </summary>
    protected override void OnDisable() => StopAnimations();

    private void StartAnimations()
    {
        if (backgroundImage is not null)
        {
            var t = backgroundImage.Transform;
            // 1 + 0.3 + 1.5 seconds make up the 2.8 second cycle.
            readyToCollectSequence = Tweens.Sequence().AppendInterval(1f).Append(t.TweenScale(1.07f, 0.3f).SetEase(Ease.OutCubic))
                .Append(t.TweenScale(1f, 1.5f).SetEase(Ease.OutElastic)).SetLoops(-1);
        }
        else
        {
            // Without a background an empty sequence of the same length still runs. IsAnimating
            // needs it; otherwise Update would start another chest sequence on each frame.
            readyToCollectSequence = Tweens.Sequence().AppendInterval(ReadyToCollectCycleTime).SetLoops(-1);
        }
        if (chestTransform is not null)
        {
            var c = chestTransform;
            // Joined tweens run beside the one before them and add no time, so the cycle is 0.8 +
            // 0.2 + 1 + 0.8 = 2.8 seconds.
            readyToCollectChestSequence = Tweens.Sequence().AppendInterval(0.8f)
                .Append(c.TweenLocalMoveY(25f, 0.2f).SetEase(Ease.OutCubic)).Join(c.TweenScale(new Vector3(0.8f, 1.2f, 1f), 0.2f).SetEase(Ease.OutCubic))
                .Append(c.TweenLocalMoveY(0f, 1f).SetEase(Ease.OutBounce)).Join(c.TweenScale(Vector3.One, 0.2f).SetEase(Ease.InCubic))
                .AppendInterval(0.8f).SetLoops(-1);
        }
    }

    private void StopAnimations()
    {
        cachedDelay = false;
        if (readyToCollectSequence is { IsActive: true })
            readyToCollectSequence.Kill();
        readyToCollectSequence = null;
        // The resting scale is written back so that a stop in the middle of a pulse does not leave
        // the image enlarged.
        if (backgroundImage is not null)
            backgroundImage.Transform.LocalScale = Vector3.One;
        if (readyToCollectChestSequence is { IsActive: true })
            readyToCollectChestSequence.Kill();
        readyToCollectChestSequence = null;
        if (chestTransform is not null)
        {
            var p = chestTransform.LocalPosition;
            // The bounce moves only the height, whose resting value is taken to be 0; the other
            // two coordinates are kept.
            chestTransform.LocalPosition = new Vector3(p.X, 0f, p.Z);
            chestTransform.LocalScale = Vector3.One;
        }
    }

    public void ShowChestInfo()
    {
        var service = Core.GetService<IFreeRewardsService>();
        // Without the service, a chest id or the chest's data there is nothing to describe, and no
        // panel opens.
        if (service is null || string.IsNullOrEmpty(service.GetChestId()) || Core.GetService<IChestsService>()?.GetChestData(service.GetChestId(), 1) is not { } chest)
            return;
        var text = string.Format(CultureInfo.InvariantCulture, Core.Localization?.GetString("videoChestDescription") ?? "{0}", service.GetRequiredVideosCount());
        Core.UI?.GetWindow<IncentivesRewardWindow>()?.ShowChestInfo(chest, Transform.Position, text);
    }

    public void ClaimReward()
    {
        var service = Core.GetService<IFreeRewardsService>();
        if (service is null)
            return;
        var chest = Core.GetService<IChestsService>()?.GetChestData(service.GetChestId(), 1);
        GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow)?.Show(0f);
        service.CollectVideoChest((success, response) =>
        {
            // Hidden before the result is looked at, so a failed claim does not leave the waiting
            // window on screen.
            if (Core.UI?.GetWindow(PopupWindowKeys.WaitingWindow) is IWaitingWindow waiting)
                waiting.Hide();
            if (success && response is FreeRewardsResponse reply && Core.UI?.GetOrLoadWindow<OpenChestWindow>() is { } window)
            {
                window.ShowLoading(chest);
                window.SetRewards(reply.rewards, null);
                Core.GetService<AnalyticsEventsWrapper>()?.ChestOpenEvent(chest?.chestId ?? service.GetChestId(), -1);
            }
            // Runs after a failure too, so the panel and the home button show what the service now
            // reports.
            UpdateVideoChest();
            Core.UI?.GetWindow<MainWindow>()?.UpdateIncentivesRewardsButton();
        });
    }
}
