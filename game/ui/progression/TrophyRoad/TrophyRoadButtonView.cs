/*
 * Draws the home page's trophy-road button and opens the road when it is tapped. Initialize looks
 * up the services, records the background's alpha and calls Refresh, which asks
 * TrophyRoadRules.ButtonMilestone for a road index and a collect flag and hands over to
 * DrawFinished, DrawCollect or DrawProgress. The last drawn state stays in currentRewardIndex,
 * currentTrophyReward and isCollectable; the draw methods compare against isCollectable to
 * cross-fade on a change of state, and the click passes currentRewardIndex to the window.
 * PlayUpdateProgress counts the bar up from the last seen trophies and ends in Refresh, so the old
 * milestone's range stays in place while the bar moves.
 */
using System.Globalization;
using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.Seasons;
using Tarvik.Backend.Trophies;
using Tarvik.Backend.TrophyRoad;
using UI.Windows;
using Veltrane;

namespace UI.Progression;

/// <summary>
/// The home page's trophy-road button: the next milestone with its icon and a bar of trophies toward it, a collect
/// state while a reward can be claimed, a finished state once nothing is left; a tap opens the road at the milestone.
/// </summary>
public sealed class TrophyRoadButtonView : Component, ITrophyRoadButtonView
{
    public Label? collectLabel;
    public Image? background;
    public Label? progressLevelLabel;
    public Transform? progressContainer;
    public Label? progressLabel;
    public Slider? slider;
    public GameObject? vfx1;
    public GameObject? nameLabelObject;
    public GameObject? cupImageObject;
    public TrophyRoadRewardIcon? rewardIcon;
    public Image? notCollectBackground;
    public Image? collectBackground;
    public GameObject? trophyRoadFinishedObject;

    [NonSerialized] public TrophyRoadRewardData? currentTrophyReward;
    /// <summary>
    /// Background alpha as found by Initialize; the progress and finished states restore it, while
    /// the collect state uses 1.
    /// </summary>
    [NonSerialized] public float startingAlpha = 1f;
    /// <summary>
    /// Position of the shown milestone on the road; -1 before the first Refresh and when the road
    /// is finished.
    /// </summary>
    [NonSerialized] public int currentRewardIndex = -1;
    /// <summary>
    /// True while the collect state is the one last drawn. It has to be updated after the
    /// cross-fade check in the draw methods, or the change of state would go unnoticed.
    /// </summary>
    [NonSerialized] public bool isCollectable;
    [NonSerialized] private Sequence? collectStateAnimation;
    [NonSerialized] private ITrophyRoadService? trophyRoadService;
    [NonSerialized] private TrophyRoadCacheService? trophyRoadCacheService;
    [NonSerialized] private ITrophiesService? trophiesService;
    [NonSerialized] private ISeasonsService? seasonsService;
    [NonSerialized] private UserSaveDataService? userSaveDataService;

    public RectTransform? ButtonRT => GameObject.RectTransform;

    /// <summary>
    /// Must run before Refresh is of use: without the services the road falls back to an empty
    /// list, ButtonMilestone returns -1 and the finished state is drawn.
    /// </summary>
    public void Initialize()
    {
        trophyRoadService = Core.GetService<ITrophyRoadService>();
        trophyRoadCacheService = Core.GetService<TrophyRoadCacheService>();
        trophiesService = Core.GetService<ITrophiesService>();
        seasonsService = Core.GetService<ISeasonsService>();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        // The alpha is read before Refresh because DrawCollect overwrites it with 1.
        if (background is { IsAlive: true } back)
            startingAlpha = back.Color.A;
        Refresh();
    }

    public Transform? GetIconTransform() => rewardIcon?.Transform;

    public Transform? GetBarTransform() => slider?.Transform;

    /// <summary>
    /// Touches the object's active state only when it differs from the wanted one. Without the save
    /// service the button is hidden.
    /// </summary>
    private bool ShowButton()
    {
        var shown = userSaveDataService?.CanShowTrophyRoad() ?? false;
        if (GameObject.ActiveSelf != shown)
            GameObject.SetActive(shown);
        return shown;
    }

    /// <summary>
    /// Recomputes the milestone from the services and redraws the button, also when ShowButton has
    /// just hidden it.
    /// </summary>
    public void Refresh()
    {
        ShowButton();
        var claimed = trophyRoadService?.GetClaimedRewards(true) ?? new List<bool>();
        var max = trophiesService?.MaxTrophies ?? 0;
        var road = trophyRoadCacheService?.GetRewardsList() ?? new List<TrophyRoadRewardData>();
        // The season score falls back to max, so the smaller of the two, used for season tiers, is
        // then plain max. With claimed [true, false] and max 120, a reward with collect index 1
        // that needs 100 gives its road index and true; with max 90 it gives the same index and
        // false.
        var (index, collect) = TrophyRoadRules.ButtonMilestone(road, claimed, max, seasonsService?.GetSeasonScore() ?? max);
        currentRewardIndex = index;
        // A loaded but hidden road window is marked to refresh later; a visible one is left alone
        // here.
        if (GameWindows.Find(TrophyRoadWindow.WindowKey) is TrophyRoadWindow { IsVisible: false } window)
            window.needRefresh = true;
        if (index < 0)
        {
            DrawFinished();
            return;
        }
        // ButtonMilestone returns the entry's own roadIndex, so this lookup relies on roadIndex
        // matching the entry's position in the list.
        currentTrophyReward = road[index];
        if (collect)
            DrawCollect();
        else
            DrawProgress(road);
    }

    private void SetBackgroundAlpha(float alpha)
    {
        if (background is { IsAlive: true } back)
            back.Color = back.Color with { A = alpha };
    }

    /// <summary>
    /// Clears isCollectable without a cross-fade, so a later collect state animates in again.
    /// </summary>
    private void DrawFinished()
    {
        collectLabel?.GameObject.SetActive(false);
        SetBackgroundAlpha(startingAlpha);
        slider?.GameObject.SetActive(false);
        progressLabel?.GameObject.SetActive(false);
        vfx1?.SetActive(false);
        collectBackground?.GameObject.SetActive(false);
        nameLabelObject?.SetActive(false);
        cupImageObject?.SetActive(false);
        rewardIcon?.GameObject.SetActive(false);
        notCollectBackground?.GameObject.SetActive(true);
        trophyRoadFinishedObject?.SetActive(true);
        isCollectable = false;
    }

    /// <summary>
    /// Needs currentTrophyReward and currentRewardIndex set by Refresh. The road is passed in
    /// because the bar starts at the previous entry's requirement.
    /// </summary>
    private void DrawProgress(List<TrophyRoadRewardData> road)
    {
        collectLabel?.GameObject.SetActive(false);
        SetBackgroundAlpha(startingAlpha);
        slider?.GameObject.SetActive(true);
        progressLabel?.GameObject.SetActive(true);
        vfx1?.SetActive(false);
        collectBackground?.GameObject.SetActive(false);
        notCollectBackground?.GameObject.SetActive(true);
        cupImageObject?.SetActive(true);
        trophyRoadFinishedObject?.SetActive(false);
        DrawMilestone();
        var entry = currentTrophyReward!;
        var total = trophiesService?.TotalTrophies ?? 0;
        if (slider is { IsAlive: true } bar)
        {
            // For index 3 the bar runs from road[2] to road[3]: with requirements 100 and 200 and
            // a total of 150 it stands halfway, while the label reads "150/200" and so counts from
            // zero.
            bar.MinValue = road[Math.Max(0, currentRewardIndex - 1)].trophiesRequired;
            bar.MaxValue = entry.trophiesRequired;
            bar.SetValueWithoutNotify(total);
        }
        if (progressLabel is { IsAlive: true } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", total, entry.trophiesRequired);
        // isCollectable still holds the previous draw's state here, so the fade back plays only
        // when leaving the collect state and not on repeated progress refreshes.
        if (isCollectable)
        {
            // A running fade is killed first, since two sequences would write the same alphas.
            collectStateAnimation?.Kill();
            collectStateAnimation = CrossFade(rewardIcon?.Transform, collectBackground, notCollectBackground);
        }
        isCollectable = false;
    }

    /// <summary>
    /// Replaces the bar and its label with the collect label and effect, and raises the background
    /// to full alpha.
    /// </summary>
    private void DrawCollect()
    {
        collectLabel?.GameObject.SetActive(true);
        SetBackgroundAlpha(1f);
        slider?.GameObject.SetActive(false);
        progressLabel?.GameObject.SetActive(false);
        vfx1?.SetActive(true);
        collectBackground?.GameObject.SetActive(true);
        notCollectBackground?.GameObject.SetActive(false);
        cupImageObject?.SetActive(false);
        trophyRoadFinishedObject?.SetActive(false);
        DrawMilestone();
        // Plays on entering the collect state only; a refresh that stays in it leaves the running
        // or finished animation untouched.
        if (!isCollectable)
        {
            collectStateAnimation?.Kill();
            collectStateAnimation = CrossFade(collectLabel?.Transform, notCollectBackground, collectBackground);
        }
        isCollectable = true;
    }

    private void DrawMilestone()
    {
        // Indices start at 0 but players count from 1, so index 0 reads "1".
        if (progressLevelLabel is { IsAlive: true } level)
            level.Text = (currentRewardIndex + 1).ToString(CultureInfo.InvariantCulture);
        rewardIcon?.GameObject.SetActive(true);
        if (currentTrophyReward is { } entry)
            rewardIcon?.Refresh(entry);
    }

    /// <summary>Scales <paramref name="grown"/> in from 0 while <paramref name="from"/> fades out and <paramref name="to"/> in.</summary>
    private static Sequence CrossFade(Transform? grown, Image? from, Image? to)
    {
        // The scale and both fades run side by side for 0.3 seconds. A missing or destroyed
        // element is left out, and the rest still play.
        var sequence = Tweens.Sequence();
        if (grown is { IsAlive: true } item)
        {
            item.LocalScale = Vector3.Zero;
            sequence.Append(item.TweenScale(Vector3.One, 0.3f));
        }
        if (from is { IsAlive: true } fading)
        {
            // The draw methods have already switched the outgoing image off, so it is switched on
            // again to be seen fading. It ends active with alpha 0.
            fading.GameObject.SetActive(true);
            fading.Color = fading.Color with { A = 1f };
            sequence.Join(fading.TweenFade(0f, 0.3f));
        }
        if (to is { IsAlive: true } appearing)
        {
            appearing.GameObject.SetActive(true);
            appearing.Color = appearing.Color with { A = 0f };
            sequence.Join(appearing.TweenFade(1f, 0.3f));
        }
        sequence.Play();
        return sequence;
    }

    /// <summary>
    /// Waits for the delay, counts the bar up, then calls Refresh to move on to the next milestone
    /// or state. The returned sequence is already playing.
    /// </summary>
    public Sequence? PlayUpdateProgress(float delay)
    {
        ShowButton();
        var max = slider?.MaxValue ?? 0f;
        // The target stays within the bar's current range: a total of 230 on a bar ending at 200
        // stops at 200. The inner Max matters because Math.Clamp throws when its upper bound is
        // below its lower one.
        var target = Math.Clamp(trophiesService?.TotalTrophies ?? 0, 0f, Math.Max(0f, max));
        var sequence = Tweens.Sequence().AppendInterval(delay).Append(ProgressAnimationSequence(target)).AppendCallback(Refresh);
        sequence.Play();
        return sequence;
    }

    /// <summary>The bar and its label counting from the trophies last seen on the road to <paramref name="toValue"/>, with a pulse.</summary>
    public Sequence ProgressAnimationSequence(float toValue)
    {
        // Starts from the trophies last seen, or 0 when there is no such value, and counts for one
        // second. The cast drops fractions, so 149.7 of 200 reads "149/200".
        var from = trophyRoadService?.LastSeenTrophies?.Value ?? 0;
        var sequence = Tweens.Sequence().Append(Tweens.Float(from, toValue, 1f, value =>
        {
            if (slider is { IsAlive: true } bar)
            {
                bar.SetValueWithoutNotify(value);
                if (progressLabel is { IsAlive: true } label)
                    label.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (int)value, (int)bar.MaxValue);
            }
        }));
        // The pulse shrinks the container to 0.9 in the first 0.2 seconds and, inserted at that
        // mark, grows it back over 0.8, so it ends together with the one-second count.
        if (progressContainer is { IsAlive: true } container)
        {
            sequence.Join(container.TweenScale(new Vector3(0.9f), 0.2f));
            sequence.Insert(0.2f, container.TweenScale(Vector3.One, 0.8f));
        }
        // Returned without being started, because PlayUpdateProgress nests it in its own sequence;
        // any other caller has to play it.
        return sequence;
    }

    /// <summary>The button's click: the road opened at the milestone shown.</summary>
    public void OnClick() => GameWindows.GetOrLoad<TrophyRoadWindow>(TrophyRoadWindow.WindowKey)?.Show(currentRewardIndex);
}
