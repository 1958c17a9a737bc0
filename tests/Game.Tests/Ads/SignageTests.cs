/*
 * Checks the arena billboards from their configuration to the money they report. A rig writes two
 * small templates to disk and starts the signage service; a controller then builds the billboards
 * and switches them on over several frames after each transition. Impressions enter through a
 * static event and leave as analytics events, batched or one by one. Taps are pressed and released
 * by hand on a billboard, and the notice is timed by running frames.
 */
using Ads.Signage;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Project.Analytics;
using Project.Services;
using Runtime.Scenes;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Vendors.Analytics;
using Vendors.Signage;
using Veltrane.Serialization.Json;

namespace Game.Tests.Ads;

using Core = Veltrane.Core;

/// <summary>
/// The arena billboards: the controller's groups, tags, gates and one-tag-a-frame refresh over small templates, the
/// impressions' batching and currency table into "signage_ad" and the vendor's ad impression, and the tap rules with their notice.
/// </summary>
[Collection("Engine")]
public sealed class SignageTests
{
    /// <summary>
    /// The holder's own "Board" tag shows up later in front of the tags that a placement adds.
    /// </summary>
    private const string Templates = """
        {"kind": "template", "format": 1, "root": {"name": "Billboard_Wide", "components": [{"type": "Ads.Signage.SignagePlacementHolder", "fields": {"Tags": ["Board"]}}, {"type": "Vendors.Signage.SignagePlacement", "fields": {"brand": "Fernwick Tea"}}]}}
        """;

    /// <summary>
    /// The extra text sits in the middle of the object, so it must end with a comma. The six
    /// placements cover a plain menu board, one with two tags, a video, a gameplay board, a
    /// template that does not exist and a tag that neither list names.
    /// </summary>
    private static string Node(string extra = "", string arenaId = MatchRig.ArenaId) => $$"""
        "SignageConfig": { "menuTags": ["Menu", "Stands"], "gameplayTags": ["Gameplay"], "refreshTransitions": ["Initial", "Menu", "Gameplay"], {{extra}}
          "ArenaDatas": [ { "ArenaId": "{{arenaId}}", "Placements": [
            { "TemplateName": "Billboard_Wide", "Position": { "X": 1, "Y": 2, "Z": 3 }, "Rotation": { "X": 0, "Y": 90, "Z": 0 }, "Tags": ["Menu"] },
            { "TemplateName": "Billboard_Wide", "Tags": ["Stands", "Menu"] },
            { "TemplateName": "Billboard_Video", "Tags": ["Menu"] },
            { "TemplateName": "Billboard_Wide", "Tags": ["Gameplay"] },
            { "TemplateName": "Missing", "Tags": ["Gameplay"] },
            { "TemplateName": "Billboard_Wide", "Tags": ["Tee"] } ] } ] }
        """;

    private static MatchRig Rig(string node) => new([typeof(SignageService)], nodes: node, content: content =>
    {
        var folder = Path.Combine(content, "Resources", "Signage");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Billboard_Wide.json"), Templates);
        // The video template is the wide one with its tag dropped, the video flag set and the name
        // changed. Replace leaves the text as it is when nothing matches, so editing Templates can
        // silently turn this into a second wide board.
        File.WriteAllText(Path.Combine(folder, "Billboard_Video.json"), Templates.Replace("\"Tags\": [\"Board\"]", "\"Tags\": [], \"IsVideo\": true", StringComparison.Ordinal)
            .Replace("Billboard_Wide", "Billboard_Video", StringComparison.Ordinal));
    });

    /// <summary>
    /// The controller looks up the arena by id, so the node passed to Rig must use the same id.
    /// </summary>
    private static SignageStateController Controller(MatchRig rig)
    {
        var controller = new GameObject("Signage").AddComponent<SignageStateController>();
        controller.Initialize(MatchRig.ArenaId);
        return controller;
    }

    /// <summary>
    /// Each entry reads as group and tags, such as "Menu:Board+Menu". ActiveInHierarchy also counts
    /// the parent, so a billboard under a switched-off group is left out.
    /// </summary>
    private static List<string> Active(SignageStateController controller) =>
        controller.PlacementHolders.Where(h => h.GameObject.ActiveInHierarchy).Select(h => h.Transform.Parent!.GameObject.Name + ":" + string.Join("+", h.Tags)).ToList();

    [Fact]
    public void The_billboards_stand_under_their_groups_and_come_on_one_tag_a_frame_for_the_menu()
    {
        using var rig = Rig(Node());
        var controller = Controller(rig);
        // Five built (the missing template is logged and skipped), all off, in their groups.
        Assert.Equal(["Menu", "Gameplay", "Others"], controller.GroupObjects.Select(g => g.Name));
        // Six placements less the missing template leave five.
        Assert.Equal(5, controller.PlacementHolders.Count);
        Assert.Contains(rig.Log.Warnings, w => w.Contains("Signage/Missing", StringComparison.Ordinal));
        Assert.All(controller.GroupObjects, g => Assert.False(g.ActiveSelf));
        // "Tee" is in neither tag list, so its billboard goes to Others, while the board tagged
        // "Stands" and "Menu" stands under Menu.
        Assert.Equal(["Menu", "Menu", "Menu", "Gameplay", "Others"], controller.PlacementHolders.Select(h => h.Transform.Parent!.GameObject.Name));
        Assert.Equal(["Board", "Menu"], controller.PlacementHolders[0].Tags);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), controller.PlacementHolders[0].Transform.LocalPosition);
        Assert.False(controller.IsReady());

        var config = Core.GetService<SignageService>()!.Config!;
        // This only starts the refresh: nothing is active until a frame runs, and the controller
        // is not ready until the tags are worked through.
        controller.RefreshState(SignageDefines.MenuTransition, config.menuTags);
        Assert.False(controller.IsReady());
        Assert.Empty(Active(controller));
        rig.Frames(1);
        // "Menu" first: the three menu billboards, the video one too; "Stands" adds nothing new a frame later.
        Assert.Equal(["Menu:Board+Menu", "Menu:Board+Stands+Menu", "Menu:Menu"], Active(controller));
        Assert.False(controller.IsReady());
        rig.Frames(2);
        Assert.True(controller.IsReady());

        // A match: the menu's go off, the course's come on.
        controller.RefreshState(SignageDefines.GameplayTransition, config.gameplayTags);
        // The old billboards go off within the call itself, before any frame, so the two sets are
        // never up together.
        Assert.Empty(Active(controller));
        rig.Frames(3);
        Assert.Equal(["Gameplay:Board+Gameplay"], Active(controller));
        // A transition that is not listed leaves them and marks the controller ready.
        controller.RefreshState(SignageDefines.WorldMapTransition, config.menuTags);
        Assert.True(controller.IsReady());
        Assert.Equal(["Gameplay:Board+Gameplay"], Active(controller));

        // The layout reads back as the configuration writes it.
        var saved = controller.SaveData();
        // The angle is rounded before comparing, so that a small float error in reading the
        // rotation back does not fail the test.
        Assert.Equal(("Billboard_Wide", 90f), (saved[0].TemplateName, MathF.Round(saved[0].Rotation.Y)));
        // Index 2 is the video placement, since the saved list keeps the configuration's order.
        Assert.Equal(InGameAdvertisingTypes.VIDEO, saved[2].type);
    }

    /// <summary>
    /// The menu has three billboards, one of them a video. Switching videos off leaves 2, two
    /// matches of the three required leave 0 and the third brings back all 3. A payer sees none
    /// unless showAdsToPayers is set.
    /// </summary>
    [Theory]
    [InlineData("\"signageVideoEnabled\": false,", 0, false, 2)]
    [InlineData("\"matchesRequiredForAds\": 3,", 2, false, 0)]
    [InlineData("\"matchesRequiredForAds\": 3,", 3, false, 3)]
    [InlineData("", 0, true, 0)]
    [InlineData("\"showAdsToPayers\": true,", 0, true, 3)]
    [InlineData("\"signageEnabled\": false,", 0, false, 0)]
    public void The_gates_decide_which_menu_billboards_come_on(string extra, int matches, bool payer, int shown)
    {
        using var rig = Rig(Node(extra));
        for (var i = 0; i < matches; i++)
            Core.GetService<UserSaveDataService>()!.AddMatchOnArena(0);
        // The player's state is set before the refresh, so that the gates already see it when they
        // are asked.
        if (payer)
            Core.GetService<PlayFabPlayerProfileService>()!.OnUserDataEntryReceived(
                JsonParser.ParseJsonToPropertyTree("""{ "profileUserData": { "matchesWon": 1, "moneySpent": 4.99 } }""", 0, out _));
        var controller = Controller(rig);
        controller.RefreshState(SignageDefines.MenuTransition, Core.GetService<SignageService>()!.Config!.menuTags);
        rig.Frames(4);
        // The controller must become ready even when the gates let no billboard through, or a
        // caller waiting on it would hang.
        Assert.True(controller.IsReady());
        Assert.Equal(shown, Active(controller).Count);
    }

    [Fact]
    public void Impressions_are_batched_per_arena_in_dollars_and_sent_at_the_transition()
    {
        using var rig = Rig(Node("\"sendCustomImpressionEventForBackfill\": false,"));
        var devToDev = Core.GetService<DevToDevAnalyticsService>()!;
        var sink = new MemoryAnalyticsSink();
        // The sink and the player id are in place before the SDK is initialised, so that the
        // records of this run land in memory.
        devToDev.Client!.Sink = sink;
        devToDev.PlayerIdSource = () => "P1";
        devToDev.TryInitializeSDK();
        using var analytics = new FakeAnalytics();
        var format = new SignageAdFormat("1", "static");
        SignageEvents.RaiseImpression(new SignageImpressionData("b1", "EUR", 0.002, "direct", format));
        SignageEvents.RaiseImpression(new SignageImpressionData("b2", "EUR", 0.002, "direct", format));
        SignageEvents.RaiseImpression(new SignageImpressionData("b1", "GBP", 0.003, "backfill", format));
        SignageEvents.RaiseImpression(new SignageImpressionData("b3", "JPY", 0.5, "programmatic", new SignageAdFormat("2", "video")));
        // Nothing may go out yet: with batching on, impressions only collect until
        // SendBatchedAnalyticsData.
        Assert.Empty(analytics.Events);
        var service = Core.GetService<SignageService>()!;
        var entries = service.Batches.Single(b => b.placement == MatchRig.ArenaId).entries;
        // The key joins the format's type and the line item type, so b1 and b2 share an entry
        // although they are different billboards.
        Assert.Equal(["staticdirect", "staticbackfill", "videoprogrammatic"], entries.Select(e => e.Id));
        // Two impressions of 0.002 EUR make 0.004, and the expected 0.0042 means that the table
        // counts a euro as 1.05 dollars.
        Assert.Equal(0.0042, entries[0].totalRev, 12);
        Assert.Equal(2, entries[0].count);

        service.SendBatchedAnalyticsData();
        // Sending empties the batches, so a second transition cannot report the same impressions
        // again.
        Assert.Empty(service.Batches);
        // The backfill goes to neither: no vendor impression for fillers, no game event with its switch off.
        var sent = analytics.Events.Where(e => e.Name == "signage_ad").Select(e => ((string)e.Parameters["line_item_type"], (string)e.Parameters["signage_id"], (int)e.Parameters["count"], (string)e.Parameters["currency_code"])).ToList();
        // A batch covers several billboards, so the event carries "batched" in place of an id, and
        // the currency is USD because the sums were converted on the way in.
        Assert.Equal([("direct", "batched", 2, "USD"), ("programmatic", "batched", 1, "USD")], sent);
        Assert.Equal(0.0042f, (float)analytics.Events.First(e => e.Name == "signage_ad").Parameters["net_revenue"], 6);
        var impressions = sink.Records.Where(r => r.Kind == AnalyticsRecordKind.AdImpression).ToList();
        // The vendor's record names the arena as placement and the format's type as unit. The
        // batches keep their order, so index 1 is the video.
        Assert.Equal([("Signage", MatchRig.ArenaId, "static"), ("Signage", MatchRig.ArenaId, "video")], impressions.Select(r => (r.Name, (string)r["placement"]!, (string)r["unit"]!)));
        // An unknown currency counts as one impression at the approximate eCPM, whatever it earned.
        Assert.Equal(0.0001, (double)impressions[1]["revenue"]!, 9);
    }

    [Fact]
    public void Without_batching_each_impression_goes_out_at_once_unconverted_with_its_billboard()
    {
        using var rig = Rig(Node("\"impressionsBatchingEnabled\": false,"));
        using var analytics = new FakeAnalytics();
        SignageEvents.RaiseImpression(new SignageImpressionData("", "PLN", 0.0042, "sandbox", new SignageAdFormat("7", "static")));
        // Single proves that the one impression led to one event without SendBatchedAnalyticsData
        // being called. The signage_id of 7 is the first value given to the format.
        var e = analytics.Events.Single(x => x.Name == "signage_ad").Parameters;
        Assert.Equal(("7", "PLN", "sandbox", 1), ((string)e["signage_id"], (string)e["currency_code"], (string)e["line_item_type"], (int)e["count"]));
        Assert.Equal(0.0042f, (float)e["net_revenue"], 6);
        // The same amount through the currency table comes to 0.001, which is 0.0042 divided by
        // 4.2. The event above kept 0.0042 and PLN, so this path skips the conversion.
        Assert.Equal(0.001, SignageService.GetApproximateRevenue(0.0042, "PLN"), 12);
    }

    [Fact]
    public void A_tap_interacts_only_when_short_near_and_on_a_billboard()
    {
        using var rig = Rig(Node());
        var board = new GameObject("board").AddComponent<SignagePlacement>();
        board.brand = "Fernwick Tea";
        var interaction = new GameObject("taps").AddComponent<SignageCustomInteraction>();
        var texts = new List<string>();
        void Record(SignagePlacement p, string text) => texts.Add(text);
        // The event is static and would keep calling this handler in later tests, hence the
        // removal in the finally block.
        SignagePlacement.Interacted += Record;
        try
        {
            // Released at once and near: the sponsor's notice; 60 pixels away or 0.35 s later: nothing.
            foreach (var (dx, wait, expected) in new[] { (10f, 0f, 1), (60f, 0f, 0), (0f, 0.35f, 0) })
            {
                // The texts add up over the three taps, so each tap is judged by the difference.
                var before = texts.Count;
                Press(interaction, board);
                // The 0.35 s are spread over 21 frames of a sixtieth of a second, so time passes
                // at a normal frame rate. An immediate release still gets one such frame.
                rig.Engine.RunFrames(wait > 0 ? 21 : 1, wait > 0 ? wait / 21f : 1f / 60f);
                // The press is at (100, 100), so dx alone is the distance between press and
                // release.
                interaction.OnScreenReleased(new System.Numerics.Vector2(100 + dx, 100));
                Assert.Equal(expected, texts.Count - before);
            }
            Assert.Equal(["Sponsored: Fernwick Tea"], texts);
            // The notice of the first tap is on screen for two seconds of unscaled time, over the game's frames.
            var toast = SignageToast.Ensure();
            Assert.Equal((true, "Sponsored: Fernwick Tea"), (toast.IsShowing, toast.Label!.Text));
            // About 0.37 s have already passed since the first tap's notice, from the frames of
            // the two later taps. These 1.5 s bring it to about 1.87 s, still inside the two
            // seconds, and the next 0.5 s carry it past them.
            rig.Engine.RunFrames(15, 0.1f);
            Assert.True(toast.IsShowing);
            rig.Engine.RunFrames(5, 0.1f);
            Assert.False(toast.IsShowing);
        }
        finally
        {
            SignagePlacement.Interacted -= Record;
        }
    }

    // The press as OnScreenPressed leaves it after its ray hit the billboard.
    private static void Press(SignageCustomInteraction interaction, SignagePlacement board) => interaction.Press(board, new System.Numerics.Vector2(100, 100));
}
