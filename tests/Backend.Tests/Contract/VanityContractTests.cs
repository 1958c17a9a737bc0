using System.Text.Json.Nodes;
using Tarvik.Backend.ProfileCustomization.PlayFab;
using Tarvik.Backend.Vanity.PlayFab;
using Veltrane;

namespace Backend.Tests.Contract;

/// <summary>The cosmetics catalogue, the starter outfit and body size of a new player, from the real server to the client's services.</summary>
[Collection("Engine")]
public sealed class VanityContractTests
{
    private static string TitleData() => new JsonObject
    {
        ["vanityConfig"] = JsonNode.Parse(File.ReadAllText(Path.Combine(Here(), "..", "..", "..", "content", "server", "title-data", "vanity.json")))!["vanityConfig"]!.DeepClone(),
    }.ToJsonString();

    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void A_new_player_gets_the_catalogue_a_starter_outfit_with_a_body_and_a_body_size()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = new FacadeFixture(server.Address, services: new[] { typeof(PlayFabVanityService), typeof(PlayFabProfileCustomizationService) });
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        var vanity = (PlayFabVanityService)Core.GetService<Tarvik.Backend.Vanity.IVanityService>()!;
        Assert.Equal("hat_cap", vanity.GetVanityData("hat_cap")!.itemId);
        Assert.True(vanity.GetVanityData("hat_beanie")!.forceSkinned);
        Assert.True(vanity.GetVanityData("shirt_tee")!.genderVersion);
        Assert.Null(vanity.GetVanityData("hat_gone"));
        Assert.Equal("", vanity.GetVanityData("")!.itemId);
        var set = vanity.GetCurrentSet();
        Assert.Contains(set["body"], new[] { "body_female", "body_male" });
        Assert.All(set, e => Assert.True(vanity.GetVanityData(e.Value)!.starter, e.Key));
        Assert.True(set.ContainsKey("hairs") && set.ContainsKey("chest") && set.ContainsKey("skinColor"));
        var profile = (PlayFabProfileCustomizationService)Core.GetService<Tarvik.Backend.ProfileCustomization.IProfileCustomizationService>()!;
        var size = double.Parse(profile.GetCurrentParameters()["bodySize"], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(size, 0, 1);
    }

    [Fact]
    public void Many_new_players_wear_both_bodies()
    {
        var config = System.Text.Json.JsonSerializer.Deserialize<Tarvik.Backend.Vanity.VanityConfig>(
            JsonNode.Parse(TitleData())!["vanityConfig"]!.ToJsonString(), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        var bodies = Enumerable.Range(0, 40).Select(i => PlayFabVanityService.StarterSet(config, new Random(i))["body"]).Distinct().Order().ToArray();
        Assert.Equal(["body_female", "body_male"], bodies);
    }
}
