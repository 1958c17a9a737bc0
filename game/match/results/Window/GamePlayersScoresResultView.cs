using Game.Match;
using Runtime.Scenes;

namespace UI.Windows;

/// <summary>The result list: one row per player in place order; rows past the players are hidden.</summary>
public sealed class GamePlayersScoresResultView : Component
{
    public List<GamePlayerScoreResultView?> playersScoresResultViews = new();

    public void SetPlayersScoresResult(IReadOnlyList<PlayerScoreResultData> results)
    {
        for (var i = 0; i < playersScoresResultViews.Count; i++)
        {
            if (playersScoresResultViews[i] is not { IsAlive: true } row)
                continue;
            if (i < results.Count)
            {
                row.SetPlayerResult(results[i]);
                row.GameObject.SetActive(true);
            }
            else
                row.GameObject.SetActive(false);
        }
    }

    /// <summary>The local player's row; null when no shown row is.</summary>
    public GamePlayerScoreResultView? GetPlayerScoreResultView() =>
        playersScoresResultViews.FirstOrDefault(r => r is { IsAlive: true, IsPlayer: true } && r.GameObject.ActiveSelf);
}
