/*
 * Plays a new player's first special offer against a server inside the test process, from login
 * through the seen report to a forced refresh. The shipped config supplies the offer settings, and
 * the title data comes from the helper of another scripted test. The seen report must come before
 * the refresh, because the refresh is there to show that the server kept the mark. Answers arrive
 * through callbacks, which the fixture's pump waits for.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend.SpecialOffers.PlayFab;
using Veltrane;

namespace Backend.Tests.Features;

/// <summary>The special offers over the repository's configuration and title data, against an in-process server over loopback.</summary>
[Collection("Engine")]
public sealed class SpecialOffersScriptedRunTests
{
    /// <summary>
    /// Finds the content folder from the path of this source file, which the compiler passes in;
    /// the three steps up fit the present folder depth.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    [Fact]
    public void A_new_player_gets_the_first_arena_offer_for_48_hours_and_seeing_it_is_reported_once()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        using var server = TestServer.Start(LiveOpsScriptedRunTests.TitleData());
        // The offer node is cloned because it still belongs to the parsed config, and a JsonNode
        // cannot have a second parent.
        using var fixture = new FacadeFixture(server.Address, otherNodes: new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [PlayFabSpecialOffersConfigNode.ConfigKey] = config[PlayFabSpecialOffersConfigNode.ConfigKey]!.DeepClone(),
        }, services: [typeof(FakeProgressionService), typeof(PlayFabSpecialOffersService)]);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));

        var offers = Core.GetService<PlayFabSpecialOffersService>()!;
        // Asks for progression offers without the cyclic ones; Single fails if there is none or
        // more than one.
        var arena = Assert.Single(offers.GetCurrentOffers(progression: true, cyclic: false));
        Assert.Equal(("offer_arena_0", "halvessa_offer_arena_0", false), (arena.OfferId, arena.OfferData!.StoreId, arena.Used));
        Assert.Equal(TimeSpan.FromHours(48), arena.EndDateTime - arena.StartDateTime);
        Assert.Empty(offers.GetIntervalDataRefreshFlags());
        Assert.True(offers.IsOfferNew("offer_arena_0"));

        (bool, object?)? seen = null;
        // The answer is stored with its reply, so a refusal shows the server's text in the failure
        // message.
        offers.SetAsSeen((ok, reply) => seen = (ok, reply));
        fixture.Pump(() => seen != null, what: "the seen report");
        Assert.True(seen!.Value.Item1, seen.Value.Item2?.ToString());
        Assert.False(offers.IsOfferNew("offer_arena_0"));
        Assert.Empty(offers.GetUnseenCurrentOffers(true, true));

        // A refresh brings the server's seen marks; nothing is left to report.
        var updates = 0;
        // Attached after the seen report, so an update counted here belongs to the refresh.
        offers.OnSpecialOffersUserDataUpdated += () => updates++;
        // Both the flag and the force switch are set before the pump, which then runs until the
        // update event is raised.
        fixture.Backend.IntervalDataForcedFlags.Add("UserData");
        fixture.Backend.IntervalDataForceRequest = true;
        fixture.Pump(() => updates > 0, dt: 1f / 60f, what: "the forced refresh");
        // The list of shown offers is checked after the update, so the mark must have survived the
        // replacement of the local data.
        Assert.Contains(offers.GetShownOffers(), s => s.OfferId == "offer_arena_0");
        Assert.Empty(offers.GetUnseenCurrentOffers(true, true));
    }
}
