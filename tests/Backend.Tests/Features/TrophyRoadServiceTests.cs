/*
 * Checks how the trophy road service reads its rewards from configuration and keeps the trophies
 * the player last saw apart from the current ones. The first test follows the last-seen value
 * through login, a trophy change, an explicit update and a framework restart. The second builds
 * the service once without its configuration node and once with it.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.Trophies.PlayFab;
using Tarvik.Backend.TrophyRoad.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The trophy road's client service: its rewards from configuration and the trophies last seen.</summary>
[Collection("Engine")]
public sealed class TrophyRoadServiceTests
{
    /// <summary>
    /// With no argument the node is left out altogether instead of being added empty, which is the
    /// case the second test begins with.
    /// </summary>
    private static FacadeFixture Start(JsonObject? road = null)
    {
        var nodes = new JsonObject { ["data"] = LiveOpsNodes.Data() };
        if (road is not null)
            nodes[PlayFabTrophyRoadConfigNode.ConfigKey] = road;
        return new FacadeFixture(otherNodes: nodes, services: [typeof(PlayFabTrophiesService), typeof(PlayFabTrophyRoadService)]);
    }

    /// <summary>
    /// Looked up on each use, so after a restart or in a second fixture it returns the service
    /// registered at that moment.
    /// </summary>
    private static PlayFabTrophyRoadService Road => Core.GetService<PlayFabTrophyRoadService>()!;

    [Fact]
    public void The_last_seen_trophies_are_the_trophies_at_login_and_follow_an_update_through_a_restart()
    {
        using var fixture = Start();
        // Pushed before the fixture is made ready, so 140 is already there when the service takes
        // its first last-seen value.
        fixture.Backend.UpdateLocalUserData("""{"trophiesUserData":{"totalTrophies":140,"maxTrophies":150}}""");
        fixture.MakeReady();
        Assert.Equal(140, Road.LastSeenTrophies!.Value);

        fixture.Backend.UpdateLocalUserData("""{"trophiesUserData":{"totalTrophies":152,"maxTrophies":152}}""");
        // New trophies alone leave the value at 140; the explicit call below moves it to 152.
        Assert.Equal(140, Road.LastSeenTrophies.Value);
        Road.UpdateLastSeenTrophies();
        Assert.Equal(152, Road.LastSeenTrophies.Value);

        fixture.RestartFramework();
        // No update is called after the restart, so 152 must have been kept.
        Assert.Equal(152, Road.LastSeenTrophies!.Value);
    }

    [Fact]
    public void The_rewards_and_their_thresholds_come_from_configuration_in_order_and_are_empty_without_it()
    {
        // The block disposes the first fixture before the second starts, since both are reached
        // through the same static Core.
        using (Start())
        {
            Assert.Empty(Road.GetAllRewards());
            Assert.Empty(Road.GetTrophiesNeeded());
        }
        using var fixture = Start(new JsonObject
        {
            ["rewards"] = new JsonArray(
                new JsonObject { ["trophiesNeeded"] = 50, ["reward"] = new JsonObject { ["name"] = "SC", ["count"] = 100 } },
                new JsonObject { ["trophiesNeeded"] = 120, ["reward"] = new JsonObject { ["name"] = "HC", ["count"] = 5 } }),
        });
        // The two lists run in parallel: 50 trophies belong to SC 100, and 120 to HC 5.
        Assert.Equal([50, 120], Road.GetTrophiesNeeded());
        Assert.Equal(["SC 100", "HC 5"], Road.GetAllRewards().Select(r => $"{r.name} {r.count}"));
    }
}
