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
    public void The_first_launch_script_aims_and_putts_the_tutorials_ball()
    {
        using var game = new FlowRig(folder);
        var text = game.Engine.Resources.LoadText("Scripts/first-launch") ?? throw new InvalidOperationException("content/Resources/Scripts/first-launch.txt is missing.");
        var script = InputScript.Parse(text, "first-launch.txt");
        script.Attach(game.Engine.Clock, new FlowScriptWaits());
        game.Engine.Input.AddSource(script);
        var aimed = false;

        game.Until(() =>
        {
            aimed |= game.Match?.Cascade is { } cascade && ProjectDIContainer.Instance?.GetReference<GolfBallDirectionViewController>(cascade) is { CurrentArrowAlpha: 1f };
            return script.IsFinished || script.Failure is not null;
        }, "the end of the script", 120);

        Assert.Null(script.Failure);
        Assert.Equal(Project.Services.GameModesService.TutorialMode, game.State!.gameMode);
        Assert.True(aimed, "the aim arrow never showed fully during the held drag");
        Assert.Equal(1, game.State.GetPlayerRoundStrokes(0, 0));
    }
}
