/*
 * Draws a player's season scores with their tier icons and sizes the panel to what is shown.
 * Initialize fetches the seasons service, which Refresh uses for the score limit and SetSeason for
 * the tiers; without it scores still appear, but uncapped and without icons. Refresh decides
 * whether the two historical seasons are visible and picks the panel height to match.
 */
using Utils;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend;
using Tarvik.Backend.Seasons;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The season block: the current season's score and tier, and the previous and best seasons once both exist.</summary>
public sealed class ProfileSeasonView : Component
{
    public RectTransform? rootRectTransform;
    public GameObject? seasonResetInfo;
    public LocalizedTextLabel? resetTrophiesInfoLabel;
    public LocalizedTextLabel? currentSeasonBestLabel;
    public Image? currentSeasonIcon;
    public GameObject? historicalSeasonsParent;
    public LocalizedTextLabel? previousSeasonBestLabel;
    public Image? previousSeasonIcon;
    public LocalizedTextLabel? bestSeasonBestLabel;
    public Image? bestSeasonIcon;
    public float fullDataPanelHeight = 475f;
    public float onlyCurrentDataPanelHeight = 275f;

    private bool isInitialized;
    private ISeasonsService? seasonsService;

    public void Initialize()
    {
        if (isInitialized)
            return;
        isInitialized = true;
        seasonsService = Core.GetService<ISeasonsService>();
    }

    /// <summary>
    /// Clearing the flag along with the service lets a later Initialize fetch the service again.
    /// </summary>
    public void Deinitialize()
    {
        isInitialized = false;
        seasonsService = null;
    }

    public void Refresh(SimpleSeasonsUserData? data)
    {
        // Null data becomes a record with -1 for both past seasons, which fails the history test
        // below and gives the short panel.
        data ??= new SimpleSeasonsUserData { BestSeasonScore = -1, LastSeasonScore = -1 };
        Activate(seasonResetInfo, false);
        var icon = SpritesProvider.Shared.GetInlineIconString("Trophies") ?? "";
        // Without a service the limit is the score itself, so the Math.Min below changes nothing.
        // With a limit of 1000 and a score of 1200, the reset text shows 1000 while the current
        // season label still shows 1200.
        var limit = seasonsService?.GetScoreLimit() ?? data.CurrentSeasonScore;
        SetScore(resetTrophiesInfoLabel, Math.Min(limit, data.CurrentSeasonScore), icon, asParameter: true);
        SetSeason(currentSeasonBestLabel, currentSeasonIcon, data.CurrentSeasonScore, icon);
        // Zero counts as a played season and a negative score as none; one missing score hides
        // both historical seasons.
        var history = data.BestSeasonScore >= 0 && data.LastSeasonScore >= 0;
        Activate(historicalSeasonsParent, history);
        if (history)
        {
            SetSeason(previousSeasonBestLabel, previousSeasonIcon, data.LastSeasonScore, icon);
            SetSeason(bestSeasonBestLabel, bestSeasonIcon, data.BestSeasonScore, icon);
        }
        if (rootRectTransform is { IsAlive: true } root)
            root.SizeDelta = root.SizeDelta with { Y = history ? fullDataPanelHeight : onlyCurrentDataPanelHeight };
    }

    public void OnSeasonResetInfoPressed() => Activate(seasonResetInfo, true);

    private void SetSeason(LocalizedTextLabel? label, Image? emblem, int score, string icon)
    {
        SetScore(label, score, icon, asParameter: false);
        if (emblem is not { IsAlive: true } image)
            return;
        // A score without a tier hides the icon but keeps its number; the icon is switched back on
        // once a tier is found.
        var tier = seasonsService?.GetTierDataByScore(score);
        image.GameObject.SetActive(tier is not null);
        if (tier is not null)
            image.Sprite = SpritesProvider.Shared.GetSeasonsSprite(tier.TierIcon);
    }

    private static void SetScore(LocalizedTextLabel? label, int score, string icon, bool asParameter)
    {
        if (label is not { IsAlive: true })
            return;
        // With asParameter the text fills slot 0 of the label's localized sentence; otherwise it
        // replaces the whole label text.
        var text = NumbersUtility.GetFormattedNumber(score, allowRounding: false) + icon;
        if (asParameter)
            label.Text.SetRawStringParameter(0, text);
        else
            label.Text.SetRawString(text);
    }

    private static void Activate(GameObject? target, bool active)
    {
        if (target is { IsAlive: true })
            target.SetActive(active);
    }
}
