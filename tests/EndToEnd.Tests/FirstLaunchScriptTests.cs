using Game.Match;
using Project;
using Runtime.Input;

namespace EndToEnd.Tests;

/// <summary>The recorded first-launch script, played in this process on a fresh profile as the application plays it.</summary>
[Collection("Engine")]
public sealed class FirstLaunchScriptTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-first-launch-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_first_launch_script_putts_in_the_tutorial_leaves_it_and_putts_in_a_standard_match_from_the_menu()
    {
        using var game = new FlowRig(folder);
        var text = game.Engine.Resources.LoadText("Scripts/first-launch") ?? throw new InvalidOperationException("content/Resources/Scripts/first-launch.txt is missing.");
        var script = InputScript.Parse(text, "first-launch.txt");
        script.Attach(game.Engine.Clock, new FlowScriptWaits());
        game.Engine.Input.AddSource(script);
        var aimed = false;
        game.ListenToAnalytics();

        game.Until(() =>
        {
            aimed |= game.Match?.Cascade is { } cascade && ProjectDIContainer.Instance?.GetReference<GolfBallDirectionViewController>(cascade) is { CurrentArrowAlpha: 1f };
            return script.IsFinished || script.Failure is not null;
        }, "the end of the script", 120);

        Assert.Null(script.Failure);
        Assert.Contains("tutorial_started", game.AnalyticsEvents);
        Assert.Equal(Project.Services.GameModesService.StandardMode, game.State!.gameMode);
        Assert.True(aimed, "the aim arrow never showed fully during a held drag");
        Assert.Equal(1, game.State.GetPlayerRoundStrokes(0, 0));
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
