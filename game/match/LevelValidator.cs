/*
 * Inspects an instantiated level and its configuration and returns readable problems, so one run
 * can list several faults at once. Validate finds the Level on the root and passes it, with one
 * shared problem list, through the private checks; each check appends to the list and none reads
 * what another wrote. The spawn, zone and teleporter checks also cast rays through GroundBelow or
 * directly, which is why the colliders must already be in the physics world. ValidateConfiguration
 * stands apart: it needs only a level name and the arenas configuration, no instantiated level.
 * The class keeps no state between calls.
 */
using System.Numerics;
using Game.Match.AI;
using Runtime.Physics;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// Checks an instantiated level against what the match relies on: a <see cref="Level"/> on the root with a spawn
/// point per player standing on the course, one hole trigger and a magnet around it, the layers and tags of
/// borders, water and ground, a zone graph whose ids are unique and whose connections lead somewhere, and baked
/// lighting whose entries point at the level's own renderers and textures and whose bake matches the geometry.
/// The physics world must have seen the level (one frame after instantiating it), since spawns are checked by ray.
/// </summary>
public static class LevelValidator
{
    /// <summary>The largest match: every level needs at least this many spawn points.</summary>
    public const int MaxPlayers = 6;

    /// <summary>Two spawn points closer than a ball's diameter would start two balls inside each other.</summary>
    public const float MinSpawnSpacing = 0.3f;

    /// <summary>How far below a spawn point the ground may lie.</summary>
    public const float MaxSpawnHeight = 1f;

    /// <summary>
    /// A fixed layer number, unlike "Level", "Water" or "HoleMagnet", which are looked up by name
    /// at run time. It also gives the bit tested in HoleMagnet.ballLayer, so renumbering the layer
    /// means changing it here too.
    /// </summary>
    public const int BallColliderLayer = 3;
    /// <summary>
    /// Also a fixed number. CheckLayers ties it to BorderTag in both directions, so neither may
    /// change without the other and the level templates.
    /// </summary>
    public const int BorderLayer = 8;
    public const string BorderTag = "Border";

    /// <summary>What is wrong with the level, one line each; empty when it is fit for a match.</summary>
    public static List<string> Validate(GameObject root)
    {
        // A null root is a caller's mistake and throws; whatever is wrong inside a level is
        // returned as text instead.
        ArgumentNullException.ThrowIfNull(root);
        var problems = new List<string>();
        var levels = root.GetComponents<Level>();
        // Several Level components are reported but checking goes on with the first, so its other
        // faults still show. With none there is nothing to read the spawns, hole or graph from,
        // and the method ends.
        if (levels.Count != 1)
        {
            problems.Add($"the root '{root.Name}' carries {levels.Count} Game.Match.Level components; it needs exactly one");
            if (levels.Count == 0)
                return problems;
        }
        var level = levels[0];
        CheckSpawns(root, level, problems);
        CheckHole(root, level, problems);
        CheckLayers(root, problems);
        // CheckGraph runs before CheckZones and is the one that reports a missing graph or empty
        // nodes; CheckZones passes over both in silence, so dropping this call would hide them.
        CheckGraph(level.levelZoneGraph, problems);
        CheckZones(root, level, problems);
        CheckMovingElements(root, problems);
        CheckForceElements(root, problems);
        CheckCatchFloor(root, problems);
        CheckLightmaps(root, level, problems);
        return problems;
    }

    /// <summary>The command that bakes a level again, for the messages.</summary>
    public static string BakeCommand(string level) => $"dotnet run -c Release --project tools/lightmapper -- --level {level}";

    /// <summary>
    /// Checks the baked lighting in three steps: each renderer entry, each light entry, then
    /// whether the bake still fits the geometry. The root's name goes into the suggested bake
    /// command as the level's name.
    /// </summary>
    private static void CheckLightmaps(GameObject root, Level level, List<string> problems)
    {
        // The component is required even on a level without baked lighting; such a level carries
        // it with empty arrays, which pass the loops below.
        var data = level.templateLightmapData;
        if (data is null)
        {
            problems.Add("Level.templateLightmapData is empty: point it at the TemplateLightmapData of the level's root");
            return;
        }
        var infos = data.m_RendererInfo ?? [];
        var textures = data.m_Lightmaps ?? [];
        var rebake = BakeCommand(root.Name);
        for (var k = 0; k < infos.Length; k++)
        {
            var info = infos[k];
            // The renderer must be alive and lie under this level's root: a reference into another
            // level would otherwise look valid. The remaining tests of the entry read the
            // renderer, so a bad one skips them.
            if (info?.renderer is not { IsAlive: true } renderer || !renderer.Transform.IsChildOf(root.Transform))
            {
                problems.Add($"TemplateLightmapData.m_RendererInfo[{k}] names no renderer of the level; bake again: {rebake}");
                continue;
            }
            // The cast to uint lets one comparison refuse both ends: an index of -1 becomes
            // 4294967295 and fails like one past the last texture. Only an index in range goes on
            // to the null test, for a texture that did not load.
            if ((uint)info.lightmapIndex >= (uint)textures.Length || textures[info.lightmapIndex] is null)
                problems.Add($"TemplateLightmapData.m_RendererInfo[{k}] ('{renderer.Name}') uses lightmap {info.lightmapIndex}, but the level has {textures.Length} lightmap textures{(textures.Length > info.lightmapIndex && info.lightmapIndex >= 0 ? " and that one did not load" : "")}");
            var so = info.lightmapOffsetScale;
            // X and Y are the scale, Z and W the offset, so scale plus offset is the far edge in
            // the lightmap: 0.5 + 0.5 = 1 passes, 0.6 + 0.5 = 1.1 does not. The extra 0.0001
            // absorbs rounding. The condition is written as a negated "all good", so a NaN is
            // reported too.
            if (!(In01(so.X) && In01(so.Y) && In01(so.Z) && In01(so.W) && so.X + so.Z <= 1.0001f && so.Y + so.W <= 1.0001f))
                problems.Add($"TemplateLightmapData.m_RendererInfo[{k}] ('{renderer.Name}') has scale and offset {so}: each must lie in [0, 1], and the scaled coordinates inside the lightmap");
            // A second UV set is needed per vertex, since the lightmap is sampled through it; an
            // absent or partial set gives a length other than the vertex count.
            if (renderer.GetComponent<Runtime.Rendering.MeshFilter>()?.SharedMesh is { } mesh && mesh.Uv2.Length != mesh.VertexCount)
                problems.Add($"the lightmapped renderer '{renderer.Name}' draws mesh '{mesh.Name}', which has no lightmap coordinates");
        }
        // A null light array counts as empty, so the body runs only when the array exists, which
        // is what makes the null-forgiving access in it valid.
        for (var k = 0; k < (data.m_LightInfo ?? []).Length; k++)
            if (data.m_LightInfo![k]?.light is not { IsAlive: true } light || !light.Transform.IsChildOf(root.Transform))
                problems.Add($"TemplateLightmapData.m_LightInfo[{k}] names no light of the level; bake again: {rebake}");

        var bake = root.GetComponent<LightmapBakeInfo>();
        // With no lightmapped renderer there is nothing a bake could be out of date with, so the
        // bake record is not asked for. The light entries were already checked above.
        if (infos.Length == 0)
            return;
        // The recorded hash is compared with one computed now from the level, so moving or editing
        // static geometry after a bake shows up here even when every reference above is still
        // good.
        if (bake is null)
            problems.Add($"the level has lightmaps but no Game.Match.LightmapBakeInfo to tell what they were baked from; bake again: {rebake}");
        else if (bake.geometryHash != LevelLightmapGeometry.Hash(root))
            problems.Add($"the level's geometry changed since its lightmaps were baked (the hash of its static renderers differs); bake again: {rebake}");
    }

    /// <summary>How far from the hole the hole zone's centre may lie.</summary>
    public const float MaxHoleZoneDistance = 1.5f;

    /// <summary>How far below a zone point, a teleporter target or a spawn the course ground may lie.</summary>
    public const float MaxGroundDepth = 1.5f;

    public const string HideFromCameraTag = "HideFromCamera";

    /// <summary>
    /// Checks the AI zones against the scene: the hole zone's place, whether each zone leads to it,
    /// the ground under each zone's points, and the obstacles that obstacle zones name.
    /// </summary>
    private static void CheckZones(GameObject root, Level level, List<string> problems)
    {
        // Empty nodes are dropped so the code below can read every node freely. A level without
        // any zones is accepted and ends here.
        var nodes = level.levelZoneGraph?.nodes.Where(n => n is not null).ToList() ?? [];
        if (nodes.Count == 0)
            return;
        // The type is compared for equality, not by flag as for obstacles further down, so a zone
        // that combines Hole with another type does not count as the hole zone.
        var holeZones = nodes.Where(n => n.levelElementType == LevelElementType.Hole).ToList();
        if (holeZones.Count == 0)
            problems.Add("the zone graph has no hole zone (type exactly Hole): the AI could never aim at the cup");
        else if (level.hole is { } hole)
        {
            // Zone points are stored relative to the level's root, while the hole's position is in
            // world space; comparing them without this conversion would fail for any level not
            // placed at the origin.
            var centre = root.Transform.TransformPoint(holeZones[0].centerPosition);
            if (Vector3.Distance(centre, hole.Transform.Position) > MaxHoleZoneDistance)
                problems.Add($"the hole zone {holeZones[0].id} is centred {Vector3.Distance(centre, hole.Transform.Position):0.##} from the hole; move it within {MaxHoleZoneDistance}");
        }
        if (holeZones.Count > 0)
        {
            // Zones that reach the hole zone: walk the Forward links backwards from it, and the Shortcut links, across
            // which a course element (a teleporter, a cannon) carries the ball where the bots' look-ahead never goes.
            var reaching = new HashSet<int> { holeZones[0].id };
            // Repeats whole passes until one adds nothing, because a node may stand in the list
            // before the node it leads to. With links 3 to 2 to 1 to hole 0 and the list in the
            // order 3, 2, 1, the passes add 1, then 2, then 3, and a fourth ends the loop. Cycles
            // cannot hold it up, since the set only grows.
            for (var grown = true; grown;)
            {
                grown = false;
                foreach (var node in nodes)
                    if (!reaching.Contains(node.id) && node.neighbors.Any(l => l is { connectionType: ConnectionType.Forward or ConnectionType.Shortcut } && reaching.Contains(l.neighborId)))
                        grown = reaching.Add(node.id);
            }
            // What is left has no chain of Forward or Shortcut links to the first hole zone; a
            // zone linked only by other connection types is listed here as well.
            foreach (var node in nodes.Where(n => !reaching.Contains(n.id)))
                problems.Add($"zone {node.id} does not reach the hole zone along Forward or Shortcut connections: link it forward toward the cup");
        }
        var ground = root.Engine.Layers.NameToLayer("Level");
        foreach (var node in nodes)
        {
            // The centre is put in front of the candidate points so that all of them go through
            // the same ground test, each with its own label for the message.
            foreach (var (point, what) in node.availablePositions.Select((p, i) => (p, $"candidate point {i}")).Prepend((node.centerPosition, "centre")))
            {
                var world = root.Transform.TransformPoint(point);
                // Finding nothing and finding something on another layer are the same fault here:
                // a point over scenery or water is no more usable than one over empty space.
                if (GroundBelow(root, world) is not { } hit || hit.Collider!.GameObject.Layer != ground)
                    problems.Add($"the {what} of zone {node.id} at {world} is not over the course (no \"Level\" ground within {MaxGroundDepth} below): move it onto the track");
            }
            // The types are flags, so a zone that is an obstacle and something else besides is
            // also checked. A negative time until passable is read as an obstacle that never
            // opens, which would leave a bot waiting without end.
            if ((node.levelElementType & (LevelElementType.MovingObstacle | LevelElementType.RotatingObstacle)) != 0)
            {
                if (node.dynamicObstacle is not { IsAlive: true } obstacle || !obstacle.Transform.IsChildOf(root.Transform))
                    problems.Add($"the obstacle zone {node.id} names no obstacle of the level: point its dynamicObstacle at the MovingObject or RotatingObject crossing it");
                else if (obstacle.GetTimeUntilPassable() < 0f)
                    problems.Add($"the obstacle '{obstacle.Name}' of zone {node.id} never clears the way: flag a waypoint or an angle segment moveAvailable");
            }
        }
    }

    /// <summary>
    /// Casts straight down from half a unit above the point, so a point on the surface or slightly
    /// under it still finds the ground. The length makes up for that start: for a point at height 2
    /// the ray runs from 2.5 down to 0.5, which is MaxGroundDepth below the point. Triggers are
    /// ignored, so the cup's or a magnet's volume is not taken for ground.
    /// </summary>
    private static RaycastHit? GroundBelow(GameObject root, Vector3 point) =>
        root.Engine.Physics.Raycast(point + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var hit, MaxGroundDepth + 0.5f, triggers: QueryTriggerInteraction.Ignore) ? hit : null;

    private static void CheckMovingElements(GameObject root, List<string> problems)
    {
        var ground = root.Engine.Layers.NameToLayer("Level");
        foreach (var mover in root.GetComponentsInChildren<MovingObject>(includeInactive: true))
        {
            if (mover.waypoints.Count < 2)
                problems.Add($"the moving obstacle '{mover.Name}' has {mover.waypoints.Count} waypoints; a path needs two or more");
            for (var i = 0; i < mover.waypoints.Count; i++)
            {
                var point = mover.waypoints[i];
                // Only a waypoint with a pause can cause the jump tested below; one without a
                // pause needs no twin.
                if (point is null || point.pauseDuration <= 0f)
                    continue;
                // The remainder wraps the last waypoint round to the first: of four, waypoint 3 is
                // followed by 0. That wrapped pair matters only on a looping path, so on any other
                // the last waypoint may pause freely.
                var next = mover.waypoints[(i + 1) % mover.waypoints.Count];
                if ((i + 1 < mover.waypoints.Count || mover.looping) && (next is null || Vector3.Distance(next.position, point.position) > 0.001f))
                    problems.Add($"waypoint {i} of '{mover.Name}' pauses but the next one is elsewhere: the obstacle would jump there through balls; add a waypoint at {point.position} after it");
            }
        }
        // Gathers everything that moves before looking at colliders. A Spinner or Extender is
        // represented by the body it moves when one is set, else by itself, so the colliders
        // examined are those that really travel.
        var moving = new List<Component>();
        moving.AddRange(root.GetComponentsInChildren<AiDynamicObstacle>(includeInactive: true));
        moving.AddRange(root.GetComponentsInChildren<MovingCart>(includeInactive: true));
        moving.AddRange(root.GetComponentsInChildren<Spinner>(includeInactive: true).Select(s => (Component?)s.target ?? s).OfType<Component>());
        moving.AddRange(root.GetComponentsInChildren<Extender>(includeInactive: true).Select(e => (Component?)e.extenderRb ?? e).OfType<Component>());
        // Remembers the colliders already examined, so one that lies under two moving elements, or
        // that also carries the camera tag tested last, is reported once.
        var checkedColliders = new HashSet<Collider>();
        foreach (var element in moving)
            foreach (var collider in element.GameObject.GetComponentsInChildren<Collider>(includeInactive: true))
                if (checkedColliders.Add(collider) && collider.GameObject.Layer != ground)
                    problems.Add($"'{collider.Name}' moves with '{element.Name}' but lies on layer {collider.GameObject.Layer}: moving elements lie on \"Level\" (on \"Default\" a ball touching it would be reset)");
        // The tagged colliders are tested whether or not they move. The set is asked last, so a
        // collider already handled as a moving one is not named again.
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
            if (collider.GameObject.Tag == HideFromCameraTag && collider.GameObject.Layer != ground && checkedColliders.Add(collider))
                problems.Add($"'{collider.Name}' is tagged \"{HideFromCameraTag}\" but lies on layer {collider.GameObject.Layer}: obstacles that hide the ball lie on \"Level\"");
    }

    /// <summary>
    /// Checks the elements that carry or push the ball. Their trigger colliders must sit on the
    /// same object as the component, since only that object's colliders are asked for.
    /// </summary>
    private static void CheckForceElements(GameObject root, List<string> problems)
    {
        var ground = root.Engine.Layers.NameToLayer("Level");
        foreach (var teleporter in root.GetComponentsInChildren<Teleporter>(includeInactive: true))
        {
            // The target gets the same downward ray as the zone points, so it may float up to
            // MaxGroundDepth over the track but not hang over water or a gap.
            if (teleporter.targetPoint is not { IsAlive: true } target)
                problems.Add($"the teleporter '{teleporter.Name}' has no targetPoint");
            else if (GroundBelow(root, target.Position) is not { } hit || hit.Collider!.GameObject.Layer != ground)
                problems.Add($"the target of teleporter '{teleporter.Name}' at {target.Position} is not over the course: a ball would arrive over nothing");
            if (!teleporter.GameObject.GetComponents<Collider>().Any(c => c.IsTrigger))
                problems.Add($"the teleporter '{teleporter.Name}' has no trigger collider");
        }
        var triggers = root.GetComponentsInChildren<CannonTrigger>(includeInactive: true);
        foreach (var cannon in root.GetComponentsInChildren<Cannon>(includeInactive: true))
        {
            // An empty slot array and a single missing slot among good ones are both refused, as
            // each slot has to be a live transform that can hold a ball.
            if (cannon.slots.Length == 0 || cannon.slots.Any(s => s is not { IsAlive: true }))
                problems.Add($"the cannon '{cannon.Name}' needs slots, each a transform of the level, to hold the balls it catches");
            if (cannon.firePoint is not { IsAlive: true })
                problems.Add($"the cannon '{cannon.Name}' has no firePoint to shoot from");
            // The link runs from the trigger to the cannon, so the search goes through all
            // triggers of the level for one that names this cannon and has a trigger collider of
            // its own.
            if (!triggers.Any(t => t.cannon == cannon && t.GameObject.GetComponents<Collider>().Any(c => c.IsTrigger)))
                problems.Add($"no CannonTrigger with a trigger collider feeds the cannon '{cannon.Name}': balls could never enter it");
        }
        foreach (var wind in root.GetComponentsInChildren<WindStepZone>(includeInactive: true))
            if (!wind.GameObject.GetComponents<BoxCollider>().Any(c => c.IsTrigger))
                problems.Add($"the wind zone '{wind.Name}' has no box trigger: the zone is that box");
    }

    private static void CheckCatchFloor(GameObject root, List<string> problems)
    {
        // Looks for one collider that catches whatever falls off the course. It must be solid and
        // on "Default", the layer on which a touching ball is reset.
        var layers = root.Engine.Layers;
        var ground = layers.NameToLayer("Level");
        var outside = layers.NameToLayer("Default");
        var course = root.GetComponentsInChildren<Collider>().Where(c => c.GameObject.Layer == ground && !c.IsTrigger).ToList();
        // Without solid ground there are no bounds to compare, and Min over an empty list would
        // throw.
        if (course.Count == 0)
            return;
        var lowest = course.Min(c => c.Bounds.Min.Y);
        var (minX, maxX) = (course.Min(c => c.Bounds.Min.X), course.Max(c => c.Bounds.Max.X));
        var (minZ, maxZ) = (course.Min(c => c.Bounds.Min.Z), course.Max(c => c.Bounds.Max.Z));
        // A single collider has to span the whole course; two halves side by side do not pass. For
        // a course from -5 to 5 on both axes with its lowest point at -1, a floor reaching from
        // -10 to 10 with its top at -2 passes, while one reaching from 0 to 10 does not.
        var floor = root.GetComponentsInChildren<Collider>().Any(c => c.GameObject.Layer == outside && !c.IsTrigger
            && c.Bounds.Max.Y < lowest && c.Bounds.Min.X <= minX && c.Bounds.Max.X >= maxX && c.Bounds.Min.Z <= minZ && c.Bounds.Max.Z >= maxZ);
        if (!floor)
            problems.Add("no collider on \"Default\" lies below the whole course: a ball falling off would fall for ever; add the kit's CatchFloor under it");
    }

    /// <summary>
    /// What the configuration lacks for the level <paramref name="levelName"/>: its entry in the arenas
    /// configuration, and the focus set and intro paths that entry names, when their lookups are given.
    /// </summary>
    public static List<string> ValidateConfiguration(string levelName, Project.Services.ArenasConfig arenas,
        Func<string, bool>? hasFocusSet = null, Func<string, bool>? hasIntroPath = null)
    {
        ArgumentNullException.ThrowIfNull(arenas);
        var problems = new List<string>();
        // Names are compared exactly, case included, and of two entries with the same name only
        // the first is examined.
        var entry = arenas.ArenasLevels?.FirstOrDefault(l => l?.Name == levelName);
        if (entry is null)
        {
            problems.Add($"\"{Project.Services.ArenasConfig.ConfigKey}\" has no entry for level '{levelName}' in ArenasLevels: add one naming its template");
            return problems;
        }
        // A lookup that was not given skips its check. A missing path is looked up as an empty
        // string, so the lookup is never handed null.
        if (hasFocusSet is not null && !hasFocusSet(entry.CameraFocusDataPath ?? ""))
            problems.Add($"the camera focus set '{entry.CameraFocusDataPath}' of level '{levelName}' is not in \"CameraFocusConfig\"");
        // A missing list and an empty one are the same fault; the branch below runs only with at
        // least one path to look up.
        if (entry.AvailableIntroCameraPaths is not { Count: > 0 } paths)
            problems.Add($"level '{levelName}' names no intro camera path (AvailableIntroCameraPaths)");
        else if (hasIntroPath is not null)
            foreach (var path in paths.Where(p => !hasIntroPath(p)))
                problems.Add($"the intro camera path '{path}' of level '{levelName}' is not in Configs/IntroCameraPathsConfig");
        return problems;
    }

    /// <summary>
    /// Both ends are included, and NaN fails because every comparison with it is false.
    /// </summary>
    private static bool In01(float v) => v >= 0f && v <= 1f;

    private static void CheckSpawns(GameObject root, Level level, List<string> problems)
    {
        var spawns = level.spawnTransforms;
        // Too few spawn points are reported, but those present are still checked one by one.
        if (spawns.Count < MaxPlayers)
            problems.Add($"Level.spawnTransforms holds {spawns.Count} spawn points; a match of {MaxPlayers} players needs {MaxPlayers}");
        var engine = root.Engine;
        var ground = engine.Layers.NameToLayer("Level");
        for (var i = 0; i < spawns.Count; i++)
        {
            var spawn = spawns[i];
            // An unset or destroyed spawn cannot be asked for its position, so the other tests are
            // skipped for it.
            if (spawn is null || !spawn.GameObject.IsAlive)
            {
                problems.Add($"Level.spawnTransforms[{i}] is empty: point it at a spawn object of the level");
                continue;
            }
            if (!spawn.IsChildOf(root.Transform))
                problems.Add($"Level.spawnTransforms[{i}] ('{spawn.Name}') is not part of the level");
            // This ray starts at the spawn itself, not above it as in GroundBelow, so a spawn sunk
            // into the track is not excused. The sphere tested next has a radius of 0.3 / 2 - 0.01
            // = 0.14, just under the ball's 0.15, so a spawn at resting height does not count the
            // ground as an obstruction.
            if (!engine.Physics.Raycast(spawn.Position, -Vector3.UnitY, out var hit, MaxSpawnHeight, triggers: QueryTriggerInteraction.Ignore))
                problems.Add($"spawn point {i} ('{spawn.Name}') at {spawn.Position} has no ground within {MaxSpawnHeight} below it");
            else if (hit.Collider!.GameObject.Layer != ground)
                problems.Add($"spawn point {i} ('{spawn.Name}') stands on '{hit.Collider.GameObject.Name}' on layer {hit.Collider.GameObject.Layer}, not on the course (layer \"Level\")");
            // A ball placed there must not start inside scenery (the ground just touches it).
            foreach (var inside in engine.Physics.OverlapSphere(spawn.Position, MinSpawnSpacing / 2f - 0.01f, triggers: QueryTriggerInteraction.Ignore))
                problems.Add($"spawn point {i} ('{spawn.Name}') lies inside '{inside.GameObject.Name}': a ball would start stuck");
            // Comparing only with earlier spawns names each pair once: spawn 2 is held against 0
            // and 1. Earlier ones that are empty or destroyed were reported in their own turn.
            for (var j = 0; j < i; j++)
            {
                if (spawns[j] is { } other && other.GameObject.IsAlive && Vector3.Distance(other.Position, spawn.Position) < MinSpawnSpacing)
                    problems.Add($"spawn points {j} and {i} are {Vector3.Distance(other.Position, spawn.Position):0.###} apart; balls need {MinSpawnSpacing}");
            }
        }
    }

    /// <summary>
    /// Checks the hole reference first, then follows one of two opposite sets of rules: a skillshot
    /// target must have neither trigger nor magnet, while a cup needs both.
    /// </summary>
    private static void CheckHole(GameObject root, Level level, List<string> problems)
    {
        var holes = root.GetComponentsInChildren<Hole>(includeInactive: true);
        if (holes.Count != 1)
            problems.Add($"the level holds {holes.Count} Game.Match.Hole components; it needs exactly one, on the cup's trigger");
        if (level.hole is null)
            problems.Add("Level.hole is empty: point it at the Hole component of the cup's trigger");
        else if (!holes.Contains(level.hole))
            problems.Add($"Level.hole ('{level.hole.Name}') is not a hole of this level");
        // Runs for cups as well as targets: a cup may go without rings, but any it has must fit
        // the scoring.
        CheckRings(root, level, problems);
        if (level.skillshotTarget)
        {
            // A target takes no ball: a trigger or a magnet would swallow every shot that reaches the rings.
            foreach (var hole in holes.Where(h => h.GameObject.GetComponents<Collider>().Any(c => c.IsTrigger)))
                problems.Add($"the skillshot target '{hole.Name}' has a trigger collider: a target takes no ball (remove it, or clear Level.skillshotTarget for a cup)");
            foreach (var magnet in root.GetComponentsInChildren<HoleMagnet>(includeInactive: true))
                problems.Add($"the skillshot level has a Game.Match.HoleMagnet ('{magnet.Name}'): it would pull every ball off the rings into the target");
            // Has to leave here, since the tests below would demand the very trigger and magnet
            // just refused.
            return;
        }
        foreach (var hole in holes)
        {
            if (!hole.GameObject.GetComponents<Collider>().Any(c => c.IsTrigger))
                problems.Add($"the hole '{hole.Name}' has no trigger collider: balls could never score");
        }

        var magnets = root.GetComponentsInChildren<HoleMagnet>(includeInactive: true);
        if (magnets.Count == 0)
            problems.Add("the level has no Game.Match.HoleMagnet around its cup");
        var magnetLayer = root.Engine.Layers.NameToLayer("HoleMagnet");
        foreach (var magnet in magnets)
        {
            if (magnet.GameObject.Layer != magnetLayer)
                problems.Add($"the magnet '{magnet.Name}' is on layer {magnet.GameObject.Layer}, not \"HoleMagnet\" (the AI's sight tests skip that layer)");
            if (!magnet.GameObject.GetComponents<SphereCollider>().Any(c => c.IsTrigger))
                problems.Add($"the magnet '{magnet.Name}' has no sphere trigger: its reach is that volume");
            // The mask holds one bit per layer, and layer 3 is 1 << 3 = 8: a mask of 8 or 12
            // includes the balls, a mask of 4 does not.
            if ((magnet.ballLayer.Value & (1 << BallColliderLayer)) == 0)
                problems.Add($"the magnet '{magnet.Name}' does not act on layer {BallColliderLayer} (ball colliders): set HoleMagnet.ballLayer");
            // The distance is held against attractionRadius, the authored reach, not against the
            // size of the trigger sphere. Without a hole reference there is nothing to measure
            // from, and CheckHole has already said so.
            if (level.hole is { } hole && Vector3.Distance(magnet.Transform.Position, hole.Transform.Position) > magnet.attractionRadius)
                problems.Add($"the magnet '{magnet.Name}' is {Vector3.Distance(magnet.Transform.Position, hole.Transform.Position):0.##} from the hole, beyond its reach of {magnet.attractionRadius}");
        }
    }

    /// <summary>A resting ball's centre over the ground: its radius.</summary>
    public const float BallRestHeight = 0.15f;

    /// <summary>How far a ring's edge may lie from the radius of its points.</summary>
    public const float RingTolerance = 0.002f;

    /// <summary>
    /// The painted rings round a hole: on a skillshot target one flat, unlit disc per scoring ring, centred on the
    /// hole, whose edge lies where its points end, so what the player sees is what the shot scores.
    /// </summary>
    private static void CheckRings(GameObject root, Level level, List<string> problems)
    {
        var rings = root.GetComponentsInChildren<SkillshotRing>(includeInactive: true);
        if (rings.Count == 0)
        {
            if (level.skillshotTarget)
                problems.Add($"the skillshot target has no Game.Match.SkillshotRing: paint one ring for each of {string.Join(", ", GameUpdateSkillshotGameModeSystem.ScoringRings.Select(r => r.Points))} points");
            return;
        }
        var centre = level.GetHolePosition();
        foreach (var (radius, points) in GameUpdateSkillshotGameModeSystem.ScoringRings)
        {
            // A ring is recognised by its points alone, so two rings with the same points are
            // ambiguous and neither is measured.
            var matching = rings.Where(r => r.points == points).ToList();
            if (matching.Count != 1)
            {
                problems.Add($"the level paints {matching.Count} rings of {points} points; it needs exactly one, of radius {radius}");
                continue;
            }
            var ring = matching[0];
            // Sideways the ring may be off by 0.001, in height by 0.02 around the target's height
            // less the ball's radius: for a target at height 1.15 the ring must lie between 0.98
            // and 1.02.
            var position = ring.Transform.Position;
            // The target marks where a resting ball's centre lies, a ball's radius over the painted green.
            if (Vector2.Distance(new(position.X, position.Z), new(centre.X, centre.Z)) > 0.001f || MathF.Abs(position.Y - (centre.Y - BallRestHeight)) > 0.02f)
                problems.Add($"the ring '{ring.Name}' lies at {position}; it must lie on the green under the target at {centre}, {BallRestHeight} below it");
            if (ring.GetComponent<Runtime.Rendering.MeshFilter>()?.SharedMesh is not { } mesh)
            {
                problems.Add($"the ring '{ring.Name}' has no mesh to show it");
                continue;
            }
            // Extents are half sizes, so multiplied by the world scale they give the radius
            // directly: a disc with extents of 0.5 at scale 2 has radius 1. Both axes are
            // measured, so an oval ring fails even when one of them is right.
            var scale = ring.Transform.LossyScale;
            var extents = mesh.Bounds.Extents;
            var (across, along) = (extents.X * scale.X, extents.Z * scale.Z);
            if (MathF.Abs(across - radius) > RingTolerance || MathF.Abs(along - radius) > RingTolerance)
                problems.Add($"the ring '{ring.Name}' of {points} points is {across:0.###} by {along:0.###} in radius; it must be {radius}, where its points end");
            // The extent is half the thickness, so up to 0.02 in all passes; the message doubles
            // it to show the full thickness.
            if (extents.Y * scale.Y > 0.01f)
                problems.Add($"the ring '{ring.Name}' is {2 * extents.Y * scale.Y:0.###} thick: rings are painted flat, and a ball must roll over them");
            if (ring.GetComponent<Collider>() is not null)
                problems.Add($"the ring '{ring.Name}' has a collider: rings are paint, and a ball must roll over them");
            // At least one material is required and each must exist and be unlit; the length is
            // tested first because All is true for an empty array.
            if (ring.GetComponent<Runtime.Rendering.MeshRenderer>()?.SharedMaterials is not { Length: > 0 } materials || !materials.All(m => m is { IsUnlit: true }))
                problems.Add($"the ring '{ring.Name}' needs unlit materials: the baked shade of the green must not change its colour");
        }
        // The loop above goes by the scoring table, so it never meets a ring whose points are not
        // in it; this pass names those.
        foreach (var extra in rings.Where(r => GameUpdateSkillshotGameModeSystem.ScoringRings.All(s => s.Points != r.points)))
            problems.Add($"the ring '{extra.Name}' is of {extra.points} points, which no shot scores");
    }

    private static void CheckLayers(GameObject root, List<string> problems)
    {
        var layers = root.Engine.Layers;
        var water = layers.NameToLayer("Water");
        // Two layers belong to balls: the fixed one of their colliders and the one found by the
        // name "Ball". Level geometry on either would be mistaken for a ball, for instance by the
        // magnet's mask.
        var ballLayers = new[] { BallColliderLayer, layers.NameToLayer("Ball") };
        foreach (var collider in root.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            var go = collider.GameObject;
            // Tag and layer are tested in both directions, here for the tag without the layer and
            // next for the layer without the tag, so a border set up only halfway is caught either
            // way.
            if (go.Tag == BorderTag && go.Layer != BorderLayer)
                problems.Add($"the border '{go.Name}' is on layer {go.Layer}, not {BorderLayer}: it would not sound or bounce as a border");
            if (go.Layer == BorderLayer && go.Tag != BorderTag)
                problems.Add($"'{go.Name}' is on the border layer {BorderLayer} but tagged \"{go.Tag}\", not \"{BorderTag}\"");
            if (go.Layer == water && collider.IsTrigger)
                problems.Add($"the water '{go.Name}' is a trigger; water is a solid surface so a ball touching it is reset");
            if (ballLayers.Contains(go.Layer))
                problems.Add($"'{go.Name}' of the level is on a ball layer ({go.Layer}); balls are not part of a level");
        }
    }

    private static void CheckGraph(AiLevelGraphData? graph, List<string> problems)
    {
        if (graph is null)
        {
            problems.Add("Level.levelZoneGraph is missing: give it at least an empty graph");
            return;
        }
        // All ids are collected before any link is looked at, because a zone may link to one that
        // comes later in the list. Add returns false for an id already present, which is how a
        // duplicate is found.
        var ids = new HashSet<int>();
        foreach (var node in graph.nodes)
        {
            if (node is null)
                problems.Add("the zone graph holds an empty node");
            else if (!ids.Add(node.id))
                problems.Add($"the zone graph has two zones with id {node.id}: ids must be unique");
        }
        foreach (var node in graph.nodes.Where(n => n is not null))
        {
            foreach (var link in node.neighbors)
            {
                if (link is not null && !ids.Contains(link.neighborId))
                    problems.Add($"zone {node.id} connects to zone {link.neighborId}, which the graph does not have");
            }
        }
        // Only a surplus is reported here; a graph with zones but no hole zone is left to
        // CheckZones, which also works from the first hole zone alone.
        var holeZones = graph.nodes.Count(n => n is not null && n.levelElementType == LevelElementType.Hole);
        if (holeZones > 1)
            problems.Add($"the zone graph has {holeZones} hole zones; only the first would count");
    }
}
