/*
 * Checks how the match cascade orders events and commands inside a frame, and what its build and
 * tear-down leave behind. Most tests build a match step by step through MatchLifecycle, without
 * the opening sequence, so that they control when a round may start; the tear-down test plays a
 * full start instead. The object pool is tested on its own, with no cascade. The rig's container
 * is the shared registry: some entries are looked up under the cascade, others without an owner.
 */
using Game.Match;
using Game.Tests.Match.Support;
using Runtime.Scenes;
using Tarvik.Systems.Commands;

namespace Game.Tests.Match;

/// <summary>The match cascade's order within a frame, its one-time build and its tear-down.</summary>
[Collection("Engine")]
public sealed class MatchCascadeTests
{
    /// <summary>Fires a round start from its update, which the engine runs after the cascade's (it is created later).</summary>
    private sealed class LateFirer : Component
    {
        public Tarvik.EventBus.IEventBus? Bus;
        public bool Armed;

        protected override void Update()
        {
            if (!Armed)
                return;
            // Disarming comes before the fire, so one arming sends one event however many frames
            // follow.
            Armed = false;
            Bus!.Fire(new GameStartRoundEvent());
        }
    }

    private static MatchRig Rig() => new([typeof(FakeMatchmakingService)]);

    /// <summary>A match created and initialized, without its opening sequence.</summary>
    private static GameSystemsCascadeController Created(MatchRig rig, bool initialize = true)
    {
        var request = new Project.StartGameRequestEvent { PlayersCount = 2, RoundsCount = 2, ArenaId = MatchRig.ArenaId, gameMode = Project.Services.GameModesService.StandardMode };
        for (var i = 0; i < 2; i++)
            request.PlayersStartData.playersGameplayData.Add(new GameplayPlayerData { playerID = i, isAI = i > 0 });
        // The request is fired before the cascade exists; levels, ball controllers and the pool
        // are then registered, and initialization comes last, once they are in place.
        rig.Bus.Fire(request);
        var cascade = MatchLifecycle.CreateCascade(rig.Container);
        MatchLifecycle.RegisterLevels(rig.Container, cascade, MatchRig.Levels.Take(2));
        MatchLifecycle.CreateControllers(rig.Container, cascade, Enumerable.Range(0, 2).Select(MatchRig.BuildBall));
        MatchLifecycle.CreatePool(rig.Container);
        if (initialize)
            MatchLifecycle.Initialize(cascade);
        return cascade;
    }

    [Fact]
    public void An_event_a_command_fires_is_handled_in_its_frame_one_a_later_component_fires_in_the_next()
    {
        using var rig = Rig();
        var cascade = Created(rig);
        var state = rig.Container.GetReference<GameplayStateData>(cascade)!;
        // No opening sequence runs in this setup, so the test opens the command queue itself
        // before queuing the command.
        rig.Container.GetReference<CommandQueue>()!.IsOpened = true;
        MatchCommands.Queue(rig.Bus, new GameStartRoundCommand(rig.Bus, rig.Container, cascade));
        // One frame is enough for the command to run, its event to be handled and the index to go
        // from -1 to 0.
        rig.Frames(1);
        Assert.Equal((GameState.ROUND_IN_PROGRESS, 0), (state.gameState, state.currentRoundIndex));

        // Setting the state back by hand makes the next handled start visible both in the state
        // and in the round index.
        state.gameState = GameState.ROUND_READY;
        var firer = new GameObject("Late").AddComponent<LateFirer>();
        firer.Bus = rig.Bus;
        firer.Armed = true;
        rig.Frames(1);
        // The event was fired after the cascade's update in this frame, so nothing has changed
        // yet; the following frame picks it up.
        Assert.Equal((GameState.ROUND_READY, 0), (state.gameState, state.currentRoundIndex));
        rig.Frames(1);
        Assert.Equal((GameState.ROUND_IN_PROGRESS, 1), (state.gameState, state.currentRoundIndex));
        // Several starts in one frame start one round.
        state.gameState = GameState.ROUND_READY;
        rig.Bus.Fire(new GameStartRoundEvent());
        rig.Bus.Fire(new GameStartRoundEvent());
        rig.Frames(1);
        Assert.Equal(2, state.currentRoundIndex);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_second_initialize_builds_nothing_and_tearing_down_a_cascade_never_initialized_does_nothing()
    {
        using var rig = Rig();
        var cascade = Created(rig);
        var state = rig.Container.GetReference<GameplayStateData>(cascade);
        Assert.NotNull(state);
        // A rebuild would register a new state object, which the identity check below would catch.
        MatchLifecycle.Initialize(cascade);
        Assert.Same(state, rig.Container.GetReference<GameplayStateData>(cascade));
        Assert.Empty(rig.Errors);
        MatchLifecycle.TearDown(rig.Container, rig.Bus);

        // This cascade gets no Initialize call, so Deinitialize must leave its object alive.
        var idle = MatchLifecycle.CreateCascade(rig.Container);
        idle.Deinitialize();
        Assert.True(idle.GameObject.IsAlive);
        Assert.False(idle.IsInitialized);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void After_tear_down_nothing_of_the_match_stays_in_the_container_or_the_scene()
    {
        using var rig = Rig();
        rig.Start(players: 3, rounds: 2);
        rig.UntilRound(0);
        var cascade = rig.Cascade!;
        // The list is materialized before the tear-down, because afterwards the container returns
        // nothing for this cascade and a lazy query would come out empty.
        var matchObjects = rig.Container.GetReferences<Component>(cascade).Select(c => c.GameObject)
            .Concat(rig.Balls.ballControllers.Select(b => b.GameObject)).Append(cascade.GameObject).ToList();
        // Assert.All passes on an empty list, so finding the third player's ball proves that
        // objects were really collected.
        Assert.Contains(matchObjects, o => o.Name == "Ball 2");
        var pool = rig.Container.GetReference<GameplayObjectsPool>()!;

        MatchLifecycle.TearDown(rig.Container, rig.Bus);
        rig.Frames(1);
        Assert.All(matchObjects, o => Assert.False(o.IsAlive, o.Name));
        Assert.False(pool.Root.IsAlive);
        // Searching the scene by name also finds leftovers that were not in the collected list,
        // such as the pool's root or the course.
        foreach (var name in new[] { "GameplayControllers", GameplayObjectsPool.RootName, MatchLifecycle.CascadeTemplate, "Ball 0", "TestCourse" })
            Assert.Null(GameObject.Find(name));
        Assert.Null(rig.Container.GetReference<GameplayStateData>(cascade));
        Assert.Null(rig.Container.GetReference<GolfBallsController>(cascade));
        // The contexts holder and the pool are looked up without the cascade as owner, so the
        // cascade-wide check below would not cover them.
        Assert.Null(rig.Container.GetReference<GameplayContextsHolder>());
        Assert.Null(rig.Container.GetReference<GameplayObjectsPool>());
        Assert.Empty(rig.Container.GetReferences<object>(cascade));
        // A reactive system of the torn-down match no longer listens.
        rig.Bus.Fire(new GameStartRoundEvent());
        // An event may be handled only in the frame after it is fired, so a listener left behind
        // gets two frames to show itself.
        rig.Frames(2);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_pool_hands_out_pooled_objects_and_makes_a_new_one_for_a_destroyed_top()
    {
        using var rig = Rig();
        var pool = MatchLifecycle.CreatePool(rig.Container);
        const string path = "Windows/BlackWindow";
        pool.Preload(path);
        var first = pool.Pop(path)!;
        Assert.True(first.ActiveSelf);
        pool.Push(first, path);
        Assert.False(first.ActiveSelf);
        Assert.Same(first, pool.Pop(path));
        pool.Push(first, path);
        // The destroyed object is still the pool's top entry, so Pop has to notice that it is dead
        // and create another from the template.
        GameObject.Destroy(first);
        rig.Frames(1);
        var fresh = pool.Pop(path);
        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
        Assert.True(fresh!.IsAlive);
        Assert.Same(pool.Root.Transform, fresh.Transform.Parent);
        // An unknown template path gives null, not an exception.
        Assert.Null(pool.Pop("No/Such/Template"));
    }
}
