/*
 * Drives the clock, scoreboard and pull-handle views frame by frame and checks the text, colours,
 * scales and sounds they produce. The constructor registers one shared state object in a container
 * under a context key, and the clock and scoreboard are initialised with that same pair, so a test
 * changes the state and then runs a frame to see the effect. The pull handle takes its input
 * object directly instead. Core.Audio is static, so it is swapped for a recorder here and put back
 * in Dispose. The helpers at the end assemble each view from bare game objects, wiring its fields
 * before Initialize.
 */
using System.Numerics;
using Game.Match;
using Runtime;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.DIContainer;
using UI.Windows;
using Veltrane;
using Veltrane.Audio;

namespace Game.Tests.Match.Shot;

/// <summary>The HUD's round clock, scoreboard and shot gauge, built in code on a headless engine.</summary>
[Collection("Engine")]
public sealed class HudViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// constructor creates its first GameObject.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly DIContainer container;
    private readonly GameplayStateData state = new() { gameState = GameState.ROUND_IN_PROGRESS };
    private readonly object context = new();
    private readonly RecordingAudio audio;
    /// <summary>
    /// Read in a field initialiser, which runs before the constructor replaces the static service;
    /// reading it later would capture the recorder instead.
    /// </summary>
    private readonly IAudioService? previousAudio = Core.Audio;

    public HudViewTests()
    {
        container = new GameObject("Container").AddComponent<DIContainer>();
        container.Register(state, context);
        (Core.Audio, audio) = RecordingAudio.Create();
    }

    /// <summary>
    /// The audio service is static and would outlive this test, so later tests would keep playing
    /// into this recorder if it were not restored.
    /// </summary>
    public void Dispose()
    {
        Core.Audio = previousAudio;
        engine.Dispose();
    }

    /// <summary>
    /// The timer is rounded to whole seconds with ties going to the even number, so 4.5 shows 4
    /// while 5.5 shows 6. A negative timer shows zero rather than a minus sign.
    /// </summary>
    [Theory]
    [InlineData(60f, "01:00")]
    [InlineData(4.5f, "00:04")]
    [InlineData(5.5f, "00:06")]
    [InlineData(-3f, "00:00")]
    public void The_clock_shows_minutes_and_seconds_rounding_halves_to_even(float timer, string shown)
    {
        var view = Timer(out _);
        state.roundTimer = timer;

        Frame();

        Assert.Equal(shown, view.TimerText);
    }

    [Fact]
    public void The_clock_turns_red_at_five_seconds_and_ticks_once_per_shown_second()
    {
        var view = Timer(out var label);
        var ticks = new List<string>();
        // Steps one sixtieth of a second at a time, matching the length of Frame, and runs on past
        // zero so that an extra tick below zero would show up in the list.
        for (state.roundTimer = 7f; state.roundTimer > -0.6f; state.roundTimer -= 1f / 60f)
        {
            Frame();
            // A grown record means a sound was played in this frame, so the text shown at that
            // moment is noted. Two sounds for one second would add a repeated text and fail the
            // comparison below.
            if (audio.Played.Count > ticks.Count)
                ticks.Add(view.TimerText);
            // Above 5.5 the rounded value is still 6 or more, so the red colour may not have
            // started yet.
            if (state.roundTimer > 5.5f)
                Assert.Equal(view.normalTextColor, label.Color);
        }

        Assert.Equal(view.timesUpTimerColor, label.Color);
        Assert.Equal(["00:05", "00:04", "00:03", "00:02", "00:01", "00:00"], ticks);
        Assert.All(audio.Played, key => Assert.Equal("timer", key));
    }

    /// <summary>
    /// Six lines are built for three players: a score of 0 becomes a dash, and the three lines left
    /// over are deactivated. The first entry is the player and takes the player's name colour; the
    /// others take the opponents' colour.
    /// </summary>
    [Fact]
    public void Scoreboard_lines_show_a_dash_before_a_first_stroke_the_hole_mark_and_hide_beyond_the_players()
    {
        var scores = Scoreboard(lines: 6);

        scores.SetPlayersScores(
        [
            new SimplePlayerScoreData { playerName = "Me", score = 2, isBallInHole = true, isPlayer = true },
            new SimplePlayerScoreData { playerName = "Bot 1", score = 3 },
            new SimplePlayerScoreData { playerName = "Bot 2", score = 0 },
        ]);
        scores.SetPlayerPlaceLabel(2);

        var lines = scores.playersScoresViews;
        Assert.Equal(["2", "3", "-"], lines.Take(3).Select(l => l.ScoreText));
        Assert.Equal([true, false, false], lines.Take(3).Select(l => l.IsInHoleShown));
        Assert.Equal(lines[0].playerNameColor, lines[0].nameLabel!.Color);
        Assert.Equal(lines[1].opponentsNameColor, lines[1].nameLabel!.Color);
        Assert.Equal([true, true, true, false, false, false], lines.Select(l => l.GameObject.ActiveSelf));
        Assert.Equal("2.", scores.PlaceText);
    }

    [Fact]
    public void Showing_a_shown_list_does_not_restart_its_fold_and_folding_in_hides_it_at_the_end()
    {
        var scores = Scoreboard(lines: 1);
        var root = scores.playersScoresViewsObject!;

        scores.EnablePlayersScoreList(true, instant: false);
        // Six frames are a tenth of a second, which catches the list while it is still unfolding.
        Frames(6);
        var midway = root.LocalScale.Y;
        var fold = scores.FoldTween;
        scores.EnablePlayersScoreList(true, instant: false);

        // Identity of the tween object is what proves that the repeated call left the running fold
        // alone; a restarted fold would be a new object.
        Assert.Same(fold, scores.FoldTween);
        // The upper bound lies above 1, so a fold that overshoots its full size on the way still
        // passes.
        Assert.InRange(midway, 0.01f, 1.2f);
        Frames(30);
        Assert.Equal(1f, root.LocalScale.Y, 3);
        scores.EnablePlayersScoreList(false, instant: false);
        Frames(30);
        Assert.False(root.GameObject.ActiveSelf);
        Assert.False(scores.IsPlayersScoresListEnabled);
    }

    [Fact]
    public void The_pull_handle_is_held_on_the_full_power_circle_and_coloured_only_from_the_minimum_power()
    {
        var input = new GameplayPlayerInputData { CanPutt = true, CanPreparePutt = true, IsDragging = true, MaxPowerLength = 172.8f, BallOnScreenPosition = new Vector3(640, 360, 5) };
        var pitcher = Pitcher();
        pitcher.Initialize(input);

        // The pointer is 260 pixels below the ball, past the 172.8 limit, so the handle stops at y
        // = 360 - 172.8 = 187.2.
        input.CurrentMousePosition = new Vector3(640, 100, 0);
        input.CurrentPower = 1f;
        input.IsMinPower = true;
        Frame();
        Assert.Equal(new Vector2(640, 360 - 172.8f), pitcher.HandleScreenPosition);
        Assert.Equal(pitcher.puttChargeColor.Evaluate(1f), pitcher.HandleColor);

        // Only 30 pixels away, so the handle sits exactly under the pointer. The power is about
        // 0.17, but with IsMinPower false the colour is still taken from the start of the
        // gradient.
        input.CurrentMousePosition = new Vector3(640, 330, 0);
        input.CurrentPower = 30f / 172.8f;
        input.IsMinPower = false;
        Frame();
        Assert.Equal(new Vector2(640, 330), pitcher.HandleScreenPosition);
        Assert.Equal(pitcher.puttChargeColor.Evaluate(0f), pitcher.HandleColor);
    }

    /// <summary>
    /// The size runs from 200 to 370 pixels with the power clamped to 1: 0.5 gives 200 + 170 * 0.5
    /// = 285, and 1.7 gives 370. Dividing by the screen ratio of 0.5 then doubles it, so 285
    /// becomes a scale of 570.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 200f)]
    [InlineData(0.5f, true, 285f)]
    [InlineData(1.7f, true, 370f)]
    public void The_glow_grows_with_the_clamped_power_over_the_view_s_share_of_the_screen_and_takes_the_handle_s_colour(float power, bool minPower, float pixels)
    {
        var input = new GameplayPlayerInputData { CanPutt = true, CanPreparePutt = true, IsDragging = true, MaxPowerLength = 172.8f, BallOnScreenPosition = new Vector3(640, 360, 5) };
        var pitcher = Pitcher();
        // Half the 1280 by 720 screen in both directions, which yields the ratio of 0.5 checked
        // below.
        pitcher.pitcherViewRect!.SizeDelta = new Vector2(640, 360);
        var glow = GameObject.CreateUI("Glow");
        glow.Transform.SetParent(pitcher.Transform, false);
        pitcher.pullHandlerParticle = glow.AddComponent<ParticleSystem>();
        pitcher.pullHandlerUIParticle = glow.AddComponent<UIParticle>();
        pitcher.Initialize(input);
        Assert.Equal(0.5f, pitcher.ScreenRatio, 3);

        input.CurrentMousePosition = new Vector3(640, 300, 0);
        input.CurrentPower = power;
        input.IsMinPower = minPower;
        Frame();

        Assert.Equal(new Vector3(pixels / 0.5f, pixels / 0.5f, 1f), pitcher.pullHandlerUIParticle.Scale);
        Assert.Equal(pitcher.puttChargeColor.Evaluate(minPower ? power : 0f), pitcher.pullHandlerParticle.startColor);
        Assert.True(pitcher.pullHandlerParticle.IsEmitting);

        input.IsDragging = false;
        Frame();
        Assert.False(pitcher.pullHandlerParticle.IsPlaying);
    }

    private GameRoundTimerView Timer(out Label label)
    {
        var go = new GameObject("Timer");
        label = go.AddComponent<Label>();
        var view = go.AddComponent<GameRoundTimerView>();
        view.timerLabel = label;
        view.Initialize(container, context);
        return view;
    }

    /// <summary>
    /// Builds a list root with the given number of score lines under it, so scaling or hiding the
    /// root affects them together.
    /// </summary>
    private GamePlayersScoresView Scoreboard(int lines)
    {
        var go = new GameObject("Scores");
        var scores = go.AddComponent<GamePlayersScoresView>();
        var root = new GameObject("List");
        root.Transform.SetParent(go.Transform, false);
        scores.playersScoresViewsObject = root.Transform;
        for (var i = 0; i < lines; i++)
        {
            var line = new GameObject("Line " + i).AddComponent<GameSimplePlayerScoreView>();
            line.Transform.SetParent(root.Transform, false);
            line.nameLabel = line.GameObject.AddComponent<Label>();
            var hole = new GameObject("Hole");
            hole.Transform.SetParent(line.Transform, false);
            // Starts hidden, so a mark seen later can only have been switched on by the view.
            hole.SetActive(false);
            line.inHoleSprite = hole;
            scores.playersScoresViews.Add(line);
        }
        scores.Initialize(container, context);
        return scores;
    }

    private GamePitcherView Pitcher()
    {
        var view = GameObject.CreateUI("Pitcher").AddComponent<GamePitcherView>();
        view.pitcherViewRect = view.GameObject.RectTransform;
        // The two ends differ in colour, so the tests can tell an evaluation at 0 from one at 1.
        view.puttChargeColor = new Gradient([new(Color.Green, 0f), new(Color.Red, 1f)], [new(1f, 0f)]);
        return view;
    }

    private void Frame() => engine.Frame(1f / 60f);

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    /// <summary>An audio service that records the keys played; every other member does nothing.</summary>
    private class RecordingAudio : System.Reflection.DispatchProxy
    {
        public List<string> Played { get; } = new();

        /// <summary>
        /// The generated proxy is a single object that implements the interface and also derives
        /// from this class, so both halves of the pair are the same instance. DispatchProxy needs
        /// to derive from this class, which is why it cannot be sealed.
        /// </summary>
        public static (IAudioService Service, RecordingAudio Record) Create()
        {
            var service = Create<IAudioService, RecordingAudio>();
            return (service, (RecordingAudio)(object)service);
        }

        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            if (method?.Name == nameof(IAudioService.Play) && args is [string key, ..])
                Played.Add(key);
            // A value type needs a boxed default because null cannot be unboxed into it. Void also
            // counts as a value type in reflection but cannot be instantiated, hence its
            // exclusion.
            return method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }
}
