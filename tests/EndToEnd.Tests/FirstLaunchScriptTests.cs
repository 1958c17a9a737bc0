using Game.Match;
using Project;
using Project.Services;
using Runtime.Input;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>The recorded first-launch script, played in this process on a fresh profile as the application plays it.</summary>
[Collection("Engine")]
public sealed class FirstLaunchScriptTests : IDisposable
{
    /// <summary>Set to write content/Resources/Scripts/first-launch.txt again from the routes and the camera at rest.</summary>
    private const string WriteVariable = "HALVESSA_WRITE_FIRST_LAUNCH";

    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-first-launch-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The script with a screenshot line before each of its first three "wait ball ready" lines: each takes a frame.</summary>
    internal static string WithScreenshotLines(string script)
    {
        var lines = new List<string>();
        var added = 0;
        foreach (var line in script.Split('\n'))
        {
            if (line.StartsWith("wait ball ready", StringComparison.Ordinal) && added++ < 3)
                lines.Add($"1 screenshot extra-{added}.png");
            lines.Add(line);
        }
        return string.Join('\n', lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_launch_script_holes_the_tutorial_and_round_1_of_a_standard_match_from_the_menu(bool screenshotLines)
    {
        string? written = null;
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1" && !screenshotLines)
            File.WriteAllText(Path.Combine(RepositoryRoot(), "content", "Resources", "Scripts", "first-launch.txt"), written = FirstLaunchScriptWriter.Write(folder));

        using var game = new FlowRig(Directory.CreateDirectory(Path.Combine(folder, "play")).FullName);
        var text = written ?? game.Engine.Resources.LoadText("Scripts/first-launch") ?? throw new InvalidOperationException("content/Resources/Scripts/first-launch.txt is missing.");
        // Lines that only take a frame (a picture) shift what follows them; the waits before each putt absorb it.
        if (screenshotLines)
            text = WithScreenshotLines(text);
        var script = InputScript.Parse(text, "first-launch.txt");
        script.Attach(game.Engine.Clock, new FlowScriptWaits());
        game.Engine.Input.AddSource(script);
        var aimed = false;
        var handShown = false;
        game.ListenToAnalytics();

        game.Until(() =>
        {
            handShown |= FlowScriptWaits.IsHandShown();
            aimed |= game.Match?.Cascade is { } cascade && ProjectDIContainer.Instance?.GetReference<GolfBallDirectionViewController>(cascade) is { CurrentArrowAlpha: 1f };
            return script.IsFinished || script.Failure is not null;
        }, "the end of the script", 600); // each of its waits has its own bound; this one only stops a hung run

        Assert.Null(script.Failure);
        Assert.Contains("tutorial_started", game.AnalyticsEvents);
        Assert.Contains("tutorial_completed", game.AnalyticsEvents);
        // The tutorial was holed, not left: it is finished and the match after Play is a standard one.
        Assert.True(Core.GetService<UserSaveDataService>()!.FirstTutorialFinished!.Value);
        var state = game.State!;
        Assert.Equal(GameModesService.StandardMode, state.gameMode);
        Assert.Equal(0, state.currentRoundIndex);
        Assert.True(state.GetPlayerData().isBallInHole, "the standard match's ball is not in the hole after round 1's putts");
        Assert.True(aimed, "the aim arrow never showed fully during a held drag");
        Assert.True(handShown, "the hand hint never showed");
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }

    /// <summary>The repository's root, found from the content folder's place beside this source.</summary>
    internal static string RepositoryRoot() => Path.GetDirectoryName(FlowRig.ContentFolder())!;
}
