/*
 * Records a match with ReplayService, plays it back on a second engine and compares where the
 * balls end up; two more tests cover a replay that does not fit the match and the sampling of
 * snapshots. Rig() builds each engine from the same seed, bot settings and round times, and
 * Config() switches the service between recording and playback before the match starts. Play()
 * runs the same scripted match in both modes, so its two results can be compared ball by ball.
 * Only the recording's text and name pass from the first engine to the second.
 */
using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.Input;
using Runtime.Scenes;
using Veltrane;

namespace Game.Tests.Match;

/// <summary>Recording a match and playing it back on a fresh engine.</summary>
[Collection("Engine")]
public sealed class ReplayTests
{
    private const string ShortRounds = """{ "roundTime": 6, "shortRoundTime": 3, "availableArenas": [ { "ArenaId": "TestArena" } ] }""";

    /// <summary>
    /// One row covers trophies from 0 to 100000, so bots in that range share the same settings. The
    /// PerBot lists have two entries, matching the two bots of the three-player match in Play.
    /// </summary>
    private static string AiNode => """
        "AiGameplayConfig": { "aiParamsDefault": {
          "difficultyPerTrophiesData": [ { "trophiesRange": { "X": 0, "Y": 100000 }, "aimDeviationMinMax": { "X": 2, "Y": 6 }, "maxLosingLeadForDeviation": 5, "lookAheadZonesMinMax": { "X": 1, "Y": 2 } } ],
          "moveDelayPerTrophiesData": [ { "trophiesRange": { "X": 0, "Y": 100000 }, "aimDurationIfAnyInHoleMinMax": { "X": 0.3, "Y": 0.6 },
            "reactionTimePerBotMinMax": [{ "X": 0.2, "Y": 0.5 }, { "X": 0.3, "Y": 0.7 }], "aimDurationPerBotMinMax": [{ "X": 0.3, "Y": 0.6 }, { "X": 0.2, "Y": 0.5 }] } ],
          "powerPerDistance": [ { "distanceMinMax": { "X": 0, "Y": 1000 }, "powerMinMax": { "X": 0.2, "Y": 0.5 } } ] } }
        """;

    /// <summary>
    /// The fixed seed gives each rig the same random start, so a recording and its playback do not
    /// differ by chance from the outset.
    /// </summary>
    private static MatchRig Rig() => new([typeof(FakeMatchmakingService)], nodes: AiNode, gameModes: MatchRig.GameModes(ShortRounds), seed: 7);

    /// <summary>
    /// Call it after the rig is built, as the service comes from the running Core, and before the
    /// match starts. Snapshots are off by default here; the test that needs them turns them on
    /// afterwards.
    /// </summary>
    private static ReplayConfig Config(MatchRig rig, bool record, string current = "")
    {
        var config = Core.GetService<ReplayService>()!.replayConfig!;
        config.replayEnabled = true;
        config.recordMode = record;
        config.snapshotsEnabled = false;
        config.inputReplayEnabled = true;
        config.currentReplay = current;
        return config;
    }

    /// <summary>Plays two rounds; the local player shoots at fixed frames. Returns every ball's position at each round's end.</summary>
    private static void Send(MatchRig rig, InputEvent e)
    {
        // Each event gets a frame of its own, so a test can count input samples per event.
        rig.Engine.Input.Inject(e);
        rig.Frames(1);
    }

    private static List<Vector3[]> Play(MatchRig rig)
    {
        var ends = new List<Vector3[]>();
        // Registered before the start so that the first round's end is not missed. ToArray stores
        // the positions at that moment, before the next round moves the balls.
        rig.Bus.Register<GameFinishRoundEvent>(_ => ends.Add(rig.Balls.GetBallControllers().Select(b => b.Transform.Position).ToArray()));
        rig.Start(players: 3, rounds: 2, bots: true);
        for (var round = 0; round < 2; round++)
        {
            rig.UntilRound(round);
            // The cap of 200 frames leaves room for both shots, and the loop ends early if the
            // round does. The rest of the round is left to Until below.
            for (var frame = 0; frame < 200 && rig.State.gameState == GameState.ROUND_IN_PROGRESS; frame++)
            {
                // The frames and the power are the same in both runs. During playback these shots
                // are the live input that must have no effect.
                if (frame is 20 or 140)
                    rig.Shot(0, power: 0.45f);
                rig.Frames(1);
            }
            rig.Until(() => ends.Count == round + 1, $"the end of round {round}", 20f);
        }
        // Returns only when the game is finished, because the caller reads the saved recording
        // straight afterwards.
        rig.Until(() => rig.State.gameState == GameState.GAME_FINISHED, "the game's end", 10f);
        return ends;
    }

    [Fact]
    public void A_recorded_match_replays_on_a_fresh_engine_to_the_same_ball_positions_and_live_shots_move_nothing()
    {
        // Declared outside the using blocks because they carry the first run's results past the
        // disposal of its rig.
        string file;
        ReplayData recording;
        List<Vector3[]> recorded;
        using (var rig = Rig())
        {
            var config = Config(rig, record: true);
            recorded = Play(rig);
            recording = config.replayDatas.Single();
            Assert.StartsWith("Replay_", recording.name, StringComparison.Ordinal);
            Assert.Equal(2, recording.replayRoundDatas.Count);
            Assert.All(recording.replayRoundDatas, r => Assert.Equal(3, r.ballsStartPositions.Count));
            // Two local turns per round, one for each scripted shot, at frames 20 and 140.
            Assert.All(recording.replayRoundDatas, r => Assert.Equal(2, r.playerTurns.Count));
            // Shots are stamped with the round's physics time at which they act: the start of a fixed step.
            Assert.All(recording.replayRoundDatas.SelectMany(r => r.playerTurns.Concat(r.opponentsTurns)),
                t => Assert.True(Math.Abs(t.timestamp / 0.02 - Math.Round(t.timestamp / 0.02)) < 0.005, $"turn at {t.timestamp} s is between steps"));
            // Bot shots have to be in the recording too, or playback could not move their balls.
            Assert.Contains(recording.replayRoundDatas[0].opponentsTurns, t => t.playerId != 0);
            file = Path.Combine(rig.Game.Engine.Storage.PersistentDataPath, ReplayFiles.Folder, recording.name + ".json");
            Assert.True(File.Exists(file));
            // From here the variable holds the file's text instead of its path, read while the
            // first rig is still alive.
            file = File.ReadAllText(file);
        }

        using (var rig = Rig())
        {
            // A new run finds the recording on the device.
            var folder = Path.Combine(rig.Game.Engine.Storage.PersistentDataPath, ReplayFiles.Folder);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, recording.name + ".json"), file);
            var service = Core.GetService<ReplayService>()!;
            // The service was already running before the file was written, so it is restarted to
            // read the folder again.
            service.Deinitialize();
            service.Initialize();
            Config(rig, record: false, current: recording.name);
            // The recording object is never handed to this engine, so finding it by name shows
            // that it was loaded from the file.
            Assert.NotNull(service.GetReplayData(recording.name));

            var replayed = Play(rig);
            Assert.Equal(recorded.Count, replayed.Count);
            // Compared by round and then by ball, in the order the ball controllers are listed.
            // The tolerance of 0.0001 allows for float noise and no more.
            for (var round = 0; round < recorded.Count; round++)
                for (var ball = 0; ball < 3; ball++)
                    Assert.True(Vector3.Distance(recorded[round][ball], replayed[round][ball]) < 1e-4f,
                        $"round {round} ball {ball}: recorded {recorded[round][ball]}, replayed {replayed[round][ball]}");
            // The scripted shots were fired again but moved nothing: twice the shot would have put the ball elsewhere.
        }
    }

    [Fact]
    public void A_replay_a_round_short_is_refused_with_its_gap_and_the_match_is_played_live()
    {
        using var rig = Rig();
        var config = Config(rig, record: false, current: "Short");
        // Three start positions fit the three players, so the replay falls short only in its
        // rounds: one record for a match of two.
        config.replayDatas.Add(new ReplayData { name = "Short", replayRoundDatas = [new ReplayRoundData { levelId = "Level1", ballsStartPositions = [Vector3.Zero, Vector3.Zero, Vector3.Zero] }] });
        rig.Start(players: 3, rounds: 2);
        rig.UntilRound(0);
        Assert.Contains(rig.Game.Log.Errors, e => e.Contains("Replay 'Short' cannot be played: it has 1 round records for 2 rounds", StringComparison.Ordinal));
        var ball = rig.Balls.GetBallController(0)!;
        // Taken before the shot, so the distance below measures what the live shot did. During
        // playback the same call would move nothing.
        var start = ball.Transform.Position;
        rig.Shot(0, power: 1f);
        rig.Frames(20);
        Assert.True(Vector3.Distance(start, ball.Transform.Position) > 0.05f, "a live shot should move the ball");
    }

    [Fact]
    public void Snapshots_every_third_step_with_interval_2_and_input_samples_while_dragging_and_once_after()
    {
        using var rig = Rig();
        var config = Config(rig, record: true);
        config.snapshotsEnabled = true;
        // The interval counts the steps skipped between two snapshots: after one, two steps pass
        // and the third is recorded. With steps of 0.02 s that gives 0, 0.06, 0.12 and 0.18.
        config.snapRecordFrameInterval = 2;
        config.recordInputInterval = 0.015f;
        // The drag below starts from the ball's position on screen, so the scene gets a main
        // camera before the match starts.
        var camera = new GameObject("Camera") { Tag = Runtime.Rendering.Camera.MainCameraTag }.AddComponent<Runtime.Rendering.Camera>();
        camera.Transform.Position = new Vector3(0, 3, -5);
        rig.Start(players: 2, rounds: 1, playerViews: true);
        rig.UntilRound(0);
        var replay = rig.Container.GetReference<ReplayController>(rig.Cascade)!;
        var round = replay.ReplayData!.replayRoundDatas[0];
        var input = rig.Container.GetReference<GameplayPlayerInputData>(rig.Cascade)!;
        rig.Frames(30);
        // Rounded to four places, so that float noise in the timestamps does not fail the
        // comparison.
        Assert.Equal([0.0, 0.06, 0.12, 0.18], round.movementSnapshots.Take(4).Select(s => Math.Round(s.timestamp, 4)));
        Assert.All(round.movementSnapshots, s => Assert.Equal(2, s.ballStates.Count));
        // Until both flags are set the input does not accept an aim, and the press below would not
        // start a drag.
        rig.Until(() => input.CanPutt && input.CanPreparePutt, "the first round's aim");

        // With nobody dragging, ten frames must add no input samples.
        var idle = round.inputSnapshots.Count;
        rig.Frames(10);
        Assert.Equal(idle, round.inputSnapshots.Count);
        // A real pull on the ball, held for ten frames and let go where it started (too weak to shoot).
        var ball = new Vector2(input.BallOnScreenPosition.X, input.BallOnScreenPosition.Y);
        Send(rig, InputEvent.Down(ball.X, ball.Y, 0));
        Assert.True(input.IsDragging);
        // Counted after the press, so whatever the press itself recorded is left out and the ten
        // moves account for exactly ten more.
        var dragging = round.inputSnapshots.Count;
        for (var step = 1; step <= 10; step++)
            Send(rig, InputEvent.Move(ball.X, ball.Y - step));
        Assert.Equal(dragging + 10, round.inputSnapshots.Count);
        Send(rig, InputEvent.Up(ball.X, ball.Y, 0));
        rig.Frames(10);
        // Two more: the release, and the next frame, where the input allows the aim again.
        Assert.Equal(dragging + 12, round.inputSnapshots.Count);
        // The last sample must show the drag as ended, otherwise the recording would stop with the
        // ball still being pulled.
        Assert.False(round.inputSnapshots[^1].inputData.IsDragging);
    }
}
