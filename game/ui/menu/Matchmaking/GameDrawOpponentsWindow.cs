using System.Collections;
using Game.Match;
using Project;
using Runtime.Routines;
using Tarvik.Backend.Matchmaking;
using Tarvik.Backend.PlayerProfile;
using Tarvik.UI;
using Veltrane;
using Veltrane.Audio;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// The opponent search in front of a standard match: the arena, the player's card, empty opponent cards under a
/// moving magnifier and the win streak while the backend searches; then the opponents revealed one by one, a
/// closing sound and, a second later, the callback that starts the match. Cancel is offered during the reveal: it
/// stops everything and asks the backend to close the match, again after 1, 2, 4 … up to 30 s of real time while
/// the backend refuses; after <see cref="maxCancelRetries"/> refused retries the window gives up and hides (the
/// next search closes the stale match on the backend). The back button does nothing while the window is up.
/// </summary>
public class GameDrawOpponentsWindow : BaseModalWindow<GameDrawOpponentsWindowView>, IBackRequestHandler, Project.Services.IGameDrawOpponentsWindow
{
    public const float MaxCancelDelay = 30f;

    /// <summary>Cancel retries after the first refusal before the window gives up.</summary>
    public int maxCancelRetries = 3;

    private Runtime.Tweening.Sequence? searchSequence;
    private ICoreAudioSource? drawingLoop;
    private bool matchCanceling;
    private int cancelFailures;
    private IEnumerator? cancelRetry;

    /// <summary>Raised when the window hides after a cancel, confirmed or given up.</summary>
    public event Action? SearchCancelled;

    public bool IsMatchCanceling() => matchCanceling;

    /// <summary>The closing sequence of the current reveal, or null.</summary>
    public Runtime.Tweening.Sequence? SearchSequence => searchSequence;

    /// <summary>Shows the search: magnifier running, cancel hidden, every opponent card waiting, the arena, the player and the win streak.</summary>
    public void Show(GameplayPlayersStartData playerStartData, string arenaId, int currentVenue)
    {
        ArgumentNullException.ThrowIfNull(playerStartData);
        matchCanceling = false;
        cancelFailures = 0;
        view?.PlayMagnifierTween();
        EnableCancelButton(false);
        if (view?.PlayersSearchView is { } cards)
        {
            cards.EnableOpponentsSearchViews(true);
            cards.EnableAllOpponentsWaitingPanels(true);
            cards.EnableAllOpponentsPanels(false);
        }
        view?.SetArenaView(arenaId, currentVenue);
        if (playerStartData.playersGameplayData.FirstOrDefault() is { } player)
            view?.PlayersSearchView?.SetPlayerSearchView(player);
        DisplayWinStreak();
        MatchPresentation.PlaySound("wosh");
        Show();
    }

    /// <summary>Fills the opponents' cards and plays the reveal, then 0.25 s, "drawing_end", 1 s and the callback.</summary>
    public void PlayFindOpponentsSequence(IReadOnlyList<GameplayPlayerData> opponentsData, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(opponentsData);
        view?.PlayersSearchView?.SetOpponentsSearchView(opponentsData);
        searchSequence?.Kill();
        var sequence = view?.PlayFindOpponentsSequence(opponentsData) ?? Runtime.Tweening.Tweens.Sequence();
        sequence.AppendInterval(0.25f);
        sequence.AppendCallback(() => StopDrawingLoopSound(true));
        sequence.AppendInterval(1f);
        sequence.AppendCallback(() => callback?.Invoke());
        searchSequence = sequence;
        sequence.Play();
    }

    public void EnableCancelButton(bool enabled) => view?.EnableCancelButton(enabled);

    /// <summary>Just before the match is requested: cancel gone, everything stopped.</summary>
    public void StartGame()
    {
        EnableCancelButton(false);
        Clear();
    }

    public void Clear()
    {
        StopDrawingLoopSound(false);
        searchSequence?.Kill();
        searchSequence = null;
        view?.KillAllTweens();
    }

    public void HideWindow() => Hide();

    /// <summary>Stops the reveal and asks the backend to close the match.</summary>
    public void OnCancelButton()
    {
        matchCanceling = true;
        EnableCancelButton(false);
        Clear();
        RequestCancel();
    }

    /// <summary>The backend's answer to a cancel: hidden once it confirms; asked again after a growing pause while it refuses.</summary>
    public void OnMatchCancelled(bool success, object? reply)
    {
        if (!matchCanceling)
            return;
        if (success)
        {
            CloseCancelled();
            return;
        }
        cancelFailures++;
        if (cancelFailures > maxCancelRetries)
        {
            Runtime.Engine.Current.Log.Error($"[GameDrawOpponentsWindow] The backend refused to cancel the match {cancelFailures} times ({reply}); the window closes and the next search replaces the match.");
            CloseCancelled();
            return;
        }
        var delay = CancelRetryDelay(cancelFailures);
        Runtime.Engine.Current.Log.Warning($"[GameDrawOpponentsWindow] The backend refused to cancel the match ({reply}); asking again in {delay} s.");
        cancelRetry = RetryCancel(delay);
        if (Core.Host?.StartRoutine(cancelRetry) is null)
        {
            cancelRetry = null;
            RequestCancel();
        }
    }

    /// <summary>The pause before cancel retry <paramref name="failures"/> (1-based): 1, 2, 4 … at most 30 s.</summary>
    public static float CancelRetryDelay(int failures) => MathF.Min(MaxCancelDelay, MathF.Pow(2f, Math.Max(0, failures - 1)));

    /// <summary>The back button has no effect while the search is up.</summary>
    public void ProcessBackRequest()
    {
    }

    /// <summary>Stops the loop sound; when a game was found, plays "drawing_end".</summary>
    public void StopDrawingLoopSound(bool foundGame)
    {
        if (drawingLoop is { } loop)
        {
            loop.Stop();
            drawingLoop = null;
        }
        if (foundGame)
            MatchPresentation.PlaySound("drawing_end");
    }

    /// <summary>Whether the drawing loop plays now.</summary>
    public bool IsDrawingLoopPlaying => drawingLoop is not null;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        view?.cancelButton?.OnClick.AddListener(OnCancelButton);
    }

    protected override void Deinitialize()
    {
        view?.cancelButton?.OnClick.RemoveListener(OnCancelButton);
        Clear();
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnShown()
    {
        base.OnShown();
        PlayDrawingLoopSound();
    }

    private void PlayDrawingLoopSound()
    {
        StopDrawingLoopSound(false);
        drawingLoop = Core.Audio?.Play("drawing_loop");
        if (drawingLoop is not null)
            drawingLoop.Loop = true;
    }

    private void DisplayWinStreak()
    {
        var streak = Core.GetService<IPlayerProfileService>()?.GetLocalPlayerProfileFullData()?.ProfileUserData?.currentWinStreak ?? 0;
        view?.EnableWinStreakPanel(streak >= 1);
        if (streak >= 1)
            view?.SetCurrentWinStreak(streak);
    }

    private void RequestCancel()
    {
        if (Core.GetService<IMatchmakingService>() is { } matchmaking)
            matchmaking.CancelMatch(OnMatchCancelled, new Dictionary<string, string>());
        else
            OnMatchCancelled(true, null);
    }

    private IEnumerator RetryCancel(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        cancelRetry = null;
        if (matchCanceling)
            RequestCancel();
    }

    private void CloseCancelled()
    {
        if (cancelRetry is not null)
        {
            Core.Host?.StopRoutine(cancelRetry);
            cancelRetry = null;
        }
        matchCanceling = false;
        cancelFailures = 0;
        HideWindow();
        SearchCancelled?.Invoke();
    }
}
