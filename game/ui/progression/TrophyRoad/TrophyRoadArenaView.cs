using System.Globalization;
using Game.Match;
using Project.Services;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Progression;
using UI.Sprites;
using Veltrane;

namespace UI.Progression;

/// <summary>What an arena card shows: the arena's id and its venue index.</summary>
[Serializable]
public class TrophyRoadArenaRewardData
{
    public string arenaName = "";
    public int arenaIndex;
    public List<string> cardsUnlocked = [];
}

/// <summary>
/// An arena card: the arena's number, name, required trophies and picture, and the chain over a locked arena. The
/// trophy road fills it from its entry; the new-arena popup and the opponent search fill it from an arena id and a
/// venue index.
/// </summary>
public sealed class TrophyRoadArenaView : Component
{
    public const string ArenaFormatKey = "arenaFormat";

    public Label? arenaNumberLabel;
    public Label? arenaPinLevelLabel;
    public Label? trophiesLabel;
    public Label? nameLabel;
    public Image? rewardImage;
    public GameObject? chainObject;
    public bool locked;

    public TrophyRoadArenaRewardData arenaRewardData = new();

    /// <summary>The stand-alone card: number = venue + 1, the venue's required trophies and "+", the arena's name and picture; the chain follows <see cref="locked"/>.</summary>
    public void SetSimpleArenaInfoData(string arenaName, int venueId)
    {
        var arena = Core.GetService<ArenasManagementService>()?.GetArenaData(arenaName);
        var venues = Core.GetService<IProgressionService>()?.GetVenueDataList();
        var venue = venues is not null && venueId >= 0 && venueId < venues.Count ? venues[venueId] : null;
        if (arena is null)
            Runtime.Engine.Current.Log.Warning($"[TrophyRoadArenaView] No arena \"{arenaName}\" is configured; the card shows its id.");
        var id = arena?.ArenaId ?? arenaName;
        arenaRewardData.arenaName = id;
        arenaRewardData.arenaIndex = venueId;
        SetText(arenaNumberLabel, MatchPresentation.Format(ArenaFormatKey, (venueId + 1).ToString(CultureInfo.InvariantCulture)));
        SetText(trophiesLabel, (venue?.requiredTrophies ?? 0).ToString(CultureInfo.InvariantCulture) + "+");
        SetText(nameLabel, MatchPresentation.Format(id));
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetCommonSpritesSprite(id);
        chainObject?.SetActive(locked);
    }

    /// <summary>The number label's text as last set.</summary>
    public string NumberText => arenaNumberLabel?.Text ?? "";

    private static void SetText(Label? label, string text)
    {
        if (label is { IsAlive: true })
            label.Text = text;
    }
}
