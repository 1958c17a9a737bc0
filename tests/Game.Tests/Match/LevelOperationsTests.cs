/*
 * Checks what a match asks of a level at run time: shuffled spawn positions, the hole's position
 * and the fallbacks when either is missing. Levels are built in code by Build, not loaded, and
 * Initialize must run before positions are asked for. Each test binds its own engine first, which
 * supplies both the log that is inspected and the generator used when Initialize is given none.
 */
using System.Numerics;
using Game.Match;
using Runtime.Scenes;
using Tests.Support;

namespace Game.Tests.Match;

[ParallelSafe]
public sealed class LevelOperationsTests
{
    /// <summary>
    /// The root stands at X = 100 so that world and local positions differ: spawn i is at local X =
    /// i but must be reported as 100 + i. The caller still has to call Initialize.
    /// </summary>
    private static Level Build(int spawns)
    {
        var root = new GameObject("Course") { };
        root.Transform.Position = new Vector3(100f, 0f, 0f);
        var level = root.AddComponent<Level>();
        for (var i = 0; i < spawns; i++)
        {
            var spawn = new GameObject("spawn" + i);
            spawn.Transform.SetParent(root.Transform, false);
            spawn.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            level.spawnTransforms.Add(spawn.Transform);
        }
        var hole = new GameObject("cup");
        hole.Transform.SetParent(root.Transform, false);
        hole.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        level.hole = hole.AddComponent<Hole>();
        return level;
    }

    [Fact]
    public void Spawn_points_are_the_placed_levels_shuffled_and_a_player_past_them_shares_one_instead_of_failing()
    {
        using var bound = new BoundEngine();
        var orders = new HashSet<string>();
        for (var run = 0; run < 20; run++)
        {
            var level = Build(4);
            level.Initialize();
            // Sorted before comparing, so this proves that no spawn is lost or repeated, while the
            // set of orders proves the shuffling. Four spawns have 24 orders, so 20 equal runs by
            // chance are out of the question.
            Assert.Equal([100f, 101f, 102f, 103f], level.spawnPositions.Select(p => p.X).Order());
            orders.Add(string.Join(",", Enumerable.Range(0, 4).Select(i => level.GetSpawnPosition(i).X)));
        }
        Assert.True(orders.Count > 1, "the spawn points were never shuffled");

        var small = Build(2);
        small.Initialize();
        // Player 3 is past the end of two spawns and must still get one of them, with an error in
        // the log.
        Assert.Contains(small.GetSpawnPosition(3), small.spawnPositions);
        Assert.Contains(bound.Log.Errors, e => e.Contains("has 2 spawn points and none for player 3", StringComparison.Ordinal));
        Assert.Equal(new Vector3(100f, 0f, 20f), small.GetHolePosition());
        Assert.Same(small.hole, small.GetHoleObject());

        var bare = Build(0);
        bare.hole = null;
        bare.Initialize();
        // Without spawn points the players start near the level's own origin, drawn anew each time, logged once.
        var points = Enumerable.Range(0, 5).Select(_ => bare.GetSpawnPosition(0) - bare.Transform.Position).ToList();
        // Fallback points are 1 above the origin and at most 0.15 from it sideways; the small
        // extra absorbs rounding.
        Assert.All(points, point => Assert.True(point.Y == 1f && new Vector2(point.X, point.Z).Length() <= 0.15f + 1e-5f, $"{point}"));
        Assert.True(points.Distinct().Count() > 1);
        Assert.Single(bound.Log.Errors, e => e.Contains("'Course' has no spawn points", StringComparison.Ordinal));
        // Without a hole the level answers with its own position.
        Assert.Equal(new Vector3(100f, 0f, 0f), bare.GetHolePosition());
        bare.SetActive(false);
        Assert.False(bare.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_match_generator_gives_the_same_spawn_order_for_its_seed_whatever_the_engine_drew_before()
    {
        using var bound = new BoundEngine();
        string Order(int seed, int drawsBefore)
        {
            // Moves the engine's generator on before the level is set up. If the shuffle drew from
            // it, the order would change with the number of draws.
            for (var i = 0; i < drawsBefore; i++)
                _ = bound.Engine.Random.Value;
            var level = Build(4);
            level.Initialize(new Random(seed));
            return string.Join(",", Enumerable.Range(0, 4).Select(i => level.GetSpawnPosition(i).X));
        }

        var first = Order(7, 0);
        Assert.All(new[] { 1, 5, 33 }, draws => Assert.Equal(first, Order(7, draws)));
        // A shuffle that ignored its generator would pass the check above, so different seeds must
        // also give different orders.
        Assert.True(Enumerable.Range(0, 10).Select(seed => Order(seed, 0)).Distinct().Count() > 1, "the seed never changed the order");
    }
}
