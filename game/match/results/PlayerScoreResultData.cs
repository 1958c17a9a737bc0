using Runtime.UI;

namespace Game.Match;

/// <summary>One player's final result, in place order in <see cref="GameplayStateData.playerScoreResultDatas"/>.</summary>
[Serializable]
public class PlayerScoreResultData
{
    public int playerID;
    public string name = "";

    /// <summary>Strokes over the match, penalties included.</summary>
    public int score;

    /// <summary>0 = first; equal totals broken by the total finish time.</summary>
    public int place;

    /// <summary>The place in the last round.</summary>
    public int roundPlace;

    /// <summary>Another player has the same total.</summary>
    public bool scoreDraw;

    public float finishedTime;
    public Sprite? avatarSprite;
    public Sprite? ballSprite;
    public bool isPlayer;
}
