using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Game.Match.AI;
using Veltrane;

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

    /// <summary>
    /// The hole is a skillshot target painted on the green, not a cup: it takes no ball and has no magnet, and
    /// the ball's resting place is scored by its rings.
    /// </summary>
    public bool skillshotTarget;

    public Hole? hole;

    public AiLevelGraphData levelZoneGraph = new();

    public TemplateLightmapData? templateLightmapData;

    /// <summary>Editor-only.</summary>
    public bool DebugAI;

    /// <summary>Editor-only.</summary>
    public bool DebugObjectsToHide;

    /// <summary>World positions of the spawn points, index = player id; filled when the level is placed.</summary>
    public List<Vector3> spawnPositions = [];

    private bool legacySpawnLogged;

    /// <summary>Applies the level's baked lighting alone (<see cref="TemplateLightmapData.Init"/>).</summary>
    public void LoadTemplateLightmaps() => templateLightmapData?.Init();

    /// <summary>
    /// Called once by whoever placed the level, after its position, rotation and scale are set: takes the spawn
    /// points' world positions (shuffled with <paramref name="random"/>, the match's own generator, or the engine's
    /// without one; unless replays are on, which keep the template's order so a recording replays from the same
    /// points) and applies the baked lighting.
    /// </summary>
    public void Initialize(Random? random = null)
    {
        if (spawnTransforms is { Count: > 0 } transforms)
        {
            spawnPositions = new List<Vector3>(transforms.Count);
            foreach (var spawn in transforms)
                spawnPositions.Add(spawn is { IsAlive: true } ? spawn.Position : Transform.Position);
            if (Core.GetService<ReplayService>()?.IsReplayEnabled() != true)
                spawnPositions.Shuffle(random);
        }
        templateLightmapData?.Init();
    }

    /// <summary>Shows or hides the whole level.</summary>
    public void SetActive(bool enabled) => GameObject.SetActive(enabled);

    /// <summary>
    /// The spawn position of player <paramref name="id"/>; without spawn points a point (x · 0.15, 1, y · 0.15) with
    /// (x, y) drawn anew inside the unit disc. A level should have a spawn point per player; a level with fewer
    /// shares them out again (logged) rather than failing the round.
    /// </summary>
    public Vector3 GetSpawnPosition(int id)
    {
        if (spawnPositions is not { Count: > 0 })
        {
            // The old point lay at the world's origin, where only the first level stood; through the root every
            // level's players start on its own course.
            if (!legacySpawnLogged)
            {
                legacySpawnLogged = true;
                Log.Error($"[Level] Level '{GameObject.Name}' has no spawn points: its players start near its origin.");
            }
            var disc = Runtime.Engine.Current.Random.InsideUnitCircle;
            return Transform.TransformPoint(new Vector3(disc.X * 0.15f, 1f, disc.Y * 0.15f));
        }
        if (id >= 0 && id < spawnPositions.Count)
            return spawnPositions[id];
        Log.Error($"[Level] Level '{GameObject.Name}' has {spawnPositions.Count} spawn points and none for player {id}: the player shares one.");
        return spawnPositions[((id % spawnPositions.Count) + spawnPositions.Count) % spawnPositions.Count];
    }

    /// <summary>The world position of the hole's object; the level's own when it has no hole.</summary>
    public Vector3 GetHolePosition() => hole is { IsAlive: true } cup ? cup.Transform.Position : Transform.Position;

    public Hole? GetHoleObject() => hole;

    public AiLevelGraphData GetAiLevelGraphData() => levelZoneGraph;
}
