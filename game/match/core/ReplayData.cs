using System.Numerics;

namespace Game.Match;

/// <summary>One recorded match: its name and one entry per round.</summary>
[Serializable]
public class ReplayData
{
    public string name = "";
    public List<ReplayRoundData> replayRoundDatas = [];
}

/// <summary>One recorded round; the match fills it.</summary>
[Serializable]
public class ReplayRoundData
{
    public string levelId = "";
    public List<Vector3> ballsStartPositions = [];
}
