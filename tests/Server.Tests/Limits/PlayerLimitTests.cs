/*
 * Checks the caps on user data and entity files by starting a backend with small limits and
 * driving it through the client API. Each test fills a player close to a cap, sends a write or
 * read that would pass it, expects PlayerDataTooLarge, then reads again to show that earlier data
 * stands. User data is reached three ways: by the update call, by a registered function and by
 * writing to the store directly. Ok, Fails and EnvelopeAsync come from the static import of
 * TestBackend.
 */
using System.Text.Json.Nodes;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>The caps on what one player keeps: refused in the service's shape, and a refused write changes nothing.</summary>
[ParallelSafe]
public sealed class PlayerLimitTests
{
    [Fact]
    public async Task User_data_past_its_cap_is_refused_and_replacing_or_removing_keys_still_works()
    {
        await using var backend = await StartAsync(configure: o => o.MaxUserDataBytes = 1000);
        var (client, _) = await backend.LoginDeviceAsync();
        // Key names count as well as values: "a" plus 599 characters uses 600 of the 1000.
        var first = Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["a"] = new string('a', 599) } }));
        // The two values alone would bring the total to exactly 1000; with the names "b" and "c"
        // it is 600 + 401 + 2 = 1003, so the whole request is refused.
        var refused = Fails(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["b"] = new string('b', 400), ["c"] = "c" } }), PlayFabErrorCode.PlayerDataTooLarge);
        Assert.Equal(400, refused.HttpCode);
        var read = Ok(await client.GetUserDataAsync(new GetUserDataRequest()));
        Assert.Equal(new[] { "a" }, read.Data.Keys);
        // An unchanged version shows that the refused update did not count as a write.
        Assert.Equal(first.DataVersion, read.DataVersion);

        // 1 + 999 is exactly the cap, which is still allowed, and the old value of "a" is not
        // added to the new one.
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["a"] = new string('A', 999) } }));
        // Passes only because the removal is counted in the same request: 1000 - 1000 + 401.
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["b"] = new string('b', 400) }, KeysToRemove = new() { "a" } }));
        Assert.Equal(new[] { "b" }, Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data.Keys);
    }

    [Fact]
    public async Task A_function_whose_user_data_would_pass_the_cap_fails_and_writes_nothing()
    {
        await using var backend = await StartAsync(configure: o => o.MaxUserDataBytes = 1000, functions: registry => registry.Register("Fill", context =>
        {
            context.SetState("filled", "true");
            context.SetUserData("fill", new string('f', context.Parameters.GetProperty("n").GetInt32()));
            return ValueTask.FromResult(Server.Functions.FunctionOutcome.Ok(new JsonObject()));
        }));
        var (client, _) = await backend.LoginDeviceAsync();
        Assert.True((await EnvelopeAsync(client, "Fill", """{"n":500}""")).GetProperty("success").GetBoolean());
        var refused = await EnvelopeAsync(client, "Fill", """{"n":5000}""");
        Assert.False(refused.GetProperty("success").GetBoolean());
        // A function's refusal arrives inside the envelope as errorData, not as a failed API call.
        Assert.Equal("PlayerDataTooLarge", refused.GetProperty("errorData").GetString());
        Assert.Equal(500, Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data["fill"].Value.Length);
    }

    [Fact]
    public async Task Reads_are_bounded_by_the_cap_even_for_data_stored_before_it()
    {
        await using var backend = await StartAsync(configure: o => o.MaxUserDataBytes = 1000);
        var (client, login) = await backend.LoginDeviceAsync("bounded-device");
        // As an older server, without the cap, could have left it.
        backend.Services.Store.UpdateUserData(login.PlayFabId, new Dictionary<string, string> { ["old"] = new string('o', 2000), ["small"] = "s" }, Array.Empty<string>(), "Private", DateTime.UtcNow);
        Fails(await client.GetUserDataAsync(new GetUserDataRequest()), PlayFabErrorCode.PlayerDataTooLarge);
        // Only the keys asked for are measured, so a small key stays readable beside an oversized
        // one.
        Assert.Equal("s", Ok(await client.GetUserDataAsync(new GetUserDataRequest { Keys = new() { "small" } })).Data["small"].Value);
        var (_, relogin) = await backend.LoginDeviceAsync("bounded-device", new GetPlayerCombinedInfoRequestParams { GetUserData = true, UserDataKeys = new() { "small" } });
        Assert.Equal("s", relogin.InfoResultPayload!.UserData!["small"].Value);
        // Without a key list the login asks for everything, and then the login itself fails.
        Fails(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = "bounded-device", InfoRequestParameters = new() { GetUserData = true } }), PlayFabErrorCode.PlayerDataTooLarge);
        // Removing the big key brings the player back under the cap.
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { KeysToRemove = new() { "old" } }));
        Assert.Single(Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data);
    }

    [Fact]
    public async Task Entity_files_are_capped_in_number_and_in_total_size()
    {
        await using var backend = await StartAsync(configure: o =>
        {
            o.MaxEntityFiles = 2;
            o.MaxEntityFileBytes = 1000;
        });
        var (client, login) = await backend.LoginDeviceAsync();
        var entity = login.EntityToken!.Entity!;
        var two = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = entity, FileNames = new() { "a", "b" } }));
        // Names count from the moment an upload is initiated: "a" and "b" have no bytes yet but
        // already fill both places.
        Fails(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = entity, FileNames = new() { "c" } }), PlayFabErrorCode.PlayerDataTooLarge);
        Assert.Null(await client.UploadAsync(two.UploadDetails[0].UploadUrl, new byte[600]));
        // Sent as a plain PUT so that status and body can be seen; 600 + 600 would pass the 1000
        // bytes.
        using (var tooBig = await backend.Http.PutAsync(two.UploadDetails[1].UploadUrl, new ByteArrayContent(new byte[600])))
        {
            Assert.Equal(413, (int)tooBig.StatusCode);
            Assert.Contains("PlayerDataTooLarge", await tooBig.Content.ReadAsStringAsync());
        }
        // The refused upload took no room and left its URL usable: 600 + 400 is exactly the cap.
        Assert.Null(await client.UploadAsync(two.UploadDetails[1].UploadUrl, new byte[400]));
        Ok(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = entity, FileNames = new() { "a", "b" } }));
        Assert.Equal(2, Ok(await client.GetFilesAsync(new GetFilesRequest { Entity = entity })).Metadata.Count);
    }
}
