using System.Numerics;

namespace Game.Match;

/// <summary>One recorded match: its name and one entry per round.</summary>
[Serializable]
public class ReplayData
{
    public string name = "";
    public List<ReplayRoundData> replayRoundDatas = [];

    /// <summary>A new round record for the level, appended.</summary>
    public ReplayRoundData AddReplayRoundData(string levelId)
    {
        var round = new ReplayRoundData { levelId = levelId ?? "" };
        replayRoundDatas.Add(round);
        return round;
    }

    /// <summary>The record of a round; null past the recorded rounds.</summary>
    public ReplayRoundData? GetReplayRoundData(int roundIndex) =>
        roundIndex >= 0 && roundIndex < replayRoundDatas.Count ? replayRoundDatas[roundIndex] : null;

    public void AddTurnData(bool isPlayer, int roundIndex, int playerId, float timestamp, Vector3 hitDirection, float hitPower)
    {
        if (GetReplayRoundData(roundIndex) is not { } round)
            return;
        var turn = new ReplayPlayerTurnData { playerId = playerId, timestamp = timestamp, hitDirection = hitDirection, hitPower = hitPower };
        (isPlayer ? round.playerTurns : round.opponentsTurns).Add(turn);
    }
}

/// <summary>One recorded round.</summary>
[Serializable]
public class ReplayRoundData
{
    public string levelId = "";

    /// <summary>Each ball's start, in ball-controller order.</summary>
    public List<Vector3> ballsStartPositions = [];

    public List<ReplayPlayerTurnData> playerTurns = [];
    public List<ReplayPlayerTurnData> opponentsTurns = [];
    public List<StateSnapshot> movementSnapshots = [];

    /// <summary>Added to input sample times at playback.</summary>
    public float inputSnapshotsTimeStampsOffset;

    public List<InputSnapshot> inputSnapshots = [];

    /// <summary>Only read from a stored replay; never recorded.</summary>
    public List<SlowMotionSnapshot> slowMotionSnapshots = [];
}

/// <summary>One shot, stamped with the round's physics time at which it takes effect.</summary>
[Serializable]
public class ReplayPlayerTurnData
{
    public int turn;
    public int playerId;
    public float timestamp;
    public Vector3 hitDirection;
    public float hitPower;
}

[Serializable]
public class StateSnapshot
{
    public float timestamp;
    public List<BallState> ballStates = [];
}

[Serializable]
public class BallState
{
    /// <summary>The ball's player id.</summary>
    public int ballId;

    public Vector3 position;
    public Vector3 velocity;
}

[Serializable]
public class InputSnapshot
{
    public float timestamp;
    public GameplayPlayerInputData inputData = new();
}

[Serializable]
public class SlowMotionSnapshot
{
    public float timestamp;
    public bool enabled;
}
