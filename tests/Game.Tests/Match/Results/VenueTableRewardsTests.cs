/*
 * Checks that the trophies for a place follow the venue table the backend serves, and that a
 * missing table yields zero trophies without stopping the match or its report. The first test
 * edits a temporary copy of the server content, starts a local backend on it and plays a whole
 * match through to the result window. The second swaps the backend for fake matchmaking and
 * progression services and looks at the match state alone.
 */
using System.Text.Json.Nodes;
using Game.Match;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using UI.Windows;

namespace Game.Tests.Match.Results;

using Core = Veltrane.Core;

/// <summary>The trophies the result window shows come from the venue table the server's title data holds.</summary>
[Collection("Engine")]
public sealed class VenueTableRewardsTests
{
    /// <summary>The repository's server content with the first venue giving other trophies than the shipped table.</summary>
    private sealed class ServerWithOtherTrophies : IDisposable
    {
        private readonly string content = Directory.CreateTempSubdirectory("halvessa-venues-").FullName;

        /// <summary>
        /// The array is indexed by zero-based place, so its first entry is the winner's reward.
        /// </summary>
        public ServerWithOtherTrophies(int[] trophiesPerPlace)
        {
            var server = Path.Combine(content, "server");
            // The edit is made on a copy, so the repository's own content stays as it is for other
            // tests.
            SystemWindows.SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "server"), server);
            var file = Path.Combine(server, "title-data", "progression.json");
            var titleData = JsonNode.Parse(File.ReadAllText(file))!;
            titleData["progressionConfig"]!["venues"]![0]!["trophiesPerPlace"] = new JsonArray(trophiesPerPlace.Select(n => (JsonNode?)n).ToArray());
            File.WriteAllText(file, titleData.ToJsonString());
            // The backend starts after the edited file is written, so it cannot load the old
            // table.
            Backend = new LocalBackend { ContentDirectory = server };
            Backend.Start();
        }

        public LocalBackend Backend { get; }

        public void Dispose()
        {
            // The backend goes first, because it serves from the directory deleted next.
            Backend.Dispose();
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void A_win_shows_the_trophies_of_the_served_table_before_and_after_the_servers_answer()
    {
        // A win is place 0 and so pays 7. Using declarations are disposed in reverse order, so the
        // rig shuts down before the server it talks to.
        using var server = new ServerWithOtherTrophies([7, 5, 3, 0, 0, 0]);
        using var rig = new MatchRig([.. MatchRig.Backend, .. MatchRig.Presentation], MatchRig.BackendNodes(server.Backend.Address),
            content: root => File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "GameplaySettingsWindow.json"),
                Path.Combine(root, "Resources", "Windows", "GameplaySettingsWindow.json"), overwrite: true));
        // A new device id gives a new account, which the total of exactly 7 at the end depends on.
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        var window = EndOfMatchTests.PlayToResults(rig);
        Assert.Equal(0, window.Place);
        // The match's own figure: a different answer of the server would replace it with a warning.
        Assert.Equal(7, rig.State.playerTrophiesReward);

        // The server's acceptance is awaited first, so the label read below is the figure left
        // after the answer.
        rig.UntilReal(() => window.IsContinueEnabled, "the accepted report");
        rig.Until(() => !window.IsRewardsAnimationPlaying, "the count-up", 10f);
        Assert.Equal("+7\u00A0<sprite=2>", window.view!.trophiesRewardLabel!.Text);
        // The server granted what the match showed.
        Assert.DoesNotContain(rig.Log.Warnings, w => w.Contains("the backend's figures are shown", StringComparison.Ordinal));
        Assert.Equal(7, Core.GetService<Tarvik.Backend.Trophies.ITrophiesService>()!.TotalTrophies);
    }

    [Fact]
    public void Without_a_table_the_match_shows_no_trophies_says_so_and_is_reported_as_ever()
    {
        using var rig = new MatchRig([typeof(FakeMatchmakingService), typeof(Fakes.FakeProgressionService)]);
        var matchmaking = Core.GetService<FakeMatchmakingService>()!;
        // With two players and one round, two holed balls are enough to finish the match.
        rig.Start(players: 2, rounds: 1);
        rig.UntilRound(0);
        rig.Hole(0);
        rig.Hole(1);
        rig.Until(() => rig.State.gameState == GameState.GAME_FINISHED, "the match's end");
        rig.Frames(2);

        Assert.Equal(0, rig.State.playerTrophiesReward);
        Assert.Contains(rig.Errors, e => e.StartsWith("[MatchRewards] No venue table", StringComparison.Ordinal));
        // Place is still sent, as text, when the table is missing: rewards and reporting do not
        // depend on each other.
        Assert.Equal("0", Assert.Single(matchmaking.Reports).Params["place"]);
    }
}
