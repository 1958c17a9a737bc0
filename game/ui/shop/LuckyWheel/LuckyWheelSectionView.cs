/*
 * Runs the two prize wheels: it lays out the sectors, plays idle and spin animations, and shows
 * token counts and chest details. Show builds the sectors from the service's reward list and
 * starts the idle motion; ProcessSpin stops that motion, turns the wheel to a given index and
 * calls back with the prize's position once the blinking ends. The running sequence doubles as the
 * busy flag, and the current index carries the wheel's position from one spin to the next. The
 * normal wheel extends the value refresh and the frame step with its free video spins.
 */
using System.Globalization;
using System.Numerics;
using Chests.UI.Windows;
using Ads.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.LuckyWheel;
using UI.Chests;
using UI.Sprites;
using UI.Widgets;
using Utils;
using Veltrane;

namespace UI.Windows;

/// <summary>What the lucky wheel page drives on each of its two wheels.</summary>
public interface ILuckyWheelSectionView
{
    bool Premium { get; }

    bool IsAnimationInProgress { get; }

    void Initialize();

    void Show();

    void Step();

    void UpdateValues();

    /// <summary>
    /// The callback receives the world position the reward should fly from. It also runs at once,
    /// without a spin, when the index is out of range.
    /// </summary>
    void ProcessSpin(int rewardIndex, Action<Vector3> onComplete);

    void CloseChestInfo();
}

/// <summary>
/// One wheel of reward sectors with its ring of lights, the highlight over the won sector and its token count. A spin
/// turns the wheel so that the sector the server chose stops under the pointer, six full turns on.
/// </summary>
public class LuckyWheelSectionView : Component, ILuckyWheelSectionView
{
    public const string WinSound = "lucky_wheel_win";
    public const string BigWinSound = "lucky_wheel_big_win";
    public const string TickSound = "lucky_wheel_tick";

    public static readonly Color EvenSector = new(0.18f, 0.44f, 0.85f);
    public static readonly Color OddSector = new(0.96f, 0.76f, 0.26f);

    public LuckyWheelRewardSector? rewardSectorTemplate;
    public Transform? rewardSectorsParent;
    public List<Image> lights = new();
    public Transform? wheel;
    public Transform? wheelIdle;
    public Image? highLight;
    public Transform? highLightPivot;
    public Label? tokenCountLabel;
    public CustomButton? playForTokensButton;
    public ChestInfo? chestInfo;

    protected ILuckyWheelService? luckyWheelService;
    /// <summary>
    /// The sector under the pointer, 0 before the first spin. It is the starting point for the next
    /// spin's angles, so it must match where the wheel rests.
    /// </summary>
    private int currentWheelIndex;
    /// <summary>
    /// Not null exactly while a spin is under way; IsAnimationInProgress and the ticking depend on
    /// it.
    /// </summary>
    private Sequence? sequence;
    private Sequence? idleSequence;
    private Tween? idle2Sequence;
    /// <summary>
    /// The sector phase at the previous step; a drop below it means a sector border was crossed.
    /// </summary>
    private float lastWheelPos;
    private bool ignoreFirstAnim;
    /// <summary>
    /// When false, the next CloseChestInfo call is used up re-arming this flag instead of hiding
    /// the popup.
    /// </summary>
    private bool closeChestInfo = true;
    private int lastDisplayedChest = -1;
    private readonly List<LuckyWheelRewardSector> rewardSectors = new();

    public virtual bool Premium => false;

    public bool IsAnimationInProgress => sequence is not null;

    public int CurrentWheelIndex => currentWheelIndex;

    public int Ticks { get; private set; }

    public int LastDisplayedChest => lastDisplayedChest;

    public IReadOnlyList<LuckyWheelRewardSector> RewardSectors => rewardSectors;

    public string TokenCountText => tokenCountLabel is { IsAlive: true } label ? label.Text : "";

    public void Initialize()
    {
        luckyWheelService = Core.GetService<ILuckyWheelService>();
        if (rewardSectorTemplate is { IsAlive: true } template)
            template.GameObject.SetActive(false);
    }

    /// <summary>
    /// Can be called again when the rewards change: existing sectors are refilled, and the idle
    /// tweens are not doubled.
    /// </summary>
    public void Show()
    {
        luckyWheelService ??= Core.GetService<ILuckyWheelService>();
        SetHighlight(false);
        var rewards = luckyWheelService?.GetRewards(Premium) ?? new List<LuckyWheelRewardData>();
        var n = rewards.Count;
        // Sectors are added but not destroyed. If the list shrinks, the surplus ones are
        // deactivated below and are ready for a longer list later.
        while (rewardSectors.Count < n && rewardSectorTemplate is { IsAlive: true } template)
        {
            var copy = template.Engine.Instantiate(template.GameObject, rewardSectorsParent ?? Transform);
            rewardSectors.Add(copy.GetComponent<LuckyWheelRewardSector>()!);
        }
        for (var i = 0; i < rewardSectors.Count; i++)
        {
            var sector = rewardSectors[i];
            sector.GameObject.SetActive(i < n);
            if (i >= n)
                continue;
            // Spreads the sectors evenly by negative rotation: with 8 rewards, sector 2 sits at
            // -90 degrees.
            sector.Transform.LocalEulerAngles = new Vector3(0f, 0f, -360f / n * i);
            var index = i;
            // Sectors alternate two colours; a reward with a colour of its own tints its sector.
            if (sector.backgroundImage is { IsAlive: true } background)
                background.Color = i % 2 == 0 ? EvenSector : OddSector;
            sector.SetReward(rewards[i].Reward ?? new RewardData(), rewards[i].IsSpecial, chest => ShowChestInfo(index, chest));
        }
        if (highLight is { IsAlive: true } highlight)
            highlight.Color = new Color(1f, 1f, 1f, 1f);
        UpdateValues();
        SpecialOfferContentItems.Show(chestInfo?.GameObject, false);
        PlayIdleSequence();
    }

    /// <summary>
    /// The count comes from the service, not from the built sectors, so code that indexes
    /// rewardSectors checks its bounds separately.
    /// </summary>
    private int SectorCount => luckyWheelService?.GetRewards(Premium)?.Count ?? 0;

    public void PlayIdleSequence()
    {
        // The lights go on after two seconds and off after two more, forever. The null check keeps
        // a second call from starting a parallel loop.
        if (idleSequence is null && lights.Count > 0)
            idleSequence = Tweens.Sequence().AppendInterval(2f).AppendCallback(() => SetLights(true)).AppendInterval(2f).AppendCallback(() => SetLights(false))
                .SetLoops(-1).SetTarget(this);
        SetIdleSequence();
    }

    /// <summary>
    /// Sways the wheel to a random angle within five degrees of zero, then starts itself again on
    /// completion. The field must be cleared before that call, or the guard would end the chain.
    /// </summary>
    private void SetIdleSequence()
    {
        if (idle2Sequence is not null || wheelIdle is not { IsAlive: true } sway)
            return;
        var angle = Engine.Random.Range(-5f, 5f);
        idle2Sequence = sway.TweenLocalRotation(new Vector3(0f, 0f, angle), LuckyWheelSpin.SwaySeconds).SetEase(Ease.InOutCubic).SetTarget(this).OnComplete(() =>
        {
            idle2Sequence = null;
            SetIdleSequence();
        });
    }

    /// <summary>
    /// Killing is not enough: the fields must also be nulled, since the idle methods start nothing
    /// while theirs are set and a leftover spin would read as still in progress.
    /// </summary>
    public void ClearSequences()
    {
        idleSequence?.Kill();
        idleSequence = null;
        idle2Sequence?.Kill();
        idle2Sequence = null;
        sequence?.Kill();
        sequence = null;
    }

    protected override void OnDisable()
    {
        // A spin cut short (its tab or page hidden) still ends: killed, it would leave the window spinning and the
        // input blocked for good, with the server's prize never shown.
        if (sequence is { } spin)
            spin.Complete(withCallbacks: true);
        // This has to follow the completion above, because the spin's completion handler starts
        // the idle tweens again and they must not outlive the disabling.
        ClearSequences();
        base.OnDisable();
    }

    /// <summary>
    /// Builds one sequence in which wheel, highlight and lights move together, followed by the
    /// sound and the blinking. Don't start it during another spin: the running one would be killed
    /// and its callback lost.
    /// </summary>
    public void ProcessSpin(int rewardIndex, Action<Vector3> onComplete)
    {
        luckyWheelService ??= Core.GetService<ILuckyWheelService>();
        var n = SectorCount;
        // An unusable index still answers the caller, who may be waiting for the callback to carry
        // on.
        if (n == 0 || rewardIndex < 0 || rewardIndex >= n)
        {
            onComplete(Transform.Position);
            return;
        }
        if (luckyWheelService is not null)
            luckyWheelService.SeenLuckyWheel = false;
        chestInfo?.AnimationTransform?.KillTweens();
        // The idle sway must stop here, as the spin itself turns wheelIdle back to zero.
        ClearSequences();
        UpdateValues();
        SetLights(false);
        // The old index is saved before it is overwritten, since both the turn and the highlight's
        // start are computed from it.
        var from = currentWheelIndex;
        currentWheelIndex = rewardIndex;
        ignoreFirstAnim = true;
        var turn = LuckyWheelSpin.Angle(n, from, rewardIndex);
        var spin = Tweens.Sequence().SetTarget(this);
        sequence = spin;
        // The additive rotation below starts from the present angle, so the pivot is first put at
        // the position that belongs to the old sector.
        if (highLightPivot is { IsAlive: true } pivot)
            pivot.LocalEulerAngles = new Vector3(0f, 0f, LuckyWheelSpin.HighlightStart(n, from));
        if (wheel is { IsAlive: true } turning)
            spin.Join(turning.TweenLocalRotateAdditive(Vector3.UnitZ, turn, LuckyWheelSpin.SpinSeconds).SetEase(Ease.InOutQuint));
        // Turns by the negated amount over the same duration and easing as the wheel, so the two
        // stop together.
        if (highLightPivot is { IsAlive: true } counter)
            spin.Join(counter.TweenLocalRotateAdditive(Vector3.UnitZ, -(LuckyWheelSpin.FullTurns + turn), LuckyWheelSpin.SpinSeconds).SetEase(Ease.InOutQuint));
        if (wheelIdle is { IsAlive: true } sway)
            spin.Join(sway.TweenLocalRotation(Vector3.Zero, LuckyWheelSpin.SwaySeconds).SetEase(Ease.InOutQuint));
        // A null step skips the running lights. Otherwise they are switched one by one in three
        // passes, on, off and on: 10 lights make 30 steps.
        if (LuckyWheelSpin.LightStep(lights.Count) is { } step)
        {
            var run = Tweens.Sequence();
            foreach (var on in new[] { true, false, true })
                foreach (var light in lights)
                {
                    var target = light;
                    var state = on;
                    run.AppendInterval(step).AppendCallback(() => SetLight(target, state));
                }
            spin.Join(run);
        }
        // The wheel has stopped: the win sound, then the won sector blinks.
        var special = luckyWheelService?.GetRewards(Premium)?[rewardIndex]?.IsSpecial == true;
        spin.AppendCallback(() => Core.Audio?.Play(special ? BigWinSound : WinSound));
        // Three blinks of 0.3 seconds each, 0.9 in all, with the ring of lights dark while the
        // highlight is shown and lit while it is hidden.
        for (var k = 0; k < 3; k++)
        {
            spin.AppendInterval(0.15f).AppendCallback(() =>
            {
                SetHighlight(true);
                SetLights(false);
            });
            spin.AppendInterval(0.15f).AppendCallback(() =>
            {
                SetHighlight(false);
                SetLights(true);
            });
        }
        // The won sector stays highlighted until the next spin or showing.
        spin.AppendCallback(() => SetHighlight(true));
        spin.OnComplete(() =>
        {
            // Cleared before the callback, so the caller no longer sees a spin in progress and a
            // new spin started from there is not wiped out.
            sequence = null;
            PlayIdleSequence();
            // The position is read now, after the wheel has stopped; read earlier it would be
            // where the sector was before the turn.
            onComplete(rewardIndex < rewardSectors.Count ? rewardSectors[rewardIndex].RewardPivot : Transform.Position);
        });
    }

    /// <summary>The spin's end angle of the wheel: the won sector under the pointer.</summary>
    public float WheelAngle => wheel is { IsAlive: true } w ? w.LocalEulerAngles.Z : 0f;

    public bool HighlightShown => highLight is { IsAlive: true } h && h.GameObject.ActiveSelf;

    /// <summary>
    /// Update calls this once per frame. It compares the wheel's phase within a sector with the
    /// last one and plays a tick on a wrap, provided a spin is running.
    /// </summary>
    public virtual void Step()
    {
        var n = SectorCount;
        if (n == 0 || wheel is not { IsAlive: true } turning)
            return;
        var p = LuckyWheelSpin.SectorPhase(turning.LocalEulerAngles.Z, n);
        if (p < lastWheelPos && sequence is not null)
        {
            // The first border crossed in a spin makes no sound; ProcessSpin sets this flag anew.
            if (ignoreFirstAnim)
                ignoreFirstAnim = false;
            else
            {
                Ticks++;
                Core.Audio?.Play(TickSound);
            }
        }
        // Recorded outside spins too, so a new spin compares with the wheel's actual rest
        // position.
        lastWheelPos = p;
    }

    protected override void Update()
    {
        base.Update();
        Step();
    }

    public virtual void UpdateValues()
    {
        if (tokenCountLabel is { IsAlive: true } label)
            label.Text = (luckyWheelService?.GetTokens(Premium) ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Opens the popup at the sector's picture. A second click on the same sector returns early and
    /// leaves the close flag alone, so the next close request hides the popup.
    /// </summary>
    public void ShowChestInfo(int index, ChestData chestData)
    {
        if (lastDisplayedChest == index || chestInfo is not { IsAlive: true } info)
            return;
        info.Show(chestData, "");
        lastDisplayedChest = index;
        if (info.AnimationTransform is { IsAlive: true } pop && index < rewardSectors.Count)
            pop.Position = rewardSectors[index].RewardPivot;
        // Lets the popup survive one close request; the one after it hides the popup and forgets
        // the sector, which can then be opened again.
        closeChestInfo = false;
    }

    public void CloseChestInfo()
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        if (closeChestInfo)
        {
            SpecialOfferContentItems.Show(chestInfo?.GameObject, false);
            lastDisplayedChest = -1;
        }
        else
            closeChestInfo = true;
    }

    private void SetLights(bool on)
    {
        foreach (var light in lights)
            SetLight(light, on);
    }

    private static void SetLight(Image? light, bool on)
    {
        if (light is { IsAlive: true })
            light.Enabled = on;
    }

    private void SetHighlight(bool shown) => SpecialOfferContentItems.Show(highLight?.GameObject, shown);

    public int LightsOn => lights.Count(l => l is { IsAlive: true, Enabled: true });
}

/// <summary>The premium wheel: spun with premium tokens only.</summary>
public class LuckyWheelPremiumSectionView : LuckyWheelSectionView
{
    /// <summary>
    /// This switches the rewards and the token count that the base class requests from the service.
    /// </summary>
    public override bool Premium => true;
}

/// <summary>The normal wheel: spun with a token, or with a video while the interval's free spins last.</summary>
public class LuckyWheelNormalSectionView : LuckyWheelSectionView
{
    public Label? resetTimeLabel;
    public CustomButton? videoButton;
    public List<Image> videoButtonImage = new();
    public GameObject? timeLeftPanel;
    public GameObject? videoPanel;
    public GameObject? videoIconParent;
    public List<Sprite> buttonSprites = new();
    public Label? videoSpinCountLabel;
    private bool lastVideoAvailable;

    public override bool Premium => false;

    public string VideoSpinCountText => videoSpinCountLabel is { IsAlive: true } label ? label.Text : "";

    /// <summary>
    /// Refreshes the buttons, panels and free spin count. Without a service the numbers are zero,
    /// which shows the video button but disables it.
    /// </summary>
    public override void UpdateValues()
    {
        base.UpdateValues();
        var service = luckyWheelService ??= Core.GetService<ILuckyWheelService>();
        var tokens = service?.GetTokens(false) ?? 0;
        var perInterval = service?.GetFreeClaimsPerInterval() ?? 0;
        var consumed = service?.GetConsumedFreeClaims() ?? 0;
        var free = consumed < perInterval;
        // The two buttons exclude each other: with one token or more the token button shows, even
        // if free spins remain.
        SpecialOfferContentItems.Show(playForTokensButton?.GameObject, tokens > 0);
        SpecialOfferContentItems.Show(videoButton?.GameObject, tokens < 1);
        foreach (var image in videoButtonImage)
            if (image is { IsAlive: true } && buttonSprites.Count > 1)
                image.Sprite = buttonSprites[free ? 0 : 1];
        if (videoButton is { IsAlive: true } button)
            button.Interactable = free;
        SpecialOfferContentItems.Show(videoPanel, free);
        // With 3 spins per interval and 1 consumed this reads "2/3".
        if (videoSpinCountLabel is { IsAlive: true } count)
            count.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", perInterval - consumed, perInterval);
        SpecialOfferContentItems.Show(timeLeftPanel, !free);
        SpecialOfferContentItems.Show(videoIconParent, Core.GetService<RewardedVideosProxyService>()?.ShouldShowVideoIcon() ?? true);
        // Covers the time while free spins remain; once they are used up, Step rewrites the label
        // every frame.
        if (free && resetTimeLabel is { IsAlive: true } reset)
            reset.Text = NumbersUtility.GetFormattedTimeLeft(service?.GetIntervalResetTimeSpan() ?? TimeSpan.Zero, false);
        lastVideoAvailable = free;
    }

    /// <summary>
    /// Adds the countdown to the frame step. When consumed claims fall below the limit again,
    /// UpdateValues runs and records the change, so it is not repeated on later frames.
    /// </summary>
    public override void Step()
    {
        var service = luckyWheelService ??= Core.GetService<ILuckyWheelService>();
        if (service is not null && service.GetConsumedFreeClaims() >= service.GetFreeClaimsPerInterval())
        {
            if (resetTimeLabel is { IsAlive: true } reset)
                reset.Text = NumbersUtility.GetFormattedTimeLeft(service.GetIntervalResetTimeSpan(), false);
        }
        else if (!lastVideoAvailable)
            UpdateValues();
        // The ticking lives in the base step, so it has to run whichever branch was taken.
        base.Step();
    }
}
