using Game.Match;
using Tarvik.EventBus;

namespace Project;

/// <summary>
/// Asks for a match: the mode, the arena, the rounds and the players (item 0 the local player). It stays in the
/// project bus's collector while the match loads, so the match reads its set-up from there; the match marks it
/// handled when it is torn down.
/// </summary>
public class StartGameRequestEvent : EventData
{
    public int PlayersCount = 1;
    public int RoundsCount = 1;
    public string ArenaId = "";

    /// <summary>"StandardMode", "Skillshot" or "TutorialMode".</summary>
    public string gameMode = "";

    public GameplayPlayersStartData PlayersStartData = new();

    /// <summary>The match the backend's search opened (empty for the tutorial and the skillshot): the report names it.</summary>
    public string MatchId = "";

    /// <summary>The levels to play, in order, when a debug start names them; empty for the usual choice.</summary>
    public List<string> ForcedLevels = new();

    /// <summary>A skillshot's premium flag: it picks the stake, and so the arena and the level.</summary>
    public bool SkillshotPremium;

    public StartGameRequestEvent() => StoreInCollector = true;
}
