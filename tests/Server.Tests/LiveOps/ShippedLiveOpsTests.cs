/*
 * Checks that the title data in the repository can start a server and carry a fresh account
 * through repeated refreshes without a data version being written. ShippedTitleData finds the
 * repository root, merges the JSON files into one object and returns its text. The test starts a
 * rig on that text, looks for the expected user data and then refreshes with the full flag list.
 */
using System.Text.Json.Nodes;
using Server.Features.Refresh;

namespace Server.Tests.LiveOps;

/// <summary>Every module over every title-data file the server ships.</summary>
public sealed class ShippedLiveOpsTests
{
    /// <summary>The shipped title-data files as one object.</summary>
    public static string ShippedTitleData()
    {
        // Climbs from the build output folder to the one holding the solution file; outside such a
        // tree root ends as null and the assertion stops the test.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Halvessa.slnx")))
            root = root.Parent;
        Assert.NotNull(root);
        var merged = new JsonObject();
        // Sorted paths fix the merge order: when two files share a top-level key, the later path
        // wins. Values are cloned because a JsonNode can have just one parent.
        foreach (var file in Directory.GetFiles(Path.Combine(root.FullName, "content", "server", "title-data"), "*.json", SearchOption.AllDirectories).Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    [Fact]
    public async Task A_new_account_keeps_data_version_0_over_the_start_and_ten_refreshes_a_day_apart()
    {
        await using var rig = await LiveOpsRig.StartAsync(ShippedTitleData());
        var start = await rig.OkAsync("ApplicationStartClient");
        foreach (var key in new[] { "freeRewardsUserData", "luckyWheelUserData", "dailyDealsUserData", "battlePassUserData", "DM_UD", "C_UD" })
            Assert.NotNull(start["userData"]![key]);
        var flags = new JsonArray(RefreshFlags.All.Select(f => (JsonNode)JsonValue.Create(f)!).ToArray());
        for (var i = 0; i < 10; i++)
        {
            await rig.AdvanceAsync(TimeSpan.FromHours(13));
            // The flags are cloned per pass, since an array already placed in one request object
            // cannot be added to another.
            await rig.OkAsync("ApplicationIntervalDataRefresh", new JsonObject { ["flags"] = flags.DeepClone() }.ToJsonString());
        }
        Assert.Equal(0u, rig.DataVersion);
    }
}
