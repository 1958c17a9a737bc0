/*
 * Tests the wait, screenshot and quit lines of input scripts, both through whole headless runs and
 * by polling a parsed script directly. Run writes the script text to a file and plays it. Waits
 * answers the script's questions from a table of conditions, and Presses adds a probe that records
 * in which frame each press arrives. Conditions have to be in the table before the script reaches
 * their wait.
 */
using Runtime.Hosting;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.Time;

namespace Runtime.Tests.Hosting;

/// <summary>Waits in input scripts: frames after a wait count from where it ended, and a wait that runs out fails the run.</summary>
[Collection("Engine")]
public sealed class InputScriptWaitTests : IDisposable
{
    /// <summary>
    /// The engine's time and the waits' deadlines both run on this clock, so a limit of 2 s
    /// corresponds to a number of frames.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    private readonly Engine engine;
    private readonly StringWriter output = new();
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-waits-").FullName;
    private readonly Waits waits = new();

    public InputScriptWaitTests() => engine = new Engine(new EngineOptions { Clock = clock });

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Frames_after_a_wait_count_from_the_frame_it_ended_and_events_before_it_play_first()
    {
        var presses = Presses(out var updates);
        // Looks at the live update count, so the wait ends because of what the game has done and
        // not after a set number of polls.
        waits.Conditions["state"] = _ => updates() >= 9;
        waits.Conditions["window"] = _ => true;

        var code = Run("1 down 10 10\n2 up 10 10\nwait state MainState\n1 down 20 20\n3 up 20 20\nwait window MainWindow 5\n2 down 30 30\n", frames: 20);

        Assert.Equal(HostExitCode.Ok, code);
        // The first wait is asked from frame 3 on; the ninth update is in frame 9, so frame 10's poll ends it and
        // its "1" is frame 11, its "3" frame 13. The second wait is asked in frame 14 and ends there: "2" is frame 16.
        Assert.Equal(["1 down 10", "2 up 10", "11 down 20", "13 up 20", "16 down 30"], presses);
        // Each wait is begun once, however many frames it is then polled. The limit of 5 on the
        // second is not part of the name.
        Assert.Equal(["state MainState", "window MainWindow"], waits.Asked);
    }

    [Fact]
    public void A_wait_that_runs_out_of_real_time_fails_the_run_with_its_line()
    {
        waits.Conditions["event"] = _ => false;

        var code = Run("1 down 1 1\n# the menu never comes\nwait event game_completed 2\n1 up 1 1\n", frames: 600);

        Assert.Equal(HostExitCode.Failed, code);
        Assert.Contains(":3: 'wait event game_completed' was not met within 2 s of real time", output.ToString());
        // 2 s of frames of 1/60 s on the engine's clock, not the 600 frames asked.
        Assert.InRange(engine.Time.FrameCount, 120, 125);
    }

    [Theory]
    [InlineData("1 down 1 1\nwait event game_completed 2\n", HostExitCode.Failed)]
    [InlineData("wait event game_completed 2\n1 up 1 1\n", HostExitCode.Failed)]
    [InlineData("1 down 1 1\n90 up 1 1\n", HostExitCode.Ok)]
    public void Frames_spent_waiting_do_not_use_up_the_run_so_an_unmet_wait_fails_by_its_deadline(string text, int expected)
    {
        waits.Conditions["event"] = _ => false;

        // The wait needs about 120 frames to run out and the run has only 30, so the failures show
        // that waiting frames are not charged to it. In the last case a plain event beyond the
        // final frame, 90 against 30, is not an error.
        var code = Run(text, frames: 30);

        Assert.Equal(expected, code);
        if (expected == HostExitCode.Failed)
            Assert.Contains("'wait event game_completed' was not met within 2 s", output.ToString());
    }

    [Fact]
    public void A_wait_longer_than_the_frames_is_followed_by_all_of_them()
    {
        // Only the update counter is wanted here; the list of presses is ignored.
        Presses(out var updates);
        waits.Conditions["state"] = _ => updates() >= 100;

        var code = Run("wait state Main\n", frames: 30);

        Assert.Equal(HostExitCode.Ok, code);
        // The wait holds for about 100 frames, which do not count; the 30 asked come after it.
        Assert.InRange(engine.Time.FrameCount, 128, 131);
    }

    [Theory]
    [InlineData("wait planet Mars\n", "the kind is unknown")]
    [InlineData("wait state MainState\n", "this run has no game to ask")]
    public void A_wait_nothing_can_answer_fails_at_once(string text, string why)
    {
        // For the unknown kind there is someone to ask, but Conditions has no entry and Begin
        // returns null. For the state wait ScriptWaits itself is null. The two give different
        // messages.
        var code = Run(text, frames: 10, answered: text.Contains("planet"));

        Assert.Equal(HostExitCode.Failed, code);
        Assert.Contains(why, output.ToString());
    }

    [Theory]
    [InlineData("wait state\n", 1)]
    [InlineData("1 down 1 1\nwait state Main soon\n", 2)]
    [InlineData("wait event x 0\n", 1)]
    public void A_malformed_wait_names_its_line(string text, int line)
    {
        // The cases are a missing name, a limit that is not a number, and a limit of zero. All are
        // refused while parsing, before any frame.
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "first-launch.txt"));
        Assert.Contains($"first-launch.txt:{line}", error.Message);
    }

    [Fact]
    public void The_played_line_marks_the_frame_to_capture()
    {
        var script = InputScript.Parse("1 down 5 5\n\n3 move 6 6\nwait state A\n2 up 6 6\n");
        script.Attach(clock, waits);
        // Set after Attach and still in time, because Begin looks up the kind only when the script
        // gets to the wait.
        waits.Conditions["state"] = _ => true;
        var events = new List<InputEvent>();

        var lines = new List<int>();
        for (var frame = 1; frame <= 8; frame++)
        {
            script.Poll(frame, events);
            lines.Add(script.LastPlayedLine);
        }

        Assert.Equal([1, 1, 3, 3, 3, 5, 5, 5], lines);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void Screenshot_and_quit_lines_reach_the_host_once_in_their_frame_and_quit_ends_the_run_there()
    {
        var script = InputScript.Parse("wait state A\n2 screenshot menu.png\n3 screenshot settings.png\n4 quit\n");
        script.Attach(clock, waits);
        waits.Conditions["state"] = _ => true;
        var taken = new List<string>();
        for (var frame = 1; frame <= 6 && !script.QuitRequested; frame++)
        {
            script.Poll(frame, []);
            // Taking the actions also empties them, so each is seen once. A quit has no argument,
            // and the trim removes the space left behind it.
            taken.AddRange(script.TakeActions().Select(a => $"{frame} {a.Kind} {a.Argument}".TrimEnd()));
        }
        // The empty part before the wait takes frame 1, the wait ends in frame 2, so "2" is frame 4.
        Assert.Equal(["4 screenshot menu.png", "5 screenshot settings.png", "6 quit"], taken);
        Assert.Empty(script.TakeActions());

        // Headless, the run stops at the quit line however many frames it was given, and says why it took no picture.
        var code = Run("1 screenshot a.png\n2 quit\n", frames: 500);
        Assert.Equal(HostExitCode.Ok, code);
        Assert.Contains("No picture for 'screenshot a.png' (line 1)", output.ToString());
        Assert.InRange(engine.Time.FrameCount, 1, 5);
    }

    [Theory]
    [InlineData("1 screenshot\n")]
    [InlineData("1 screenshot menu.jpg\n")]
    [InlineData("1 quit now\n")]
    public void A_malformed_host_action_names_its_line(string text)
    {
        // The cases are a screenshot without a file name, one with a .jpg name, and a quit with an
        // extra word.
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text, "menu-tour.txt"));
        Assert.Contains("menu-tour.txt:1", error.Message);
    }

    private int Run(string text, int frames, bool answered = true)
    {
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, text);
        return new HeadlessHost().Run(engine, new HostOptions
        {
            Frames = frames,
            InputScriptPath = path,
            ScriptWaits = answered ? waits : null,
            Output = output,
        });
    }

    /// <summary>
    /// Has to be called before Run, so that the probe is there from frame 1. The list and the
    /// counter stay live and go on changing as frames are played.
    /// </summary>
    private List<string> Presses(out Func<int> updates)
    {
        var seen = new List<string>();
        // A local holds the count because a lambda can't capture an out parameter.
        var count = 0;
        updates = () => count;
        new GameObject("probe").AddComponent<Probe>().OnUpdate = () =>
        {
            count++;
            var input = engine.Input;
            if (input.GetMouseButtonDown(0))
                seen.Add($"{engine.Time.FrameCount} down {input.MousePosition.X}");
            if (input.GetMouseButtonUp(0))
                seen.Add($"{engine.Time.FrameCount} up {input.MousePosition.X}");
        };
        return seen;
    }

    private sealed class Waits : IScriptWaits
    {
        public Dictionary<string, Func<string, bool>> Conditions { get; } = new();

        public List<string> Asked { get; } = [];

        /// <summary>
        /// Notes the question before looking it up, so a kind with no condition is listed too. Null
        /// means that nothing can answer; otherwise the returned test is run again on later polls
        /// until it is true.
        /// </summary>
        public Func<bool>? Begin(string kind, string name)
        {
            Asked.Add($"{kind} {name}");
            return Conditions.TryGetValue(kind, out var test) ? () => test(name) : null;
        }
    }

    private sealed class Probe : Component
    {
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
