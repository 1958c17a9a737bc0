/*
 * Plays one match for each row of a shared JSON table against a LocalBackend, and holds the client
 * and the server to the same place, trophies and coins. Rows hands the case names to xUnit, and
 * the test finds its row again through Read. A match is either played out or torn down as a
 * forfeit, and both paths end in waiting for ReportAccepted, whose report and reply are then
 * compared with the row.
 */
using System.Text.Json.Nodes;
using Game.Match;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Tarvik.Backend.Matchmaking;

namespace Game.Tests.Match.Results;

using Core = Veltrane.Core;

/// <summary>
/// The local player's place and rewards at a match's end, or at a forfeit, against the real server: the rows the
/// server's own report test is held to as well (tests/Support/match-places.json).
/// </summary>
[Collection("Engine")]
public sealed class MatchPlacesTests
{
    /// <summary>
    /// Only the name is passed on, since a plain string lets xUnit list and run each case on its
    /// own, which a JsonNode might not.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var rows = new TheoryData<string>();
        foreach (var row in Read())
            rows.Add((string)row["case"]!);
        return rows;
    }

    private static IEnumerable<JsonNode> Read() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "..", "tests", "Support", "match-places.json")))!["rows"]!.AsArray()!.Select(r => r!);

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_result_screen_shows_and_the_report_claims_the_place_the_server_grants_by(string @case)
    {
        // Single makes a repeated case name in the table fail here.
        var row = Read().Single(r => (string)r["case"]! == @case);
        // A row may leave out its strokes, which gives an empty array; it then has to state its
        // number of players, otherwise that number is taken from the strokes.
        var strokes = row["strokes"]?.AsArray().Select(n => (int)n!).ToArray() ?? [];
        var players = row["players"] is { } count ? (int)count : strokes.Length;
        using var backend = LocalBackend.StartNew();
        using var rig = new MatchRig([.. MatchRig.Backend, .. MatchRig.Presentation], MatchRig.BackendNodes(backend.Address),
            content: root => File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "GameplaySettingsWindow.json"),
                Path.Combine(root, "Resources", "Windows", "GameplaySettingsWindow.json"), overwrite: true));
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        (PendingMatchReport Report, MatchReportReply Reply)? accepted = null;
        // Subscribed before the match starts, so the acceptance cannot slip by before the wait
        // below.
        Core.GetService<IMatchmakingService>()!.ReportAccepted += (report, reply) => accepted = (report, reply);
        rig.Start(players: players, rounds: 1);
        rig.UntilRound(0);

        if (row["forfeit"] is not null)
        {
            // Tearing down a match that is still running is the forfeit. No result screen follows,
            // so only the report and the reply are checked.
            MatchLifecycle.TearDown(rig.Container, rig.Bus);
        }
        else
        {
            // Strokes are written straight into the state instead of being played, and must be
            // there before the last ball drops and the match is scored.
            for (var id = 0; id < players; id++)
                rig.State.SetPlayerRoundStrokes(id, 0, strokes[id]);
            // One ball a frame, so the finish times differ as in play.
            foreach (var id in row["holed"]!.AsArray().Select(n => (int)n!))
            {
                rig.Hole(id);
                rig.Frames(1);
            }
            rig.Until(() => rig.State.gameState == GameState.GAME_FINISHED, "the match's end");
            // What the result screen shows before the server has answered.
            Assert.True(((int)row["trophies"]!, (int)row["coins"]!) == (rig.State.playerTrophiesReward, rig.State.playerScReward),
                $"{@case}: the screen shows {rig.State.playerTrophiesReward} trophies and {rig.State.playerScReward} coins");
        }
        rig.UntilReal(() => accepted is not null, "the accepted report");
        // Compared as text, so a 3 in the table has to appear as "3" in the report's parameters.
        Assert.Equal(row["place"]!.ToString(), accepted!.Value.Report.MatchParams[MatchmakingDefinedStrings.PlaceKey]);
        var granted = accepted.Value.Reply.rewards;
        // The same two figures the screen was held to, so a pass means that the client's forecast
        // and the server's grant agree.
        Assert.True(((int)row["trophies"]!, (int)row["coins"]!) == (granted.trophies, granted.softCurrency),
            $"{@case}: the server granted {granted.trophies} trophies and {granted.softCurrency} coins");
        // This warning would mean that the server's figures had replaced differing ones of the
        // client.
        Assert.DoesNotContain(rig.Log.Warnings, w => w.Contains("the backend's figures are shown", StringComparison.Ordinal));
    }
}
