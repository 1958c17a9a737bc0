/*
 * Runs the vanity and profile customization services against a test server loaded with the
 * exported cosmetics and avatar data. The longest test follows one account: starter outfit, a
 * granted item, changes to outfit, body size, name and avatar, then a second login that must bring
 * the same values back from the server. Another checks the catalogue and the starter outfit of a
 * new player, and the last draws many starter outfits without a server.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.ProfileCustomization.PlayFab;
using Tarvik.Backend.Vanity.PlayFab;
using Tarvik.Backend;
using Veltrane;

namespace Backend.Tests.Contract;

/// <summary>The cosmetics catalogue, the starter outfit and body size of a new player, from the real server to the client's services.</summary>
[Collection("Engine")]
public sealed class VanityContractTests
{
    /// <summary>
    /// Joins two exported files into one title data object. A JsonNode can have only one parent, so
    /// each part is cloned before it is put into the new object; assigning it directly would throw.
    /// </summary>
    private static string TitleData() => new JsonObject
    {
        ["vanityConfig"] = JsonNode.Parse(File.ReadAllText(Path.Combine(Here(), "..", "..", "..", "content", "server", "title-data", "vanity.json")))!["vanityConfig"]!.DeepClone(),
        ["AvatarsConfig"] = JsonNode.Parse(File.ReadAllText(Path.Combine(Here(), "..", "..", "..", "content", "server", "title-data", "live-ops", "AvatarsConfig.json")))!["AvatarsConfig"]!.DeepClone(),
    }.ToJsonString();

    /// <summary>
    /// Makes a callback call and pumps until it has answered, returning the flag and the reply
    /// without judging them. It returns on the first answer, so calls that answer twice collect
    /// their answers in a list instead.
    /// </summary>
    private static (bool Ok, object? Reply) Await(FacadeFixture fixture, Action<Action<bool, object?>> call)
    {
        (bool, object?)? result = null;
        call((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the call's answer");
        return result!.Value;
    }

    /// <summary>
    /// Builds the dictionary type the services take. Setting by index means a repeated key keeps
    /// its last value, where Add would throw.
    /// </summary>
    private static SerializedDictionary<string, string> Map(params (string Key, string Value)[] pairs)
    {
        var map = new SerializedDictionary<string, string>();
        foreach (var (key, value) in pairs)
            map[key] = value;
        return map;
    }

    [Fact]
    public void What_the_client_sends_the_server_stores_and_what_the_server_pushes_the_client_wears_after_the_next_start()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = new FacadeFixture(server.Address, services: new[] { typeof(PlayFabVanityService), typeof(PlayFabProfileCustomizationService), typeof(Tarvik.Backend.UserData.PlayFab.PlayFabUserDataService) });
        // Kept in a variable because the second login at the end must use the same device to reach
        // the same account.
        var device = "device-" + Guid.NewGuid().ToString("N");
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        var vanity = (PlayFabVanityService)Core.GetService<Tarvik.Backend.Vanity.IVanityService>()!;
        var profile = (PlayFabProfileCustomizationService)Core.GetService<Tarvik.Backend.ProfileCustomization.IProfileCustomizationService>()!;
        var user = Core.GetService<Tarvik.Backend.UserData.IUserDataService>()!;
        // The server's starter outfit is what the client wears, read from the push (not a draw of its own).
        Assert.Equal("set_0", vanity.VanityUserData!.currentSlot);
        // A copy taken before anything is equipped; the chest slot is compared with it after the
        // change.
        var starter = vanity.GetCurrentSet().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(starter, vanity.VanityUserData.sets["set_0"].ToDictionary(p => p.Key, p => p.Value));
        Assert.Equal(profile.UserData!.profileParameters["set_0"]["bodySize"], profile.GetCurrentParameters()["bodySize"]);

        // Must be false first, or the same check after the grant would prove nothing.
        Assert.False(vanity.IsVanityOwned("hat_top"));
        // ExecuteFunction has separate callbacks for result and error; both are joined into the
        // single one Await expects.
        var (granted, grant) = Await(fixture, cb => fixture.Backend.ExecuteFunction("DebugVanityGrant", new Grant("hat_top"), r => cb(true, r), e => cb(false, e)));
        Assert.True(granted, grant?.ToString());
        Assert.True(FunctionReplies.TryRead<PlayFabVanityService.EmptyReply>((string)grant!, out _, out var grantedData));
        // The grant's reply carries user data, which is handed to the local record here before
        // ownership is asked again.
        fixture.Backend.UpdateLocalUserData(grantedData!);
        Assert.True(vanity.IsVanityOwned("hat_top"));
        // An instant change calls back twice: the local record at once, then the server's.
        var answers = new List<(bool Ok, object? Reply)>();
        vanity.EquipVanity(Map(("hat", "hat_top"), ("chest", "shirt_pirate")), (ok, r) => answers.Add((ok, r)), true, "default");
        // Asserted before any pumping, so it shows the local change and not the server's answer.
        Assert.Equal("hat_top", vanity.GetCurrentSet()["hat"]);
        fixture.Pump(() => answers.Count == 2, what: "the equip's answer");
        Assert.True(answers.All(a => a.Ok && a.Reply is Tarvik.Backend.Vanity.VanityUserData), string.Join(", ", answers));
        // The pirate shirt is not owned: skipped locally and not sent, so the server takes the rest.
        Assert.Equal(("hat_top", starter["chest"]), (vanity.GetCurrentSet()["hat"], vanity.GetCurrentSet()["chest"]));
        Assert.True(vanity.IsVanityEquipped("hat", "hat_top"));
        // Emptied so that the count of 2 below refers to the body size change alone, which is
        // instant too and answers twice.
        answers.Clear();
        profile.SetProfileParameter(Map(("bodySize", "0.5")), (ok, r) => answers.Add((ok, r)), true, "default");
        fixture.Pump(() => answers.Count == 2, what: "the parameters' answer");
        Assert.True(answers.All(a => a.Ok), string.Join(", ", answers));
        var (renamed, name) = Await(fixture, cb => user.SetUserName("Golfer5", (ok, r) => cb(ok, r)));
        Assert.True(renamed, name?.ToString());
        Assert.True(Await(fixture, cb => user.SetAvatar("3", (ok, r) => cb(ok, r))).Ok);
        Assert.Equal(("Golfer5", "3"), (user.UserName, user.UserAvatar));

        // A new start on the same account wears what the server stored.
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        // These values were set after the first login, so finding them now shows that they were
        // stored with the account. The chest is not checked again.
        Assert.Equal("hat_top", vanity.GetCurrentSet()["hat"]);
        Assert.Equal("0.5", profile.GetCurrentParameters()["bodySize"]);
        Assert.Equal(("Golfer5", "3"), (user.UserName, user.UserAvatar));
    }

    /// <summary>
    /// The argument of the grant function. The property's name goes out as the JSON member's name,
    /// which is why it starts in lower case.
    /// </summary>
    private sealed class Grant(string vanityId)
    {
        public string vanityId { get; } = vanityId;
    }

    /// <summary>
    /// The folder of this source file as the compiler saw it; TitleData climbs three levels from it
    /// to reach "content".
    /// </summary>
    private static string Here([System.Runtime.CompilerServices.CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void A_new_player_gets_the_catalogue_a_starter_outfit_with_a_body_and_a_body_size()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = new FacadeFixture(server.Address, services: new[] { typeof(PlayFabVanityService), typeof(PlayFabProfileCustomizationService) });
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        var vanity = (PlayFabVanityService)Core.GetService<Tarvik.Backend.Vanity.IVanityService>()!;
        // Lookups by id: a known item returns its record with its flags, an unknown id returns
        // null, and an empty id returns a record whose itemId is empty. Callers therefore cannot
        // take a non-null result as a real item.
        Assert.Equal("hat_cap", vanity.GetVanityData("hat_cap")!.itemId);
        Assert.True(vanity.GetVanityData("hat_beanie")!.forceSkinned);
        Assert.True(vanity.GetVanityData("shirt_tee")!.genderVersion);
        Assert.Null(vanity.GetVanityData("hat_gone"));
        Assert.Equal("", vanity.GetVanityData("")!.itemId);
        var set = vanity.GetCurrentSet();
        // The body is drawn, so either one is accepted; the last test shows that both occur.
        Assert.Contains(set["body"], new[] { "body_female", "body_male" });
        // Whatever was drawn, each worn item has to be marked as a starter in the catalogue; a
        // failure names the slot.
        Assert.All(set, e => Assert.True(vanity.GetVanityData(e.Value)!.starter, e.Key));
        Assert.True(set.ContainsKey("hairs") && set.ContainsKey("chest") && set.ContainsKey("skinColor"));
        var profile = (PlayFabProfileCustomizationService)Core.GetService<Tarvik.Backend.ProfileCustomization.IProfileCustomizationService>()!;
        // The size is stored as text with a decimal point, so it is parsed with the invariant
        // culture; under a culture with a decimal comma, "0.5" could be misread or rejected.
        var size = double.Parse(profile.GetCurrentParameters()["bodySize"], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(size, 0, 1);
    }

    /// <summary>
    /// Calls the starter draw directly with the seeds 0 to 39. Fixed seeds repeat the same draws on
    /// each run, so the test cannot fail by chance; sorting the distinct bodies makes the
    /// comparison independent of which was drawn first.
    /// </summary>
    [Fact]
    public void Many_new_players_wear_both_bodies()
    {
        // System.Text.Json skips public fields unless IncludeFields is set, and any field of the
        // configuration would then stay at its default.
        var config = System.Text.Json.JsonSerializer.Deserialize<Tarvik.Backend.Vanity.VanityConfig>(
            JsonNode.Parse(TitleData())!["vanityConfig"]!.ToJsonString(), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
        var bodies = Enumerable.Range(0, 40).Select(i => PlayFabVanityService.StarterSet(config, new Random(i))["body"]).Distinct().Order().ToArray();
        Assert.Equal(["body_female", "body_male"], bodies);
    }
}
