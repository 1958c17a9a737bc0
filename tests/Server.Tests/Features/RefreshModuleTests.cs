/*
 * Checks which members the start call and the interval refresh put in their replies, and how bad
 * flags or a bad configuration diff are turned down. The tests that look at reply contents go
 * through DataAsync, which insists on success and unwraps the data, and then compare sorted names
 * from Members. Some of them add ScoresModule to the backend, so its "scores" member shows that a
 * module's own data reaches the reply. Failures appear at three levels: in the envelope, as a call
 * error, or as an exception while the server starts.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Server.Hosting;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests.FeatureTests;

/// <summary>"ApplicationStartClient" and "ApplicationIntervalDataRefresh": one reply builder over the members every
/// module declares.</summary>
[ParallelSafe]
public sealed class RefreshModuleTests
{
    private const string TitleData = """{"configDiffData": {"BackendClientConfig": {"intervalDataRefresh": 12}}}""";

    /// <summary>
    /// Fails with the raw envelope as its message when the function did not succeed. The data is
    /// JSON inside a string, hence the second parse, and Clone detaches the result from its
    /// document.
    /// </summary>
    private static async Task<JsonElement> DataAsync(PlayFabClient client, string function, string parameters)
    {
        var envelope = await EnvelopeAsync(client, function, parameters);
        Assert.True(envelope.GetProperty("success").GetBoolean(), envelope.GetRawText());
        return JsonDocument.Parse(envelope.GetProperty("data").GetString()!).RootElement.Clone();
    }

    /// <summary>
    /// Ordinal order makes the expected lists independent of culture: capitals sort before the
    /// underscore and the underscore before small letters, so CHESTS_UD precedes C_UD, and both
    /// precede battlePassUserData. Expected names must be written in that order.
    /// </summary>
    private static string[] Members(JsonElement element) => element.EnumerateObject().Select(p => p.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Fact]
    public async Task The_start_carries_every_modules_user_data_the_application_data_and_the_title_publisher_data()
    {
        await using var backend = await StartAsync(modules: new[] { new ScoresModule() }, titleData: TitleData);
        var (client, login) = await backend.LoginDeviceAsync();
        var start = await DataAsync(client, "ApplicationStartClient", "{}");

        Assert.Equal(new[] { "applicationData", "titlePublisherData", "userData" }, Members(start));
        var userData = start.GetProperty("userData");
        // An exact list, so a module that adds user data to this backend changes it here and in
        // the refresh test below.
        Assert.Equal(new[] { "AB_UD", "CHESTS_UD", "C_UD", "G_UD", "INVENTORY_UD", "battlePassUserData", "creationTimestamp", "profileUserData", "scores", "trophiesUserData", "trophyRoadUserData", "userProfileUserData" }, Members(userData));
        var created = backend.Services.Store.GetAccount(login.PlayFabId)!.Created;
        // Marking the stored time as UTC keeps DateTimeOffset from applying the machine's local
        // offset. The reply carries the seconds as text, so the expected value is turned into a
        // string too.
        Assert.Equal(new DateTimeOffset(DateTime.SpecifyKind(created, DateTimeKind.Utc)).ToUnixTimeSeconds().ToString(), userData.GetProperty("creationTimestamp").GetString());
        // The diff travels as JSON text inside the reply; it is parsed and compared by structure,
        // so spacing does not matter.
        var diff = JsonNode.Parse(start.GetProperty("applicationData").GetProperty("configDiffData").GetString()!);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("""{"BackendClientConfig":{"intervalDataRefresh":12}}"""), diff), diff!.ToJsonString());
        Assert.Equal(login.PlayFabId, start.GetProperty("titlePublisherData").GetProperty("AccountTitles").GetProperty(TitleId).GetString());
    }

    /// <summary>
    /// "UserData" also brings titlePublisherData, a repeated "ApplicationData" adds its members
    /// once, and "GuildData" is a valid flag that leaves the reply empty here, just as an empty
    /// list does. A null userData means there is no such member to check.
    /// </summary>
    [Theory]
    [InlineData("""["UserData"]""", "titlePublisherData,userData", "AB_UD,CHESTS_UD,C_UD,G_UD,INVENTORY_UD,battlePassUserData,creationTimestamp,profileUserData,scores,trophiesUserData,trophyRoadUserData,userProfileUserData")]
    [InlineData("""["ApplicationData","ApplicationData"]""", "applicationData,configDiffData", null)]
    [InlineData("""["GuildData"]""", "", null)]
    [InlineData("""[]""", "", null)]
    public async Task A_refresh_carries_what_its_flags_ask_for_and_a_flag_no_module_serves_adds_nothing(string flags, string members, string? userData)
    {
        await using var backend = await StartAsync(modules: new[] { new ScoresModule() }, titleData: TitleData);
        var (client, _) = await backend.LoginDeviceAsync();
        // The flags go in unquoted because each case is already a JSON array.
        var reply = await DataAsync(client, "ApplicationIntervalDataRefresh", $$"""{"serverVersion":1,"respComp":false,"flags":{{flags}}}""");
        Assert.Equal(members, string.Join(",", Members(reply)));
        if (userData != null)
            Assert.Equal(userData, string.Join(",", Members(reply.GetProperty("userData"))));
    }

    /// <summary>
    /// The index counts from zero, so flags[1] is the second entry. A valid first flag does not
    /// save the call, and StartsWith lets the message go on after the part checked.
    /// </summary>
    [Theory]
    [InlineData("""{"flags":["UserData","Nope"]}""", "flags[1] 'Nope' is not a refresh flag")]
    [InlineData("""{"flags":["UserData",null]}""", "flags[1] null is not a refresh flag")]
    public async Task A_refresh_with_a_flag_that_is_not_one_fails_naming_the_entry(string parameters, string message)
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        var envelope = await EnvelopeAsync(client, "ApplicationIntervalDataRefresh", parameters);
        Assert.False(envelope.GetProperty("success").GetBoolean());
        Assert.StartsWith(message, envelope.GetProperty("errorMessage").GetString());
    }

    [Fact]
    public async Task A_refresh_without_flags_or_with_flags_that_are_not_texts_is_refused_as_invalid_arguments()
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        // A missing list, a text in place of a list and a number inside it fail the call itself
        // with InvalidParams, whereas a null or unknown entry in the test above fails inside the
        // envelope.
        foreach (var parameters in new[] { "{}", """{"flags":"UserData"}""", """{"flags":[1]}""" })
            Fails(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "ApplicationIntervalDataRefresh", FunctionParameter = parameters }), PlayFabErrorCode.InvalidParams);
    }

    [Fact]
    public async Task More_than_32_flags_fail_and_32_pass()
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        // Repeats one valid flag n times. The limit therefore counts entries and not distinct
        // flags: 33 copies of the same one are too many.
        string Flags(int n) => "{\"flags\":[" + string.Join(",", Enumerable.Repeat("\"GuildData\"", n)) + "]}";
        Assert.True((await EnvelopeAsync(client, "ApplicationIntervalDataRefresh", Flags(32))).GetProperty("success").GetBoolean());
        var tooMany = await EnvelopeAsync(client, "ApplicationIntervalDataRefresh", Flags(33));
        Assert.Equal("\"flags\" holds 33 entries; at most 32 are allowed.", tooMany.GetProperty("errorMessage").GetString());
    }

    /// <summary>
    /// One case is valid JSON of the wrong kind, an array; the other is a text that does not parse.
    /// Each has its own wording.
    /// </summary>
    [Theory]
    [InlineData("""{"configDiffData": [1, 2]}""", "must be a JSON object")]
    [InlineData("""{"configDiffData": "{not json"}""", "is not JSON")]
    public async Task A_configuration_diff_that_is_no_json_object_stops_the_start(string titleData, string message)
    {
        // The exception comes out of StartAsync itself, so there is no backend to dispose. Its
        // message must name the key, test.json and the reason.
        var error = await Assert.ThrowsAsync<ServerStartupException>(() => StartAsync(titleData: titleData));
        Assert.Contains("'configDiffData'", error.Message);
        Assert.Contains("test.json", error.Message);
        Assert.Contains(message, error.Message);
    }
}
