/*
 * Applies what the window decides to the widgets and holds no battle pass rules of its own.
 * SetRewards fills the scroll view and then collects the active rows into progressRoadRows, which
 * the window searches to place the level marker and which SetWindowFocus walks. While the window
 * is shown, a scroll listener passes the current row index to the special reward panel. Widget
 * references may be null, in which case the matching step is skipped.
 */
using System.Globalization;
using System.Numerics;
using BattlePass.UI;
using Project.Views;
using ProgressRoad;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.Backend.BattlePass;
using Tarvik.UI;
using UI.Widgets;
using Utils;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The battle pass's layout: the banner, the top bar, the list of rows, the marker and the special panel.</summary>
[Serializable]
public class BattlePassWindowView : BaseWindowView
{
    public RawImage? seasonThumbnailImage;
    public UniversalShowingComponent? seasonImageShowingComponent;
    public GameObject? seasonThumbnailLoadingContainer;
    public ScrollRectWithThreshold? scrollRect;
    public DynamicScrollView? dynamicScrollView;
    public ElasticViewScroll? battlePassScroll;
    public BattlePassSpecialRewardPanel? specialRewardPanel;
    public FrameBumpAnimation? passTicketBumpAnimation;
    public GameObject? passTicketObject;
    public LocalizedTextLabel? seasonTimeLeftLabel;
    public LocalizedTextLabel? seasonNumberLabel;
    public LocalizedTextLabel? seasonNameLabel;
    public Slider? progressSlider;
    public LocalizedTextLabel? progressLabel;
    public LocalizedTextLabel? currentLevelLabel;
    public GameObject? levelUpButtonParent;
    public LocalizedTextLabel? levelUpLabel;
    public LocalizedTextLabel? currentRewardGemsLabel;
    public RectTransform? currentLevelParent;
    public RectTransform? currentLevelFade;
    public RectTransform? starterRow;
    public ScrollContentVisibilityController? scrollVisibilityController;

    /// <summary>
    /// The active rows as of the last PrepareScrollElements call. The starter row is not among
    /// them.
    /// </summary>
    [NonSerialized] public List<BattlePassRewardRow> progressRoadRows = new();
    [NonSerialized] public Tween? currentLevelIndicatorTween;
    /// <summary>
    /// Kept because removing a listener needs the same delegate that was added; a non-null value
    /// also marks that it is attached.
    /// </summary>
    private Action<Vector2>? scrollListener;

    public override void Initialize()
    {
        base.Initialize();
        dynamicScrollView?.Initialize();
        battlePassScroll?.Initialize();
    }

    /// <summary>
    /// Detaches the listener and stops the marker's tween before the base teardown, so neither acts
    /// on the layout afterwards.
    /// </summary>
    public override void Deinitialize()
    {
        RemoveOnScrollValueChangeListeners();
        if (currentLevelIndicatorTween is { IsActive: true })
            currentLevelIndicatorTween.Kill();
        base.Deinitialize();
    }

    /// <summary>
    /// SetValue has to come first, because the two following steps work on the elements it leaves
    /// in the scroll view.
    /// </summary>
    public void SetRewards(List<BattlePassRewardData> list)
    {
        dynamicScrollView?.SetValue(list.Cast<object?>());
        scrollRect?.CacheHandlers();
        PrepareScrollElements();
    }

    /// <summary>
    /// Rebuilds both the row list and the visibility controller's content from scratch, so entries
    /// from an earlier list don't linger.
    /// </summary>
    public void PrepareScrollElements()
    {
        progressRoadRows.Clear();
        scrollVisibilityController?.Clear();
        if (starterRow?.GameObject.GetComponent<IScrollableElement>() is { } starter)
            scrollVisibilityController?.AddContent(starter);
        if (dynamicScrollView is null)
            return;
        foreach (var element in dynamicScrollView.spawnedElements)
        {
            // Inactive elements are passed over: they are spawned but show no reward at the
            // moment.
            if (element is not BattlePassRewardRow row || !row.GameObject.ActiveSelf)
                continue;
            progressRoadRows.Add(row);
            scrollVisibilityController?.AddContent(row);
        }
    }

    public void RefreshRewards() => dynamicScrollView?.RefreshElements();

    public void RefreshReward(int index) => dynamicScrollView?.RefreshElement(index);

    /// <summary>Index 0 scrolls to the element above the first row, so the top of the track shows.</summary>
    public void FocusOnIndex(int index, bool animate, float animSpeed)
    {
        if (dynamicScrollView is null)
            return;
        // Without a starter row, index 0 is scrolled to like any other row.
        if (index == 0 && starterRow is not null)
            dynamicScrollView.ScrollTo(starterRow, animate, animSpeed);
        else
            dynamicScrollView.ScrollTo(index, animate, animSpeed);
    }

    /// <summary>
    /// Level is zero-based, so level 0 is shown as 1.
    /// </summary>
    public void SetTopBarInfo(int currentLevel, float currentExperience, float experienceNeeded, bool maxLevelReached)
    {
        if (progressSlider is not null)
        {
            progressSlider.MinValue = 0f;
            progressSlider.MaxValue = 1f;
            // 250 of 1000 fills the bar to 0.25. The check for a positive requirement avoids
            // dividing by zero and leaves the bar empty.
            progressSlider.Value = maxLevelReached ? 1f : experienceNeeded > 0f ? currentExperience / experienceNeeded : 0f;
        }
        if (maxLevelReached)
            progressLabel?.SetText("max");
        else
            progressLabel?.SetTextDirectly(string.Format(CultureInfo.InvariantCulture, "{0}/{1}", (long)currentExperience, (long)experienceNeeded));
        currentLevelLabel?.SetTextDirectly((currentLevel + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Each enabling call replays the pop-in, including those that come from a plain rewards
    /// refresh. When disabled, only visibility changes and the position is ignored.
    /// </summary>
    public void SetLevelIndicator(Vector3 position, bool enabled, bool buyForGemObject)
    {
        currentLevelParent?.GameObject.SetActive(enabled);
        currentLevelFade?.GameObject.SetActive(enabled);
        if (!enabled || currentLevelParent is null)
            return;
        levelUpButtonParent?.SetActive(buyForGemObject);
        currentLevelParent.Transform.SetAsLastSibling();
        currentLevelParent.Transform.Position = position;
        currentLevelParent.Transform.Rotation = Quaternion.Identity;
        if (currentLevelFade is not null)
            currentLevelFade.Transform.Position = position;
        // The old tween must be stopped before the scale is reset, or it would go on changing the
        // same scale alongside the new one. The marker then grows from 0 to 1 in 0.3 seconds.
        if (currentLevelIndicatorTween is { IsActive: true })
            currentLevelIndicatorTween.Kill();
        currentLevelParent.Transform.LocalScale = Vector3.Zero;
        currentLevelIndicatorTween = currentLevelParent.Transform.TweenScale(1f, 0.3f);
    }

    /// <summary>
    /// Without a scroll view the index counts as 0. Unless forced, the panel ignores an index it
    /// has already handled.
    /// </summary>
    public void UpdateSpecialRewardPanel(bool forceSet) => specialRewardPanel?.TryUpdateNextOffer(dynamicScrollView?.CurrentIndex ?? 0, forceSet);

    /// <summary>
    /// Updates the panel once right away, since the list may not move after opening, and attaches
    /// the listener only if none is attached.
    /// </summary>
    public void AddOnScrollValueChangeListeners()
    {
        UpdateSpecialRewardPanel(false);
        if (scrollRect is null || scrollListener is not null)
            return;
        scrollListener = _ => UpdateSpecialRewardPanel(false);
        scrollRect.OnValueChanged.AddListener(scrollListener);
    }

    /// <summary>
    /// Can be called repeatedly; clearing the field is what lets the next showing attach a listener
    /// again.
    /// </summary>
    public void RemoveOnScrollValueChangeListeners()
    {
        if (scrollListener is not null)
            scrollRect?.OnValueChanged.RemoveListener(scrollListener);
        scrollListener = null;
    }

    public void SetWindowFocus(bool focused)
    {
        foreach (var row in progressRoadRows)
            row.SetWindowFocus(focused);
    }

    /// <summary>
    /// Only showing goes through the showing component; hiding switches the image off directly.
    /// </summary>
    public void EnableSeasonBackgroundImage(bool enabled)
    {
        if (seasonThumbnailImage is null)
            return;
        if (enabled && seasonImageShowingComponent is not null)
            seasonImageShowingComponent.Show();
        else
            seasonThumbnailImage.GameObject.SetActive(enabled);
    }

    public void EnableSeasonLoadingPanel(bool enabled) => seasonThumbnailLoadingContainer?.SetActive(enabled);

    public void SetSeasonBackgroundImage(Runtime.Rendering.Texture2D texture)
    {
        if (seasonThumbnailImage is not null)
            seasonThumbnailImage.Texture = texture;
    }

    public void SetSeasonNumberLabel(string text) => seasonNumberLabel?.SetTextDirectly(text);

    public void SetSeasonNameLabel(string key) => seasonNameLabel?.SetText(key);

    /// <summary>
    /// setTextDirectly is true for finished text, such as the formatted time, and false for a key
    /// to be looked up.
    /// </summary>
    public void SetSeasonTimeLeftLabel(string text, bool setTextDirectly)
    {
        if (setTextDirectly)
            seasonTimeLeftLabel?.SetTextDirectly(text);
        else
            seasonTimeLeftLabel?.SetText(text);
    }

    public void RecalculateElasticScroll() => battlePassScroll?.Recalculate();

    public void RefreshSpecials(IBattlePassService? service, List<BattlePassRewardData> list) => specialRewardPanel?.Initialize(service, list);

    /// <summary>
    /// Scrolls to the reward the panel shows now, not to one still queued; does nothing when there
    /// is none.
    /// </summary>
    public void ShowNextSpecialReward()
    {
        if (specialRewardPanel?.CurrentRewardInfo is { } info)
            FocusOnIndex(info.index, true, 0.85f);
    }

    public void SetPremiumPassTicketAnimation(bool isPremiumActive)
    {
        if (passTicketBumpAnimation is null)
            return;
        passTicketBumpAnimation.Enabled = !isPremiumActive;
        // Disabling the animation may leave the ticket at an enlarged or reduced scale, so its
        // normal size is restored.
        if (isPremiumActive && passTicketObject is not null)
            passTicketObject.Transform.LocalScale = Vector3.One;
    }
}
