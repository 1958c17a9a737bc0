namespace Game.Match;

/// <summary>The local player's shot statistics, computed once at match start from the equipment.</summary>
[Serializable]
public class GameplayPlayerStatisticsData
{
    public float MaxPower = 1f;
    public float ArrowLength;
    public float AdditionalArrowLength;

    /// <summary>Angular speed of the aim sway, radians per second.</summary>
    public float ArrowSpeed;

    /// <summary>Width of the aim sway at full power, degrees.</summary>
    public float ArrowMaxAngle;
}
