using System.Numerics;
using Runtime.Scenes;
using Game.Match.AI;

namespace Game.Match;

/// <summary>
/// The root of a level: its players' spawn points, its hole, its AI zone graph and its baked lighting. Filled by
/// the level template; the match reads it when it places a level for a round.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Editor-only: draw the level's helpers.</summary>
    public bool showGizmos = true;

    /// <summary>One spawn point per player slot.</summary>
    public List<Transform> spawnTransforms = [];

    public Hole? hole;

    public AiLevelGraphData levelZoneGraph = new();

    public TemplateLightmapData? templateLightmapData;

    /// <summary>Editor-only.</summary>
    public bool DebugAI;

    /// <summary>Editor-only.</summary>
    public bool DebugObjectsToHide;

    /// <summary>World positions of the spawn points, index = player id; filled when the level is placed.</summary>
    public List<Vector3> spawnPositions = [];

    /// <summary>Applies the level's baked lighting alone (<see cref="TemplateLightmapData.Init"/>).</summary>
    public void LoadTemplateLightmaps() => templateLightmapData?.Init();
}
