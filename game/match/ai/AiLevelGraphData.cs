using Runtime.Content;

namespace Game.Match.AI;

/// <summary>A level's AI zone graph. Node order matters: earlier nodes win ties when the planner scans the graph.</summary>
[RegisteredType]
public sealed class AiLevelGraphData
{
    public string levelName = "";

    public List<AiZoneNode> nodes = [];
}
