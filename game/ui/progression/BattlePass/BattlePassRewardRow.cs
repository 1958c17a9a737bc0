/*
 * Shows one entry of the scrolling battle-pass list. DisplayValue receives the entry and
 * SetupLevelRewards creates missing cells from the templates, gives them the data and fits the
 * row's height; Refresh then sets the level number and sprites and redraws the active cells. Since
 * a row can be given a different entry later, its cells are kept, and cells of the other kind hide
 * themselves when they receive the data.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using UI.Sprites;
using UI.Widgets;
using Veltrane.Localization;

namespace ProgressRoad;

/// <summary>One level of the battle-pass list: the level number and its free and premium cells, or the repeatable cell.</summary>
public class BattlePassRewardRow : IScrollableElement
{
    public RectTransform? rectTransform;
    public Image? levelImage;
    public Label? progressLevelLabel;
    public GameObject? levelObject;
    public Image? borderLineImage;
    public RectTransform? rewardObjectsParent;
    public RectTransform? currentLevelParent;
    public BattlePassRewardView? normalRewardViewTemplate;
    public BattlePassRewardView? premiumRewardViewTemplate;
    public BattlePassRewardView? repeatableRewardViewTemplate;
    public GameObject? checkMarkObject;

    /// <summary>
    /// Cells are created from the templates on first need and then reused for later entries; a null
    /// one has not been needed yet or has no template.
    /// </summary>
    [NonSerialized] public BattlePassRewardView? _normalRewardView;
    [NonSerialized] public BattlePassRewardView? _premiumRewardView;
    [NonSerialized] public BattlePassRewardView? _repeatableRewardView;
    [NonSerialized] public BattlePassRewardData? currentData;

    /// <summary>Where the current-level marker sits on this row.</summary>
    public Vector3 LevelIndicatorPosition => (currentLevelParent ?? rectTransform ?? Transform).Position;

    /// <summary>
    /// Entry point from the list; a value of another type is ignored and the row keeps its last
    /// entry.
    /// </summary>
    public override void DisplayValue(object? value)
    {
        if (value is BattlePassRewardData data)
            SetupLevelRewards(data);
    }

    public void SetWindowFocus(bool focused)
    {
    }

    public void SetupLevelRewards(BattlePassRewardData data)
    {
        currentData = data;
        var row = rectTransform ?? GameObject.RectTransform;
        // Starts from the row's present height, so the maximums below can only raise it. A row of
        // 120 with a free cell of 140 and a premium cell of 160 becomes 160.
        var height = row?.SizeDelta.Y ?? 0f;
        BattlePassRewardView? last;
        if (data.isRepeatable)
        {
            // Only the repeatable cell is created for such an entry; the level cells stay
            // uncreated if the row has not shown a level.
            last = _repeatableRewardView ??= Spawn(repeatableRewardViewTemplate);
            last?.SetupReward(data);
        }
        else
        {
            _normalRewardView ??= Spawn(normalRewardViewTemplate);
            _normalRewardView?.SetupReward(data);
            last = _premiumRewardView ??= Spawn(premiumRewardViewTemplate);
            last?.SetupReward(data);
            height = MathF.Max(height, CellHeight(_normalRewardView));
        }
        // A row grows to fit its cells and never shrinks.
        height = MathF.Max(height, CellHeight(last));
        // Written only when it changed, which spares the layout a needless size change.
        if (row is not null && row.SizeDelta.Y != height)
            row.SizeDelta = new Vector2(row.SizeDelta.X, height);
        // A repeatable cell left from an earlier entry must also get the data, because SetupReward
        // is what switches off a cell whose kind does not match.
        if (_repeatableRewardView is not null && !data.isRepeatable)
            _repeatableRewardView.SetupReward(data);
        if (data.isRepeatable)
        {
            // The same for level cells left over when the row turns repeatable; both calls hide
            // them.
            _normalRewardView?.SetupReward(data);
            _premiumRewardView?.SetupReward(data);
        }
        Refresh(data.isRepeatable);
    }

    public void Refresh(bool isRepeatableReward)
    {
        // Nothing has been displayed yet, so there is no index or reward to draw.
        if (currentData is null)
            return;
        GameObject.Name = "ProgressRoadRewardRow " + currentData.rewardIndex.ToString(CultureInfo.InvariantCulture);
        levelObject?.SetActive(!isRepeatableReward);
        checkMarkObject?.SetActive(isRepeatableReward);
        // The index is 0-based and players see it from 1: index 0 reads "1".
        if (progressLevelLabel is not null)
            progressLevelLabel.Text = isRepeatableReward ? "" : (currentData.rewardIndex + 1).ToString(CultureInfo.InvariantCulture);
        var sprites = SpritesProvider.Instance;
        if (levelImage is not null && sprites?.GetCommonSpritesSprite("lvl_diamond_blue") is { } diamond)
            levelImage.Sprite = diamond;
        if (borderLineImage is not null && sprites?.GetCommonSpritesSprite("line_border_blue") is { } line)
            borderLineImage.Sprite = line;
        // Inactive cells are skipped, since they belong to the other kind of row or have no reward
        // to show.
        foreach (var cell in new[] { _normalRewardView, _premiumRewardView, _repeatableRewardView })
            if (cell is { IsAlive: true } && cell.GameObject.ActiveSelf)
                cell.RefreshStandardReward();
    }

    /// <summary>The cells of this row that exist, free first.</summary>
    public IEnumerable<BattlePassRewardView> Cells()
    {
        // Yields inactive cells as well, unlike Refresh; a caller that wants visible ones has to
        // check for itself.
        foreach (var cell in new[] { _normalRewardView, _premiumRewardView, _repeatableRewardView })
            if (cell is { IsAlive: true })
                yield return cell;
    }

    private BattlePassRewardView? Spawn(BattlePassRewardView? template)
    {
        // A missing template leaves the cell null, which the callers accept with their null
        // checks.
        if (template is null)
            return null;
        var copy = Engine.Instantiate(template.GameObject, rewardObjectsParent ?? Transform, false);
        // The template may be inactive in the scene and a copy inherits that state, so the copy is
        // switched on.
        copy.SetActive(true);
        return copy.GetComponent<BattlePassRewardView>();
    }

    /// <summary>
    /// Prefers the assigned rectangle, then the object's own; with neither it returns 0, which
    /// leaves the row's height as it is.
    /// </summary>
    private static float CellHeight(BattlePassRewardView? cell) => cell?.rectTransform?.SizeDelta.Y ?? cell?.GameObject.RectTransform?.SizeDelta.Y ?? 0f;
}
