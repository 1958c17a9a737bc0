using Project.Services;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.Backend.SpecialOffers;

namespace UI.Windows;

// What the home page calls on the controls and windows of the progression, rewards and shop screens. Those screens
// place their controls in the page's named slots and implement these; a control or window not made yet is skipped.

/// <summary>The battle-pass token indicator.</summary>
public interface IBattlePassIndicator
{
    void Initialize();

    void Deinitialize();

    void OnWillShow();

    /// <summary>The indicator's token animation, or null.</summary>
    Sequence? UpdateBattlePassTokens(bool canUpdateTimer, bool withAnim, float delay);
}

/// <summary>The battle-pass button with its progress.</summary>
public interface IBattlePassMainButton
{
    /// <summary>Where the battle-pass particles land.</summary>
    RectTransform? ButtonRT { get; }

    void Initialize();

    void Deinitialize();

    Sequence? Refresh(bool withAnim);
}

/// <summary>The trophy-road button with its progress.</summary>
public interface ITrophyRoadButtonView
{
    RectTransform? ButtonRT { get; }

    void Initialize();

    Sequence? PlayUpdateProgress(float delay);

    void Refresh();
}

/// <summary>The free and daily rewards button.</summary>
public interface IIncentivesRewardsButton
{
    void Initialize();

    void Deinitialize();

    void UpdateState(bool animate);

    void SetEnabled(bool enabled);
}

/// <summary>The special-offer buttons.</summary>
public interface ISpecialOfferButtonsController
{
    void HideAllButtons();

    void UpdateView(List<SpecialOffersUserOfferData> offers, bool crossPromoShown);
}

/// <summary>The embedded cross-promotion square.</summary>
public interface IEmbeddedSquareAdPlayer
{
    void Initialize();

    void Deinitialize();

    void OnWillShow();
}

/// <summary>The league-ending-soon window ("LeagueEndNearWindow"); its play button starts the match as Play does.</summary>
public interface ILeagueEndNearWindow
{
    void Show();
}

/// <summary>The window offering a video for battle-pass tokens ("PlayForAdWindow").</summary>
public interface IPlayForAdWindow
{
    void Show();
}

/// <summary>The leaderboards window ("LeaderboardsWindow").</summary>
public interface ILeaderboardsWindow
{
    void Show(RankingType rankingType, bool tierInfo);
}

/// <summary>The daily-missions window ("DailyMissionsWindow").</summary>
public interface IDailyMissionsWindow
{
    void Show();
}

/// <summary>The ball-collision mode window ("EnableBallCollisionWindow").</summary>
public interface IEnableBallCollisionWindow
{
    void Show();
}

/// <summary>The keys of the windows the home page opens.</summary>
public static class MainWindowKeys
{
    public const string LeagueEndNearWindow = "LeagueEndNearWindow";
    public const string PlayForAdWindow = "PlayForAdWindow";
    public const string LeaderboardsWindow = "LeaderboardsWindow";
    public const string DailyMissionsWindow = "DailyMissionsWindow";
    public const string EnableBallCollisionWindow = "EnableBallCollisionWindow";
}
