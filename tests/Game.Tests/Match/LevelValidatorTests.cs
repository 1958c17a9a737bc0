/*
 * Proves that the level validator notices each listed mistake and stays silent on sound levels.
 * The constructor loads a fresh test course for every case; a theory then looks up a fault by
 * name, first checks that the level is clean, applies the fault and searches the new report for
 * the expected words. A second table does the same for a skillshot target level. The remaining
 * tests cover a root without a level, a valid zone graph and the rule that only target levels need
 * rings.
 */
using System.Numerics;
using Game.Match;
using Game.Match.AI;
using Runtime;
using Runtime.Content;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Tests.Match;

/// <summary>Each fault a level author can make, done to a copy of the test course, is reported by the validator.</summary>
[Collection("Engine")]
public sealed class LevelValidatorTests : IDisposable
{
    private readonly Engine engine;
    /// <summary>
    /// The instance the faults are applied to. Since xUnit makes a new test object for each case,
    /// one fault can never leak into the next, and a fault may destroy or move whatever it likes.
    /// </summary>
    private readonly GameObject root;
    private readonly Level level;

    public LevelValidatorTests()
    {
        engine = RepositoryContent.Engine(out _);
        root = engine.Resources.Load<Template>("Levels/TestCourse")!.Instantiate();
        engine.Frame(0.02f);
        level = root.GetComponent<Level>()!;
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Links to the neighbours are all of the Forward kind. The centre is left at its default, so a
    /// zone of type Hole made here is not at the cup; use HoleZone when the graph should pass.
    /// </summary>
    private static AiZoneNode Zone(int id, LevelElementType type = LevelElementType.None, params int[] neighbours) => new()
    {
        id = id,
        levelElementType = type,
        neighbors = neighbours.Select(n => new AiZoneConnection { neighborId = n, connectionType = ConnectionType.Forward }).ToList(),
    };

    /// <summary>
    /// Maps a case name to the change that causes the fault and a fragment of the message it must
    /// produce. The table is static, so each change receives the test object and works on that
    /// case's level. Several changes rely on the course as it ships: six spawns, a MovingBlock with
    /// four waypoints and an empty zone graph. Removing waypoint 1, for example, leaves the pausing
    /// waypoint 0 followed by one somewhere else, and as a mover goes on from the next waypoint
    /// after a pause, the block would jump.
    /// </summary>
    private static readonly Dictionary<string, (Action<LevelValidatorTests> Break, string Reported)> Faults = new()
    {
        ["five spawns"] = (t => t.level.spawnTransforms.RemoveAt(5), "holds 5 spawn points"),
        ["an empty spawn entry"] = (t => t.level.spawnTransforms[2] = null!, "spawnTransforms[2] is empty"),
        ["a spawn beside the course"] = (t => t.level.spawnTransforms[1].Position = new Vector3(40f, 0.15f, 40f), "spawn point 1 ('Spawn1') at"),
        ["a spawn over the water"] = (t => t.level.spawnTransforms[3].Position = t.root.Transform.Find("Water")!.Position + new Vector3(0f, 0.15f, 0f), "not on the course"),
        ["a spawn inside an obstacle"] = (t => t.level.spawnTransforms[2].Position = t.root.Transform.Find("RotatingBar")!.Position + new Vector3(0f, 0.15f, 0f), "lies inside 'RotatingBar'"),
        ["two spawns on one spot"] = (t => t.level.spawnTransforms[4].Position = t.level.spawnTransforms[0].Position, "spawn points 0 and 4 are 0 apart"),
        ["a spawn outside the level"] = (t => t.level.spawnTransforms[0] = new GameObject("Stray").Transform, "is not part of the level"),
        ["no hole"] = (t => t.level.hole = null, "Level.hole is empty"),
        ["a hole of another level"] = (t => t.level.hole = new GameObject("Other").AddComponent<Hole>(), "is not a hole of this level"),
        ["a hole without a trigger"] = (t => t.level.hole!.GetComponent<BoxCollider>()!.IsTrigger = false, "has no trigger collider"),
        ["a second hole"] = (t => t.root.Transform.Find("Start")!.GameObject.AddComponent<Hole>(), "holds 2 Game.Match.Hole components"),
        ["a magnet off its layer"] = (t => t.Magnet().GameObject.Layer = 0, "not \"HoleMagnet\""),
        ["a magnet blind to balls"] = (t => t.Magnet().ballLayer = new LayerMask(1 << 10), "does not act on layer 3"),
        ["a magnet away from the hole"] = (t => t.Magnet().Transform.Position += new Vector3(3f, 0f, 0f), "beyond its reach"),
        ["a border off layer 8"] = (t => t.FirstBorder().Layer = 9, "not 8"),
        ["an untagged border"] = (t => t.FirstBorder().Tag = "Untagged", "tagged \"Untagged\""),
        ["water as a trigger"] = (t => t.root.GetComponentsInChildren<Collider>().First(c => c.GameObject.Layer == 4).IsTrigger = true, "water"),
        ["a ball left in the level"] = (t => t.AddChild("Stray ball", 3).AddComponent<SphereCollider>(), "on a ball layer (3)"),
        ["two zones with one id"] = (t => t.level.levelZoneGraph.nodes.AddRange([Zone(1), Zone(1)]), "two zones with id 1"),
        ["a connection to no zone"] = (t => t.level.levelZoneGraph.nodes.AddRange([Zone(1, LevelElementType.None, 2, 7), Zone(2)]), "zone 1 connects to zone 7"),
        ["two hole zones"] = (t => t.level.levelZoneGraph.nodes.AddRange([Zone(1, LevelElementType.Hole), Zone(2, LevelElementType.Hole)]), "2 hole zones"),
        ["no graph"] = (t => t.level.levelZoneGraph = null!, "levelZoneGraph is missing"),
        ["no hole zone"] = (t => t.level.levelZoneGraph.nodes.AddRange([Zone(1, LevelElementType.Ramp)]), "has no hole zone"),
        ["a hole zone away from the hole"] = (t => t.level.levelZoneGraph.nodes.Add(Zone(1, LevelElementType.Hole)), "is centred"),
        ["a zone cut off from the hole"] = (t => t.level.levelZoneGraph.nodes.AddRange([t.HoleZone(1), Zone(2), Zone(3, LevelElementType.None, 1)]), "zone 2 does not reach the hole zone"),
        ["a zone point off the course"] = (t => t.level.levelZoneGraph.nodes.AddRange([t.HoleZone(1), t.Point(Zone(2, LevelElementType.None, 1), new Vector3(40f, 0f, 40f))]), "candidate point 0 of zone 2"),
        ["an obstacle zone without its obstacle"] = (t => t.level.levelZoneGraph.nodes.AddRange([t.HoleZone(1), Zone(2, LevelElementType.MovingObstacle, 1)]), "names no obstacle"),
        ["an obstacle that never clears the way"] = (t => t.BlockZone(clear: false), "never clears the way"),
        ["a path of one waypoint"] = (t => t.Block().waypoints.RemoveRange(1, 3), "has 1 waypoints"),
        ["a pause followed by a waypoint elsewhere"] = (t => t.Block().waypoints.RemoveAt(1), "waypoint 0 of 'MovingBlock' pauses"),
        ["a moving obstacle on Default"] = (t => t.Block().GameObject.Layer = 0, "moves with 'MovingBlock'"),
        ["a hiding collider on Default"] = (t => { var go = t.AddChild("Tree", 0); go.Tag = LevelValidator.HideFromCameraTag; go.AddComponent<BoxCollider>(); }, "tagged \"HideFromCamera\""),
        ["a teleporter target over nothing"] = (t => { var go = t.AddChild("Pad", 9); go.AddComponent<BoxCollider>().IsTrigger = true; go.AddComponent<Teleporter>().targetPoint = t.AddChild("Far", 0).Transform; go.GetComponent<Teleporter>()!.targetPoint!.Position = new Vector3(40f, 0f, 40f); }, "is not over the course"),
        ["a wind zone without its box"] = (t => t.AddChild("Wind", 9).AddComponent<WindStepZone>(), "has no box trigger"),
        ["a cannon without slots"] = (t => t.AddChild("Cannon", 9).AddComponent<Cannon>(), "needs slots"),
        ["a cannon nothing feeds"] = (t => { var c = t.AddChild("Cannon", 9).AddComponent<Cannon>(); c.slots = [t.AddChild("Slot", 9).Transform]; c.firePoint = t.AddChild("Muzzle", 9).Transform; }, "no CannonTrigger"),
        ["no catch floor"] = (t => GameObject.Destroy(t.root.Transform.Find("CatchFloor")!.GameObject), "no collider on \"Default\" lies below"),
        ["a lightmap entry past the textures"] = (t => t.level.templateLightmapData!.m_RendererInfo[0].lightmapIndex = 3, "uses lightmap 3, but the level has 1 lightmap textures"),
        ["a lightmap that did not load"] = (t => t.level.templateLightmapData!.m_Lightmaps[0] = null!, "and that one did not load"),
        ["a lightmap placement outside the atlas"] = (t => t.level.templateLightmapData!.m_RendererInfo[1].lightmapOffsetScale = new Vector4(0.5f, 0.1f, 0.6f, 0f), "has scale and offset"),
        ["a negative lightmap offset"] = (t => t.level.templateLightmapData!.m_RendererInfo[2].lightmapOffsetScale = new Vector4(0.1f, 0.1f, -0.01f, 0f), "must lie in [0, 1]"),
        ["a lightmap entry without its renderer"] = (t => t.level.templateLightmapData!.m_RendererInfo[0].renderer = null, "m_RendererInfo[0] names no renderer of the level"),
        ["a border moved since the bake"] = (t => t.root.Transform.Find("Start/Border Left")!.Position += new Vector3(0f, 0f, 0.01f), "changed since its lightmaps were baked"),
        ["a static piece added since the bake"] = (t => PrimitiveObjects.Create(PrimitiveType.Cube, "Rock").Transform.SetParent(t.root.Transform, false), "changed since its lightmaps were baked"),
        ["lightmaps without their bake record"] = (t => GameObject.Destroy(t.root.GetComponent<LightmapBakeInfo>()), "no Game.Match.LightmapBakeInfo"),
    };

    /// <summary>
    /// Only the names become theory data: xUnit can serialise strings and list each as its own
    /// case, which it cannot do with delegates. The test fetches the change from the table by name.
    /// </summary>
    public static TheoryData<string> FaultNames() => new(Faults.Keys);

    /// <summary>
    /// The centre is given in the root's local space, taken from the real hole, so the zone meets
    /// the rule that a hole zone is centred on the cup. Faults that need an otherwise sound graph
    /// start from it.
    /// </summary>
    private AiZoneNode HoleZone(int id) => new() { id = id, levelElementType = LevelElementType.Hole, centerPosition = root.Transform.InverseTransformPoint(level.hole!.Transform.Position) };

    /// <summary>
    /// Changes the node it is given and returns the same one, so that a zone with a candidate point
    /// can be written inline in a list.
    /// </summary>
    private AiZoneNode Point(AiZoneNode node, Vector3 point)
    {
        node.availablePositions.Add(point);
        return node;
    }

    /// <summary>
    /// Takes the first mover found in the level; the faults that use it expect 'MovingBlock'.
    /// </summary>
    private MovingObject Block() => root.GetComponentInChildren<MovingObject>()!;

    /// <summary>
    /// Builds a graph that is sound but for the block's waypoints: zone 2 leads to hole zone 1,
    /// stands at the block and names it as its obstacle. With clear set to false, the one thing
    /// left to report is that the way never opens.
    /// </summary>
    private void BlockZone(bool clear)
    {
        foreach (var point in Block().waypoints)
            point.moveAvailable = clear;
        // The phases were built with the old flags, so they are built again after the waypoints
        // change.
        Block().BuildPhases();
        var zone = Zone(2, LevelElementType.MovingObstacle, 1);
        zone.centerPosition = root.Transform.InverseTransformPoint(Block().Transform.Position);
        zone.dynamicObstacle = Block();
        level.levelZoneGraph.nodes.AddRange([HoleZone(1), zone]);
    }

    /// <summary>
    /// Single throws if the course has no magnet or more than one, so a changed course fails here
    /// and not with a puzzling report.
    /// </summary>
    private HoleMagnet Magnet() => root.GetComponentsInChildren<HoleMagnet>().Single();

    /// <summary>
    /// Finds the border by its tag, so a fault that changes the tag can find it only once; both
    /// border faults make a single change.
    /// </summary>
    private GameObject FirstBorder() => root.GetComponentsInChildren<Collider>().First(c => c.GameObject.Tag == LevelValidator.BorderTag).GameObject;

    private GameObject AddChild(string name, int layer)
    {
        // The object hangs below the root, as the validator looks at the level's own tree, and
        // keeps a local position of zero, which puts it at the root's origin.
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(root.Transform, false);
        return go;
    }

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_broken_level_is_reported_with_what_to_fix(string fault)
    {
        // A level that already had problems could contain the expected words by accident. Starting
        // from an empty report ties the message to the fault.
        Assert.Empty(LevelValidator.Validate(root));
        var (breakIt, reported) = Faults[fault];
        breakIt(this);
        var problems = LevelValidator.Validate(root);
        // One fault may break several rules; an untagged border, for instance, may draw more than
        // one message. So the report has to contain the expected one, not consist of it, and a
        // failure prints all that was found.
        Assert.True(problems.Any(p => p.Contains(reported, StringComparison.Ordinal)),
            $"expected a problem containing \"{reported}\", got: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void A_root_without_a_level_is_reported_alone()
    {
        var bare = new GameObject("Bare");
        // The whole list is compared, so the missing level must be the only message: the later
        // checks have nothing to work on and must not add any.
        Assert.Equal(["the root 'Bare' carries 0 Game.Match.Level components; it needs exactly one"], LevelValidator.Validate(bare));
    }

    [Fact]
    public void A_graph_with_unique_ids_and_known_neighbours_passes()
    {
        var hole = HoleZone(2);
        hole.neighbors.Add(new AiZoneConnection { neighborId = 1, connectionType = ConnectionType.Backward });
        // Zone 1 leads to hole zone 2, which links back, so a loop is allowed. Zone 3 combines
        // Hole with Ramp and keeps the default centre, yet passes: it counts neither as a second
        // hole zone nor as one away from the cup.
        level.levelZoneGraph.nodes.AddRange([Zone(1, LevelElementType.Ramp, 2), hole, Zone(3, LevelElementType.Hole | LevelElementType.Ramp, 2)]);
        // Reaches the hole in two steps, 4 to 3 to 2, and names the block with the waypoints it
        // ships with, which do clear the way at some time. Compare BlockZone, which takes that
        // away.
        var block = Zone(4, LevelElementType.MovingObstacle, 3);
        block.centerPosition = root.Transform.InverseTransformPoint(Block().Transform.Position);
        block.dynamicObstacle = Block();
        level.levelZoneGraph.nodes.Add(block);
        // A teleporter's pad: the ball is carried on, so its zone reaches the hole by a shortcut alone.
        var pad = Zone(5);
        pad.neighbors.Add(new AiZoneConnection { neighborId = 1, connectionType = ConnectionType.Shortcut });
        level.levelZoneGraph.nodes.Add(pad);
        Assert.Empty(LevelValidator.Validate(root));
    }

    /// <summary>
    /// Works like the table above, but each change receives the root of the target level, because
    /// that level is loaded by the test and is not the one held in the fields. The size fault shows
    /// how the figures in a message come about: a ring of radius 0.171 scaled by 1.1 measures
    /// 0.188.
    /// </summary>
    private static readonly Dictionary<string, (Action<GameObject> Break, string Reported)> TargetFaults = new()
    {
        ["a trigger on the target"] = (t => t.GetComponentInChildren<Hole>()!.GameObject.AddComponent<SphereCollider>().IsTrigger = true, "has a trigger collider: a target takes no ball"),
        ["a magnet by the target"] = (t => t.GetComponentInChildren<Hole>()!.GameObject.AddComponent<HoleMagnet>(), "would pull every ball off the rings"),
        ["a ring missing"] = (t => GameObject.Destroy(Ring(t, 300).GameObject), "paints 0 rings of 300 points"),
        ["a ring of the wrong size"] = (t => Ring(t, 400).Transform.LocalScale = new Vector3(1.1f, 1f, 1.1f), "of 400 points is 0.188 by 0.188 in radius; it must be 0.171"),
        ["a ring off centre"] = (t => Ring(t, 100).Transform.Position += new Vector3(0.01f, 0f, 0f), "it must lie on the green under the target"),
        ["a ring floating at the ball's height"] = (t => Ring(t, 200).Transform.Position += new Vector3(0f, 0.15f, 0f), "it must lie on the green under the target"),
        ["a lit ring"] = (t => Ring(t, 500).GetComponent<MeshRenderer>()!.SharedMaterials = [new Material("Standard")], "needs unlit materials"),
        ["a ring a ball bumps into"] = (t => Ring(t, 500).GameObject.AddComponent<BoxCollider>(), "has a collider"),
        ["a ring no shot scores"] = (t => Ring(t, 500).points = 250, "of 250 points, which no shot scores"),
    };

    /// <summary>
    /// Names only, for the same reason as FaultNames.
    /// </summary>
    public static TheoryData<string> TargetFaultNames() => new(TargetFaults.Keys);

    /// <summary>
    /// Finds a ring by its points, and throws unless exactly one has them. The fault that sets a
    /// ring to 250 points therefore looks it up as 500 first.
    /// </summary>
    private static SkillshotRing Ring(GameObject target, int points) => target.GetComponentsInChildren<SkillshotRing>().Single(r => r.points == points);

    [Theory]
    [MemberData(nameof(TargetFaultNames))]
    public void A_broken_skillshot_target_is_reported_with_what_to_fix(string fault)
    {
        var target = engine.Resources.Load<Template>("Levels/ForestSkillshot01")!.Instantiate();
        // The test course from the constructor is still in the scene at the origin. Moving the
        // target 50 away before the frame runs keeps the two levels' colliders from overlapping
        // while the target is checked.
        target.Transform.Position = new Vector3(50f, 0f, 0f);
        engine.Frame(0.02f);
        // The target has to be clean at its new place too, which also shows that the checks do not
        // depend on a level standing at the origin.
        Assert.Empty(LevelValidator.Validate(target));
        var (breakIt, reported) = TargetFaults[fault];
        breakIt(target);
        var problems = LevelValidator.Validate(target);
        Assert.True(problems.Any(p => p.Contains(reported, StringComparison.Ordinal)),
            $"expected a problem containing \"{reported}\", got: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void A_cup_level_need_paint_no_rings_but_a_target_level_does()
    {
        // The same root is checked twice with only the flag changed in between, so the flag alone
        // decides whether rings are required. The second search is for one message, since turning
        // a cup level into a target may bring up others, such as its trigger or magnet.
        Assert.DoesNotContain(LevelValidator.Validate(root), p => p.Contains("SkillshotRing", StringComparison.Ordinal));
        level.skillshotTarget = true;
        Assert.Contains(LevelValidator.Validate(root), p => p.Contains("the skillshot target has no Game.Match.SkillshotRing", StringComparison.Ordinal));
    }
}
