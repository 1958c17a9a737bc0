/*
 * Checks the planner's decisions one at a time, without a real course or physics. The constructor
 * builds a match of one human (id 0) and one bot (id 1) plus a chain of zones, and SetParams hands
 * both to the planner through Configure. Tests then edit the shared zones, state or fake rays and
 * call a planner method directly. Zone edits made after Configure have to take effect, so the
 * planner must keep reading the same node objects. Where a test needs an exact result, the
 * configured minimum and maximum are equal, which leaves nothing to the random draw.
 */
using System.Numerics;
using Game.Match;
using Game.Match.AI;
using Project.Services;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tests.Support;

namespace Game.Tests.Match.AI;

/// <summary>The shot planner on a six-zone straight course (zone i centred at z = 5i, zone 5 the hole) with a fake line of sight.</summary>
[Collection("Engine")]
public sealed class AiShotPlannerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is bound before the first
    /// GameObject is created there.
    /// </summary>
    private readonly BoundEngine bound = new(folder => BoundEngine.Options(folder, seed: 11));
    private readonly GameplayStateData state = new() { gameState = GameState.ROUND_IN_PROGRESS, playersCount = 2 };
    private readonly GameplayAiDataDataHolder aiData = new();
    private readonly FakeRays rays = new();
    private readonly GameAiPrepareToShotReactSystem planner;

    public AiShotPlannerTests()
    {
        var root = new GameObject("Match");
        planner = new GameAiPrepareToShotReactSystem(root.AddComponent<EventBus>(), root.AddComponent<DIContainer>(), new object()) { RayTester = rays };
        for (var id = 0; id < 2; id++)
        {
            var player = new GameplayPlayerData { playerID = id, isAI = id > 0 };
            state.AddPlayerData(player);
            var rounds = new GameplayPlayerRoundsData { playerID = id };
            // One round entry per player is enough because the current round index stays 0; the
            // deviation test writes its stroke counts into these entries.
            rounds.AddPlayerRoundData(new GameplayPlayerRoundData());
            state.AddPlayerRoundsData(rounds);
        }
        state.playerData = state.playersData[0];
        state.playerRoundsData = state.playersRoundsData[0];
        state.currentRoundIndex = 0;
        for (var i = 0; i < 6; i++)
        {
            var node = new AiZoneNode { id = i, centerPosition = new Vector3(0f, 0f, 5f * i), availablePositions = [new(0.5f, 0f, 5f * i), new(-0.5f, 0f, 5f * i)] };
            if (i < 5)
                node.neighbors.Add(new AiZoneConnection { neighborId = i + 1, connectionType = ConnectionType.Forward });
            if (i > 0)
                node.neighbors.Add(new AiZoneConnection { neighborId = i - 1, connectionType = ConnectionType.Backward });
            aiData.orderedZoneNodes.Add(node);
            aiData.aiZoneNodes[i] = node;
        }
        // These two links are traps for the look-ahead: a shortcut that skips zones 1 to 3, and a
        // forward link to an id that no zone has.
        Zone(0).neighbors.Add(new AiZoneConnection { neighborId = 4, connectionType = ConnectionType.Shortcut });
        Zone(1).neighbors.Add(new AiZoneConnection { neighborId = 99, connectionType = ConnectionType.Forward });
        Zone(5).levelElementType = LevelElementType.Hole;
        SetParams(lookAhead: new Vector2(1, 1));
    }

    public void Dispose() => bound.Dispose();

    private AiZoneNode Zone(int id) => aiData.aiZoneNodes[id];

    /// <summary>
    /// Replaces the whole parameter set and configures the planner again, so calling it a second
    /// time in a test discards the constructor's values. The trophy count of 100 falls inside the
    /// only range. Distances between 0 and 5 give power 0.2 and those between 5 and 30 give 0.6. A
    /// lead of 0 turns the aim deviation off while strokes are level, since the bot's deficit of 0
    /// is not below 0.
    /// </summary>
    private void SetParams(Vector2 lookAhead, int lead = 3, Vector2? deviation = null)
    {
        aiData.aiGameplayData = new AiGameplayData
        {
            difficultyPerTrophiesData = [new DifficultyPerTrophiesData { trophiesRange = new(0, 1000), lookAheadZonesMinMax = lookAhead, maxLosingLeadForDeviation = lead, aimDeviationMinMax = deviation ?? new(10, 10) }],
            powerPerDistance = [new HitPowerData { distanceMinMax = new(0, 5), powerMinMax = new(0.2f, 0.2f) }, new HitPowerData { distanceMinMax = new(5, 30), powerMinMax = new(0.6f, 0.6f) }],
        };
        planner.Configure(state, aiData, new AiGameplayConfig(), trophies: 100);
    }

    /// <summary>
    /// The forward links form a single chain, so the number of collected zones equals the drawn
    /// depth. Bounds 2 and 4 give depths 2 and 3, while equal bounds give that value itself. A
    /// thousand draws make it practically certain that both depths turn up.
    /// </summary>
    [Theory]
    [InlineData(0, 1, new[] { 0 })]
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(2, 4, new[] { 2, 3 })]
    public void The_look_ahead_depth_is_drawn_with_the_upper_end_excluded(int min, int max, int[] depths)
    {
        SetParams(new Vector2(min, max));
        var seen = new HashSet<int>();
        for (var draw = 0; draw < 1000; draw++)
            seen.Add(planner.CollectNodesInDepthRange(Zone(0)).Count);
        Assert.Equal(depths, seen.Order());
    }

    [Fact]
    public void The_look_ahead_follows_forward_connections_to_known_zones_and_stops_behind_a_blocking_zone()
    {
        SetParams(new Vector2(3, 3));
        // The shortcut from zone 0 to zone 4, the backward links and the link to the unknown zone 99 are not followed.
        Assert.Equal([1, 2, 3], planner.CollectNodesInDepthRange(Zone(0)).Select(n => n.id));
        // The blocking zone itself stays a candidate; only the zones after it drop out, so depth 3
        // yields 1 and 2.
        Zone(2).levelElementType = LevelElementType.BlocksLookAhead;
        Assert.Equal([1, 2], planner.CollectNodesInDepthRange(Zone(0)).Select(n => n.id));
    }

    /// <summary>
    /// From zone 0 with depth 3 the candidates are zones 1 to 3, at z = 5, 10 and 15. The aim falls
    /// back from 15 to 10 when the farthest is hidden, and to the centre of the ball's own zone
    /// when nothing is visible.
    /// </summary>
    [Fact]
    public void The_bot_aims_at_the_farthest_zone_it_can_see_and_at_its_own_centre_when_all_are_blocked()
    {
        SetParams(new Vector2(3, 3), lead: 0);
        var bot = state.playersData[1];
        planner.PlanShot(bot, Vector3.Zero);
        Assert.Equal(15f, bot.aimPointPosition.Z);
        Assert.Equal(0.6f, bot.power);

        rays.Blocked = p => p.Z >= 15f;
        planner.PlanShot(bot, Vector3.Zero);
        Assert.Equal(10f, bot.aimPointPosition.Z);

        rays.Blocked = _ => true;
        // The ball stands 1 unit past the centre of zone 0, so the fallback shot goes backwards,
        // and its distance of 1 picks the 0.2 power. The exact direction holds only because the
        // lead of 0 keeps the deviation out.
        planner.PlanShot(bot, new Vector3(0f, 0f, 1f));
        Assert.Equal(Zone(0).centerPosition, bot.aimPointPosition);
        Assert.Equal(0.2f, bot.power);
        Assert.Equal(new Vector3(0f, 0f, -1f), bot.hitDirection);
        Assert.True(bot.hitBallPrepared);
    }

    [Fact]
    public void The_hole_zone_is_the_first_of_exactly_that_type_and_its_points_are_taken()
    {
        SetParams(new Vector2(2, 2), lead: 0);
        var bot = state.playersData[1];
        // A ball at z = 15 is in zone 3, so a depth of 2 reaches zones 4 and 5, and the hole zone
        // at z = 25 is the farthest.
        planner.PlanShot(bot, new Vector3(0f, 0f, 15f));
        Assert.Equal(25f, bot.aimPointPosition.Z);
        Assert.True(planner.TryGetHole(out var hole));
        Assert.Equal(5, hole);
        // The type is compared as a whole, not tested as a flag: Hole combined with Ramp no longer
        // counts, and the out value becomes -1.
        Zone(5).levelElementType = LevelElementType.Hole | LevelElementType.Ramp;
        Assert.False(planner.TryGetHole(out hole));
        Assert.Equal(-1, hole);
    }

    [Fact]
    public void Excluded_zones_are_never_the_balls_zone_unless_combined_with_another_flag()
    {
        // At z = 4.9 zone 1 is only 0.1 away. With it excluded, zone 0 at 4.9 wins narrowly over
        // zone 2 at 5.1.
        Zone(1).levelElementType = LevelElementType.ExcludeFromPathfinding;
        Assert.Equal(0, planner.FindClosestZoneId(new Vector3(0f, 0f, 4.9f)));
        Zone(1).levelElementType = LevelElementType.ExcludeFromPathfinding | LevelElementType.Ramp;
        Assert.Equal(1, planner.FindClosestZoneId(new Vector3(0f, 0f, 4.9f)));
    }

    /// <summary>
    /// With the ball on the candidate there is no direction to normalise, so the point has to be
    /// accepted before a ray is built. The blocked rays and the empty cast list show that none was
    /// asked for.
    /// </summary>
    [Fact]
    public void A_candidate_on_the_ball_is_taken_without_a_ray()
    {
        rays.Blocked = _ => true;
        Assert.Equal(Vector3.One, planner.GetPossibleTarget(Vector3.One, [Vector3.One], 0, false));
        Assert.Empty(rays.Casts);
    }

    [Fact]
    public void Without_a_zone_the_bot_aims_at_the_levels_hole_and_says_so()
    {
        var course = new GameObject("Course");
        var level = course.AddComponent<Level>();
        var cup = new GameObject("cup");
        cup.Transform.Position = new Vector3(3f, 0f, 40f);
        level.hole = cup.AddComponent<Hole>();
        // Zones are held both by id and in order, so both collections are emptied. The
        // closest-zone search then yields -1, which the aim point lookup answers with the hole's
        // position, an index of 0 and a warning.
        aiData.aiZoneNodes.Clear();
        aiData.orderedZoneNodes.Clear();
        planner.Configure(state, aiData, new AiGameplayConfig(), 100, new GameplayArenaLevelsData { currentLevel = level });
        Assert.Equal((0, new Vector3(3f, 0f, 40f)), planner.GetGraphAimPoint(planner.FindClosestZoneId(Vector3.Zero), Vector3.Zero));
        Assert.Contains(bound.Log.Warnings, w => w.Contains("Node ID -1 not found.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both ends of a power range are excluded. A distance of 5 therefore lies in neither 0 to 5
    /// nor 5 to 30, and 0 lies outside the first range, so both take the 0.5 fall-back.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 0.2f)]
    [InlineData(5f, 0.5f)]
    [InlineData(0f, 0.5f)]
    [InlineData(29.9f, 0.6f)]
    public void Power_comes_from_the_open_range_of_the_distance_else_a_half_with_an_error(float distance, float power)
    {
        Assert.Equal(power, planner.HitBallPower(distance));
        // No configured range gives 0.5, so that value identifies the fall-back, and the error
        // must be logged in exactly those cases.
        Assert.Equal(power == 0.5f, bound.Log.Errors.Any(e => e.Contains($"Distance: {distance} not handled!", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_ramp_target_gets_a_power_from_0_9_to_1_whatever_the_distance()
    {
        Zone(1).levelElementType = LevelElementType.Ramp;
        var bot = state.playersData[1];
        for (var i = 0; i < 50; i++)
        {
            // Resetting the power makes sure the value checked comes from this call and not from
            // the previous draw.
            bot.power = 0f;
            planner.ApplyLevelElementModifications(bot, 1);
            Assert.InRange(bot.power, 0.9f, 1f);
        }
    }

    [Fact]
    public void In_an_obstacle_zone_only_a_dynamic_obstacle_blocks_the_view_and_the_shot_waits_for_it()
    {
        var obstacle = new GameObject("Gate").AddComponent<FakeObstacle>();
        obstacle.Passable = 1.25f;
        Zone(1).levelElementType = LevelElementType.MovingObstacle;
        Zone(1).dynamicObstacle = obstacle;
        rays.Blocked = _ => true; // a wall everywhere
        // The fake reports a hit without an obstacle here, which stands for a static wall: zone 1
        // ignores it, while the ordinary zone 2 is hidden by it.
        Assert.NotNull(planner.FindTargetAtNode(Vector3.Zero, Zone(1)));
        Assert.Null(planner.FindTargetAtNode(Vector3.Zero, Zone(2)));

        rays.Obstacle = obstacle;
        Assert.Null(planner.FindTargetAtNode(Vector3.Zero, Zone(1)));
        obstacle.Ignore = true;
        Assert.NotNull(planner.FindTargetAtNode(Vector3.Zero, Zone(1)));

        // Moves the clock off zero, so a recorded start time can be told from the 0 that the call
        // for zone 2 writes back.
        bound.Engine.RunFrames(6, 0.5f);
        var bot = state.playersData[1];
        planner.ApplyLevelElementModifications(bot, 1);
        Assert.Equal((bound.Engine.Time.Time, 1.25f), (bot.obstacleDelayStartTime, bot.obstacleDelayDuration));
        planner.ApplyLevelElementModifications(bot, 2);
        Assert.Equal((0f, 0f), (bot.obstacleDelayStartTime, bot.obstacleDelayDuration));
    }

    /// <summary>
    /// The first number is the bot's strokes minus the player's. With a lead of 3, being 3 behind
    /// stops the deviation and 2 behind allows it. Once the player has holed out, 1 behind already
    /// stops it, while a bot one stroke ahead (1 against 2) still deviates.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false, false)]
    [InlineData(2, 0, false, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(-1, 2, true, true)]
    public void The_deviation_gate_spares_a_trailing_bot_and_one_behind_a_holed_out_player(int behind, int playerStrokes, bool playerInHole, bool deviates)
    {
        SetParams(new Vector2(1, 1), lead: 3);
        state.playersRoundsData[0].playerRoundsData[0].strokesNumber = playerStrokes;
        state.playersRoundsData[1].playerRoundsData[0].strokesNumber = playerStrokes + behind;
        state.playerData.isBallInHole = playerInHole;
        Assert.Equal(deviates, planner.CanApplyAimDeviation(1));
    }

    [Fact]
    public void A_deviation_turns_the_flat_direction_by_the_drawn_angle_either_way()
    {
        SetParams(new Vector2(1, 1), deviation: new Vector2(30, 30));
        var bot = state.playersData[1];
        var signs = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // The height of the offset is dropped, leaving (0, 0, 1) before the turn. Thirty
            // degrees either way gives Z of about 0.866 and X of plus or minus 0.5, and 40 draws
            // are enough to see both signs.
            planner.ApplyAimDeviation(bot, new Vector3(0f, 3f, 2f));
            Assert.Equal(1f, bot.hitDirection.Length(), 4);
            Assert.Equal(0f, bot.hitDirection.Y);
            Assert.Equal(MathF.Cos(MathF.PI / 6f), bot.hitDirection.Z, 4);
            signs.Add(Math.Sign(bot.hitDirection.X));
        }
        Assert.Equal([-1, 1], signs.Order());
    }

    [Theory]
    [InlineData(399, 0, true)]
    [InlineData(400, 1, true)]
    [InlineData(999, 1, true)]
    [InlineData(1000, 2, true)]
    [InlineData(-5, 2, false)]
    public void Trophies_on_a_bound_match_that_range_and_none_takes_the_last(int trophies, int index, bool matched)
    {
        var list = new List<DifficultyPerTrophiesData> { new() { trophiesRange = new(0, 399) }, new() { trophiesRange = new(400, 999) }, new() { trophiesRange = new(1000, 100000) } };
        // Trophies outside the ranges, such as -5, still return an entry, the last one; only the
        // out flag tells the caller that nothing matched.
        Assert.Same(list[index], GameAiPrepareToShotReactSystem.EntryForTrophies(list, e => e.trophiesRange, trophies, out var found));
        Assert.Equal(matched, found);
    }

    [Fact]
    public void Short_per_bot_lists_take_their_last_pair_once_said_and_empty_ones_the_defaults()
    {
        var config = new AiGameplayConfig();
        config.aiParamsDefault.moveDelayPerTrophiesData = [new MoveDelayPerTrophiesData { trophiesRange = new(0, 1000), reactionTimePerBotMinMax = [new(7, 7)], aimDurationPerBotMinMax = [] }];
        aiData.aiGameplayData = new AiGameplayData
        {
            moveDelayPerTrophiesData = [new MoveDelayPerTrophiesData { trophiesRange = new(0, 1000), reactionTimePerBotMinMax = [new(1, 1), new(2, 2)], aimDurationPerBotMinMax = [] }],
        };
        planner.Configure(state, aiData, config, 100);
        // Bots 5 and 3 lie beyond the two pairs and both get the last one, yet the log may hold
        // just one such warning across these calls.
        Assert.Equal(2f, planner.GetReactionTime(2));
        Assert.Equal(2f, planner.GetReactionTime(5));
        Assert.Equal(2f, planner.GetReactionTime(3));
        Assert.Single(bound.Log.Warnings, w => w.Contains("\"reactionTimePerBotMinMax\" has 2 pairs and none for bot", StringComparison.Ordinal));

        // The round's and the default's aim lists are both empty: 1-2 s, with the node named.
        Assert.InRange(planner.GetAimDuration(1), 1f, 2f);
        Assert.Contains(bound.Log.Errors, e => e.Contains("[AiGameplayConfig] \"aimDurationPerBotMinMax\" is empty", StringComparison.Ordinal));

        // The list is emptied in place without a new Configure, so the planner must look it up at
        // call time. The 7 comes from the default table's only pair.
        aiData.aiGameplayData.moveDelayPerTrophiesData[0].reactionTimePerBotMinMax = [];
        Assert.Equal(7f, planner.GetReactionTime(1));
    }

    /// <summary>
    /// Decides a hit from the ray's end point alone, so what lies along the way plays no part. The
    /// obstacle is reported only together with a hit; a hit with a null obstacle is a plain wall.
    /// </summary>
    private sealed class FakeRays : IAiRayTester
    {
        public Func<Vector3, bool> Blocked = _ => false;
        public AiDynamicObstacle? Obstacle;
        public List<(Vector3 origin, Vector3 end)> Casts { get; } = [];

        public bool Cast(Vector3 origin, Vector3 direction, float length, int layerMask, out AiDynamicObstacle? obstacle)
        {
            var end = origin + direction * length;
            Casts.Add((origin, end));
            var hit = Blocked(end);
            obstacle = hit ? Obstacle : null;
            return hit;
        }
    }
}

public sealed class FakeObstacle : AiDynamicObstacle
{
    public float Passable;
    public bool Ignore;

    public override float GetTimeUntilPassable() => Passable;

    public override bool IgnoreColision() => Ignore;
}
