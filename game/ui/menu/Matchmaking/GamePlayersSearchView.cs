using Game.Match;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using UI.Sprites;
using Veltrane;

namespace UI.Windows;

/// <summary>The local player's card and the opponents' cards, in place order: the player "1.", the opponents "2.", "3.", … as the backend returned them.</summary>
public sealed class GamePlayersSearchView : Component
{
    public GamePlayerSearchView? playerSearchView;
    public List<GamePlayerSearchView> opponentsSearchViews = [];

    private AvatarsService? cachedAvatarsService;

    private AvatarsService? avatarsService => cachedAvatarsService ??= Core.GetService<AvatarsService>();

    /// <summary>The local player's card: name, ball, trophies, place 1 and the chosen avatar.</summary>
    public void SetPlayerSearchView(GameplayPlayerData playerData)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        playerSearchView?.SetPlayerResult(playerData.playerName, BallSprite(playerData), playerData.userData?.trophies ?? 0, 1,
            avatarsService?.GetChosenAvatarSprite(), true);
    }

    /// <summary>Fills a card per opponent (places 2, 3, …) and hides the cards past the last opponent.</summary>
    public void SetOpponentsSearchView(IReadOnlyList<GameplayPlayerData> playersData)
    {
        ArgumentNullException.ThrowIfNull(playersData);
        for (var i = 0; i < opponentsSearchViews.Count; i++)
        {
            if (i >= playersData.Count)
            {
                opponentsSearchViews[i].EnableSearchView(false);
                continue;
            }
            var opponent = playersData[i];
            SetPlayerSearchView(i, opponent.playerName, opponent.userData?.trophies ?? 0, BallSprite(opponent), i + 1,
                avatarsService?.GetAvatarSprite(opponent.userData?.userAvatar), false);
            opponentsSearchViews[i].EnableSearchView(true);
        }
    }

    /// <summary>Fills opponent card <paramref name="index"/>, showing place + 1.</summary>
    public void SetPlayerSearchView(int index, string name, int trophies, Sprite? ballSprite, int place, Sprite? avatarSprite, bool isPlayer)
    {
        if (index >= 0 && index < opponentsSearchViews.Count)
            opponentsSearchViews[index].SetPlayerResult(name, ballSprite, trophies, place + 1, avatarSprite, isPlayer);
    }

    public void EnableOpponentsSearchViews(bool enabled) => opponentsSearchViews.ForEach(v => v.EnableSearchView(enabled));

    public void EnableOpponentPanel(int index, bool enabled)
    {
        if (index >= 0 && index < opponentsSearchViews.Count)
            opponentsSearchViews[index].EnablePlayerPanel(enabled);
    }

    public void EnableOpponentWaitingPanel(int index, bool enabled)
    {
        if (index >= 0 && index < opponentsSearchViews.Count)
            opponentsSearchViews[index].EnableWaitingPanel(enabled);
    }

    public void EnableAllOpponentsPanels(bool enabled) => opponentsSearchViews.ForEach(v => v.EnablePlayerPanel(enabled));

    public void EnableAllOpponentsWaitingPanels(bool enabled) => opponentsSearchViews.ForEach(v => v.EnableWaitingPanel(enabled));

    /// <summary>The component icon of the player's ball: its id in lower case followed by "_icon".</summary>
    private static Sprite? BallSprite(GameplayPlayerData player) =>
        string.IsNullOrEmpty(player.ballPrefabId) ? null : SpritesProvider.Shared.GetComponentSprite(player.ballPrefabId.ToLowerInvariant() + "_icon");
}
