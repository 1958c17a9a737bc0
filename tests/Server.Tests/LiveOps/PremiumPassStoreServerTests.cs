/*
 * Buys the two premium passes through the store and checks that the reply already holds the battle
 * pass record, equal to what a later read returns. Catalogue and battle pass settings come from
 * the repository's content files, so a change of product ids or levels there can fail these tests.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;

namespace Server.Tests.LiveOps;

/// <summary>The two premium products through the store, with the shipped catalogue and battle-pass configuration.</summary>
[ParallelSafe]
public sealed class PremiumPassStoreServerTests
{
    /// <summary>
    /// The compiler fills in this source file's path, and three folders up from LiveOps is the
    /// repository root. The tests therefore need the source tree in place when they run.
    /// </summary>
    private static string Repository([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    private static JsonNode TitleFile(string file) => JsonNode.Parse(File.ReadAllText(Path.Combine(Repository(), "content", "server", "title-data", file)))!;

    private static Task<LiveOpsRig> StartAsync() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(
        battlePass: TitleFile(Path.Combine("live-ops", "BattlePassConfig.json"))["BattlePassConfig"]!.ToJsonString(),
        extra: "\"StoreCatalog\": " + TitleFile("store.json")["StoreCatalog"]!.ToJsonString()));

    [Theory]
    // The plus adds the configuration's ten levels at once.
    [InlineData("halvessa_premium_pass", 0)]
    [InlineData("halvessa_premium_pass_plus", 10)]
    public async Task A_premium_purchase_replies_with_the_battle_pass_record_so_the_offer_stops_waiting(string product, int level)
    {
        await using var rig = await StartAsync();
        var reply = await StoreServerTests.BuyAsync(rig, product);
        var record = reply["userData"]!["battlePassUserData"];
        Assert.NotNull(record);
        Assert.True(record!["isPremiumActive"]!.GetValue<bool>());
        Assert.Equal(level, record["level"]!.GetValue<int>());
        Assert.Equal(record.ToJsonString(), (await rig.UserDataAsync())["battlePassUserData"]!.ToJsonString());
    }
}
