namespace Configs;

/// <summary>The kind of a game mode.</summary>
public enum GameType
{
    Practice = 0,
    Standard = 1,
    Skillshot = 2,
    SpecialEvent = 3,
    Singleplayer = 4,
}

/// <summary>A free key/value setting of a mode or stake.</summary>
[Serializable]
public class GameModeData
{
    public string Key = "";
    public string Value = "";
}
