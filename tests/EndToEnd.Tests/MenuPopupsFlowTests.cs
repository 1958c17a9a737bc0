using System.Net.Http.Json;
using Project;
using Project.Commands;
using Project.Services;
using Tarvik.Systems.Commands;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>The popups the menu owes after the start-up, in the whole game: queued once when the menu follows the start-up, never for a return from a match.</summary>
[Collection("Engine")]
public sealed class MenuPopupsFlowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-popups-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The menu's popup commands pushed on the project bus from the start on, by their afterInitialLoading flag.</summary>
    private static List<bool> PopupCommands(FlowRig game, Func<bool> until, string what)
    {
        var pushed = new List<bool>();
        Tarvik.EventBus.IEventBus? registered = null;
        game.Until(() =>
        {
            if (registered is null && ProjectEventBus.Instance is { } bus)
            {
                bus.Register<CommandPushToQueueEvent>(e =>
                {
                    if (e.Command is MenuTryShowPopupCommand popup)
                        pushed.Add(popup.AfterInitialLoading);
                });
                registered = bus;
            }
            return until();
        }, what);
        return pushed;
    }

    /// <summary>The second venue from 0 trophies (the first from -1, as the table must rise): the server's table as the next login hands it out.</summary>
    private static void SecondVenueFromZeroTrophies(FlowRig game)
    {
        var table = File.ReadAllText(Path.Combine(FirstLaunchScriptTests.RepositoryRoot(), "content", "server", "title-data", "progression.json"));
        var config = System.Text.Json.Nodes.JsonNode.Parse(table)!["progressionConfig"]!;
        config["venues"]![0]!["requiredTrophies"] = -1;
        config["venues"]![1]!["requiredTrophies"] = 0;
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(game.ServerAddress, "Admin/SetTitleData"),
            new { Key = "progressionConfig", Value = config.ToJsonString() }, new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    [Fact]
    public void The_menu_after_the_start_up_runs_the_popups_owed_once_and_the_menu_after_the_tutorial_does_not()
    {
        using (var first = new FlowRig(folder))
        {
            // A fresh profile goes from the start-up into the tutorial: its menu is a return from a match.
            var pushed = PopupCommands(first, () => FlowScriptWaits.IsInState(FlowStates.Match), "the tutorial");
            first.PlayTutorial();
            first.Until(() => FlowScriptWaits.IsWindowShown(nameof(MainWindow)), "the home page");
            first.Frames(30);
            Assert.DoesNotContain(true, pushed);
            Assert.True(first.Window<NewArenaUnlockedWindow>() is null or { IsHidden: true }, "a popup opened over the menu after the tutorial");
        }

        using var again = new FlowRig(folder, debugServer: true);
        // Before the first frame, so the login already hands out the new table: the player now stands in the second venue.
        SecondVenueFromZeroTrophies(again);
        var commands = PopupCommands(again, () => FlowScriptWaits.IsInState(FlowStates.Menu), "the menu");
        again.Until(() => again.Window<NewArenaUnlockedWindow>() is { IsVisible: true }, "the new-arena popup over the menu", 30);
        Assert.Equal([true], commands);
        Assert.Equal(1, Core.GetService<TrophyRoadCacheService>()!.MaxUnlockedArena!.Value);
        Assert.True(again.Window<MainWindow>() is { IsVisible: true }, "the home page is not under the popup");

        // Closed as the player closes it: the chain ends, and nothing owed after the start-up comes again.
        again.Window<NewArenaUnlockedWindow>()!.OnConfirmButton();
        again.Until(() => again.Window<NewArenaUnlockedWindow>() is { IsHidden: true } && Core.UI!.GetCurrentFocusedWindow() is null, "the popup closed");
        again.Frames(60);
        Assert.Equal([true], commands);
        Assert.True(again.Window<NewArenaUnlockedWindow>()!.IsHidden);
        Assert.True(again.Errors.Count == 0, string.Join("\n", again.Errors));
    }
}
