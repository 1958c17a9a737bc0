/*
 * Runs the built programs as separate processes and checks what a user can observe: exit code, the
 * two output streams and the files left in the data folder. xUnit creates the class anew for each
 * test, so app and showcase start with empty data folders, and repeated runs within one test share
 * theirs. Tests that need a damaged file write it before the run. The expected messages are
 * matched as text, so rewording one in the programs means changing it here.
 */
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The game as a new user meets it: what it says at start, at the end of a run, and when something is wrong.</summary>
public sealed partial class AppRunTests : IDisposable
{
    private readonly AppProcess app = new();
    private readonly AppProcess showcase = new(AppProcess.Showcase);

    public void Dispose()
    {
        app.Dispose();
        showcase.Dispose();
    }

    [Fact]
    public void The_first_lines_say_the_version_the_data_folder_and_the_backend_each_with_its_time()
    {
        var run = app.Run(["--headless", "--frames", "5"]);

        Assert.True(run.Code == 0, run.ToString());
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The folder is escaped because a path can hold characters with a meaning in a regular
        // expression.
        Assert.Matches(@"^\s*\d+\.\d{3} \[Log\] Halvessa \d+\.\d+\.\d+; data folder " + Regex.Escape(app.DataFolder) + ";", lines[0]);
        Assert.Matches(@"^\s*\d+\.\d{3} \[Log\] \[Backend\] Embedded server listening at http://127\.0\.0\.1:\d+/\.$", lines[1]);
        // Only lines marked [Log] need a stamp; other output may go without.
        Assert.All(lines.Where(l => l.Contains("[Log]")), l => Assert.Matches(Stamped(), l));
    }

    /// <summary>
    /// Group 1 is the port. If the line is missing the group is empty and int.Parse throws, which
    /// fails the test.
    /// </summary>
    [GeneratedRegex(@"Embedded server listening at http://127\.0\.0\.1:(\d+)/\.")]
    private static partial Regex Listening();

    [Fact]
    public void The_embedded_server_takes_its_last_port_again_and_a_free_one_when_that_is_taken_or_the_file_is_not_a_port()
    {
        // One run against the shared data folder, returning the port it announced. The port file
        // must hold exactly that number, without a line break, which also proves that each run
        // rewrites it.
        int Start()
        {
            var run = app.Run(["--headless", "--frames", "5"]);
            Assert.True(run.Code == 0, run.ToString());
            var port = int.Parse(Listening().Match(run.Output).Groups[1].Value);
            Assert.Equal(port.ToString(), File.ReadAllText(Path.Combine(app.DataFolder, "backend", "embedded-port.txt")));
            return port;
        }

        var first = Start();
        Assert.Equal(first, Start());
        // Holds the first port for the length of the run, so the server has to choose another;
        // leaving the block frees it again.
        using (var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, first))
        {
            taken.Start();
            Assert.NotEqual(first, Start());
        }
        // A number that parses but cannot be a port. Start's own checks show that the server still
        // comes up and replaces the file.
        File.WriteAllText(Path.Combine(app.DataFolder, "backend", "embedded-port.txt"), "-1\n");
        Start();
    }

    [Fact]
    public void A_run_that_ends_by_its_frame_count_saves_and_counts_the_error_of_a_damaged_preferences_file()
    {
        Directory.CreateDirectory(app.DataFolder);
        var preferences = Path.Combine(app.DataFolder, "preferences.dat");
        File.WriteAllText(preferences, "damaged");

        // Headless frames keep pace with real time: 300 are 5 s, time enough for the framework to start (and read
        // the damaged file) on a loaded machine; 5 frames ended before it did.
        var run = app.Run(["--headless", "--frames", "300"]);

        // The damaged file counts as one logged error, yet the run still ends with code 0.
        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("is unusable", run.Errors);
        Assert.True(run.Output.Contains("Ran 300 frames; 0 exceptions and 1 errors logged.", StringComparison.Ordinal), run.ToString());
        // The quit at the last frame saved fresh preferences; the damaged file was set aside.
        Assert.StartsWith("HALVESSA-PREFS", File.ReadAllText(preferences));
        // The old content is kept beside the new file, so nothing of the user's is lost.
        Assert.Equal("damaged", File.ReadAllText(preferences + ".unusable"));
    }

    [Fact]
    public void A_damaged_database_of_the_embedded_server_ends_the_start_with_one_line_and_exit_code_1()
    {
        // The folder must be made by hand, since no run has created it yet.
        Directory.CreateDirectory(Path.Combine(app.DataFolder, "backend"));
        File.WriteAllText(Path.Combine(app.DataFolder, "backend", "backend.sqlite"), "not a database at all");

        var run = app.Run(["--headless", "--frames", "5"]);

        Assert.True(run.Code == 1, run.ToString());
        // Exactly one line on the error stream, so a stack trace would fail the test.
        var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The backend could not start: The database", line);
        Assert.Contains("move it away", line);
    }

    [Theory]
    [InlineData(AppProcess.Game, "--help", "--match LEVEL")]
    [InlineData(AppProcess.Game, "-h", "--match LEVEL")]
    [InlineData(AppProcess.Showcase, "--help", "--level NAME, --match LEVEL")]
    [InlineData(AppProcess.Showcase, "-h", "--level NAME, --match LEVEL")]
    public void Help_lists_the_options_the_levels_and_the_data_folder(string program, string option, string levelOptions)
    {
        // Creates its own process because the program varies by case; its data folder is new,
        // which gives the check for a missing backend folder its meaning.
        using var process = new AppProcess(program);
        var run = process.Run([option]);

        Assert.True(run.Code == 0, run.ToString());
        Assert.Contains("--frames N", run.Output);
        // The demos and captures are the showcase's own.
        Assert.Equal(program == AppProcess.Showcase, run.Output.Contains("--widgets-demo", StringComparison.Ordinal));
        // The level names are spelled out here and in the test of the unknown level, so adding a
        // level changes both.
        Assert.Contains($"levels ({levelOptions}, from content/Resources/Levels): Forest01, Forest02, Forest03, Forest04, ForestSkillshot01, ForestSkillshot02, ForestSkillshot03, ForestTutorial, TestCourse", run.Output);
        Assert.Contains($"data folder: {process.DataFolder}", run.Output);
        // The embedded server keeps its port file and database in this folder, so its absence
        // shows that help ended before the server started.
        Assert.False(Directory.Exists(Path.Combine(process.DataFolder, "backend")), "the help started the server");
    }

    /// <summary>
    /// The game does not know the showcase's demo option, and the showcase will not run without a
    /// mode. Both are refused with code 2, whereas an unknown level name ends with 1.
    /// </summary>
    [Theory]
    [InlineData(AppProcess.Game, "Unknown option '--widgets-demo'.", "--widgets-demo", "--headless")]
    [InlineData(AppProcess.Showcase, "Give a mode: one of --course, --level", "--headless", "--frames", "5")]
    public void The_game_shows_no_demo_and_the_showcase_no_game_of_its_own(string program, string refusal, params string[] args)
    {
        using var process = new AppProcess(program);
        var run = process.Run(args);

        Assert.True(run.Code == 2, run.ToString());
        Assert.Contains(refusal, run.Errors);
    }

    [Fact]
    public void An_unknown_level_is_refused_with_the_levels_there_are()
    {
        var run = showcase.Run(["--headless", "--frames", "5", "--level", "Nowhere"]);

        Assert.True(run.Code == 1, run.ToString());
        Assert.Contains("There is no level 'Nowhere'; the levels in content/Resources/Levels are: Forest01, Forest02, Forest03, Forest04, ForestSkillshot01, ForestSkillshot02, ForestSkillshot03, ForestTutorial, TestCourse.", run.Errors);
    }

    /// <summary>
    /// The cases are a capture without a match, a capture called "sideways", and a match combined
    /// with --course or --skillshot-page. Any nonzero code will do, as long as the error mentions
    /// --match.
    /// </summary>
    [Theory]
    [InlineData("--match-capture", "fly-through", "--frames", "5", "--headless")]
    [InlineData("--match", "Forest02", "--match-capture", "sideways", "--frames", "5", "--screenshot", "x.png")]
    [InlineData("--match", "Forest02", "--course", "--frames", "5", "--headless")]
    [InlineData("--skillshot-page", "--match", "Forest02", "--frames", "5", "--headless")]
    public void The_match_options_refuse_what_they_cannot_do(params string[] args)
    {
        var run = showcase.Run(args);

        Assert.True(run.Code != 0, run.ToString());
        Assert.Contains("--match", run.Errors);
    }

    /// <summary>
    /// Anchored at the line start: optional spaces, digits, a point and three decimals, then the
    /// bracket, so 12.345 passes and 12.3 does not.
    /// </summary>
    [GeneratedRegex(@"^\s*\d+\.\d{3} \[")]
    private static partial Regex Stamped();
}
