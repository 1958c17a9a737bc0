/*
 * Runs the headless host on a real engine and checks its exit code, its output and the number of
 * frames played. The runs end by frame count, by the game quitting, by a script line, or before
 * the first frame on a usage error. Most tests add a FrameCounter, which records updates, input
 * and application callbacks and can quit or throw at a chosen update. Run sends all output to one
 * shared writer that the tests search afterwards.
 */
using Runtime.Hosting;
using Runtime.Input;
using Runtime.Scenes;

namespace Runtime.Tests.Hosting;

[Collection("Engine")]
public sealed class HeadlessHostTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-host-").FullName;
    private readonly Engine engine;
    private readonly StringWriter output = new();

    public HeadlessHostTests() => engine = new Engine(new EngineOptions { PersistentDataRoot = folder });

    public void Dispose()
    {
        // The engine goes first, because its data lives in the folder deleted next. One test has
        // already disposed it by then, so a second call has to be harmless.
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_bounded_run_plays_exactly_its_frames()
    {
        var counter = new GameObject("counter").AddComponent<FrameCounter>();

        var code = Run(new HostOptions { Frames = 7 });

        Assert.Equal(HostExitCode.Ok, code);
        Assert.Equal(7, counter.Updates);
        Assert.Equal(7, engine.Time.FrameCount);
        Assert.Contains("Ran 7 frames", output.ToString());
    }

    [Fact]
    public void An_unbounded_run_ends_when_the_application_quits()
    {
        var counter = new GameObject("counter").AddComponent<FrameCounter>();
        // The quit comes during the fourth update, and no fifth frame follows.
        counter.QuitAt = 4;

        var code = Run(new HostOptions());

        Assert.Equal(HostExitCode.Ok, code);
        Assert.Equal(4, counter.Updates);
    }

    [Fact]
    public void The_input_script_is_replayed_on_its_frames()
    {
        var path = Path.Combine(folder, "tap.txt");
        // Each line is a frame number, an action and its arguments. Two actions may share a frame,
        // and lines starting with # are skipped.
        File.WriteAllText(path, "# a tap and a key\n2 down 100 50\n3 up 110 50\n3 key Escape down\n");
        var counter = new GameObject("counter").AddComponent<FrameCounter>();

        var code = Run(new HostOptions { Frames = 4, InputScriptPath = path });

        Assert.Equal(HostExitCode.Ok, code);
        // The press is seen only in frame 2 and the release only in frame 3, although the run goes
        // on to frame 4.
        Assert.Equal(["2 down (100, 50)", "3 up (110, 50)", "3 Escape"], counter.Seen);
    }

    [Fact]
    public void A_mark_line_says_on_the_output_when_the_script_got_there_and_a_quit_line_ends_the_run()
    {
        var path = Path.Combine(folder, "mark.txt");
        File.WriteAllText(path, "2 down 100 50\n3 mark tapped\n3 quit\n");
        var counter = new GameObject("counter").AddComponent<FrameCounter>();

        var code = Run(new HostOptions { InputScriptPath = path });

        Assert.Equal(HostExitCode.Ok, code);
        // The frame that holds the quit line is still played to its update, so three updates are
        // counted.
        Assert.Equal(3, counter.Updates);
        Assert.Contains("[Script] mark tapped (line 2)", output.ToString());
        // A mark without a text is not accepted, so the run does not end well.
        File.WriteAllText(path, "3 mark\n");
        Assert.NotEqual(HostExitCode.Ok, Run(new HostOptions { InputScriptPath = path }));
    }

    [Theory]
    [InlineData("missing.txt", "Cannot replay")]
    [InlineData("bad.txt", "bad.txt:1")]
    public void A_script_that_cannot_be_read_is_a_usage_error_naming_the_problem(string name, string message)
    {
        // The file has a valid frame number but an unknown action. The other case names a file
        // that is never written.
        File.WriteAllText(Path.Combine(folder, "bad.txt"), "1 jump 3 4\n");

        var code = Run(new HostOptions { Frames = 1, InputScriptPath = Path.Combine(folder, name) });

        Assert.Equal(HostExitCode.Usage, code);
        Assert.Contains(message, output.ToString());
        // The script is read before the first frame, so a bad one leaves the engine unplayed.
        Assert.Equal(0, engine.Time.FrameCount);
    }

    [Fact]
    public void A_bounded_run_that_logs_an_exception_fails_but_plays_on()
    {
        var counter = new GameObject("counter").AddComponent<FrameCounter>();
        counter.ThrowAt = 2;

        var code = Run(new HostOptions { Frames = 5 });

        // The exception costs the run its exit code but not its frames. The counter goes up before
        // it throws, so all five updates are counted.
        Assert.Equal(HostExitCode.Failed, code);
        Assert.Equal(5, counter.Updates);
        Assert.Contains("frame 2 went wrong", output.ToString());
    }

    [Fact]
    public void A_run_that_reaches_its_last_frame_ends_like_a_quit_and_its_preferences_are_saved()
    {
        var counter = new GameObject("counter").AddComponent<FrameCounter>();
        engine.Preferences.SetInt("coins", 3);

        var code = Run(new HostOptions { Frames = 2 });

        Assert.Equal(HostExitCode.Ok, code);
        // At its last frame the host pauses the application and then quits it, in that order.
        Assert.Equal(["pause True", "quit"], counter.Application);
        // Saved by the run itself, before anything disposes the engine.
        Assert.False(engine.Preferences.IsDirty);
        Assert.Contains("coins", File.ReadAllText(engine.Preferences.FilePath));
    }

    [Fact]
    public void A_run_the_game_quits_itself_gets_no_extra_pause()
    {
        var counter = new GameObject("counter").AddComponent<FrameCounter>();
        counter.QuitAt = 2;

        Run(new HostOptions { Frames = 5 });

        // The frame limit of 5 is not reached, so the pause that the host adds at the limit is
        // absent.
        Assert.Equal(["quit"], counter.Application);
    }

    [Fact]
    public void The_closing_line_counts_every_error_the_log_received_whoever_wrote_it_and_when()
    {
        // This engine shares the folder, so it is closed before the file is damaged and another
        // engine opens it.
        engine.Dispose();
        File.WriteAllText(Path.Combine(folder, Runtime.Storage.Preferences.FileName), "damaged");
        using var damaged = new Engine(new EngineOptions { PersistentDataRoot = folder });
        // The damaged file is reported at first use, before the run starts.
        Assert.Equal(0, damaged.Preferences.GetInt("coins"));
        var worker = new Thread(() => damaged.Log.Error("a worker's error"));
        worker.Start();
        // Joining makes sure the worker's error is in the log before the run begins.
        worker.Join();

        var code = new HeadlessHost().Run(damaged, new HostOptions { Frames = 1, Output = output });

        Assert.Equal(HostExitCode.Ok, code);
        // The two errors are the damaged file and the worker's message, both logged before the
        // run. Errors alone leave the exit code at Ok, unlike an exception.
        Assert.Contains("Ran 1 frames; 0 exceptions and 2 errors logged.", output.ToString());
    }

    [Fact]
    public void A_screenshot_needs_the_window()
    {
        Assert.Equal(HostExitCode.Usage, Run(new HostOptions { Frames = 1, ScreenshotPath = Path.Combine(folder, "x.png") }));
    }

    /// <summary>
    /// Copies the options with the shared writer put in, so an Output set by a test would be
    /// replaced.
    /// </summary>
    private int Run(HostOptions options) => new HeadlessHost().Run(engine, options with { Output = output });

    private sealed class FrameCounter : Component
    {
        public int Updates { get; private set; }

        /// <summary>
        /// Updates is at least 1 when it is compared, so -1 means never. The same goes for ThrowAt.
        /// </summary>
        public int QuitAt { get; set; } = -1;

        public int ThrowAt { get; set; } = -1;

        public List<string> Seen { get; } = new();

        public List<string> Application { get; } = new();

        protected internal override void OnApplicationPause(bool paused) => Application.Add($"pause {paused}");

        protected internal override void OnApplicationQuit() => Application.Add("quit");

        protected internal override void Update()
        {
            // Counted first, so an update that quits or throws is included.
            Updates++;
            var input = Engine.Input;
            var frame = Engine.Time.FrameCount;
            if (input.GetMouseButtonDown(0))
                Seen.Add($"{frame} down ({input.MousePosition.X}, {input.MousePosition.Y})");
            if (input.GetMouseButtonUp(0))
                Seen.Add($"{frame} up ({input.MousePosition.X}, {input.MousePosition.Y})");
            if (input.GetKeyDown(KeyCode.Escape))
                Seen.Add($"{frame} Escape");
            // Quitting and throwing come last, so the input of that frame is already recorded.
            if (Updates == QuitAt)
                Engine.Application.Quit();
            if (Updates == ThrowAt)
                throw new InvalidOperationException($"frame {Updates} went wrong");
        }
    }
}
