/*
 * Exercises player data, title data and the admin gate through client calls against a backend
 * started for each test. A test logs in one or two devices, writes, and reads back through the
 * API, so it checks what a client would see and not how it is stored. Ok unwraps a successful
 * result and Fails checks the error code and hands back the error, so a call wrapped in neither
 * would hide its outcome.
 */
using System.Text;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class UserDataTests
{
    [Fact]
    public async Task An_update_sets_and_removes_keys_and_raises_the_version()
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        var first = Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["a"] = "1", ["b"] = "2", ["c"] = "3" } }));
        // Both ways of removing a key are used at once: a null value drops c and KeysToRemove
        // drops b. Only a is left, with its new value.
        var second = Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["a"] = "10", ["c"] = null }, KeysToRemove = new() { "b" } }));
        // Only growth is required, not a step of exactly one.
        Assert.True(second.DataVersion > first.DataVersion);

        var read = Ok(await client.GetUserDataAsync(new GetUserDataRequest()));
        Assert.Equal(new[] { "a" }, read.Data.Keys);
        Assert.Equal("10", read.Data["a"].Value);
        Assert.Equal(second.DataVersion, read.DataVersion);

        // Asking with the version already held succeeds with empty Data. A caller must read that
        // as unchanged, not as deleted.
        var unchanged = Ok(await client.GetUserDataAsync(new GetUserDataRequest { IfChangedFromDataVersion = read.DataVersion }));
        Assert.Empty(unchanged.Data);
    }

    [Fact]
    public async Task A_cloud_save_of_combined_data_and_three_full_parts_goes_in_one_call()
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        // Each part stays under the limit of 300,000 characters a value, while the four make 1.1
        // million in one call. A different letter for each part shows up any mix-up between keys.
        var parts = Enumerable.Range(0, 4).Select(i => new string((char)('a' + i), 275_000)).ToArray();
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest
        {
            Data = new() { ["CombinedData"] = parts[0], ["CombinedData_0"] = parts[1], ["CombinedData_1"] = parts[2], ["CombinedData_2"] = parts[3] },
        }));
        // The lengths run from 10,000 to 10,019, so the length of tag19 tells it from the other
        // tags.
        var tags = Enumerable.Range(0, 20).ToDictionary(i => $"chunk_profile__tag{i}", i => (string?)new string('x', 10_000 + i));
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = tags, KeysToRemove = new() { "CombinedData" } }));

        var read = Ok(await client.GetUserDataAsync(new GetUserDataRequest()));
        // Updates merge into what is stored: 4 parts, less the removed CombinedData, plus 20 tags
        // make 23.
        Assert.Equal(23, read.Data.Count);
        Assert.Equal(parts[3], read.Data["CombinedData_2"].Value);
        Assert.Equal(10_019, read.Data["chunk_profile__tag19"].Value.Length);
    }

    [Fact]
    public async Task Oversized_updates_are_refused_in_the_service_shape_and_change_nothing()
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        // One character over the limit for a value; the exact 300,000 is accepted further down.
        Fails(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["big"] = new string('x', 300_001) } }), PlayFabErrorCode.InvalidParams);
        // The values are tiny, so it is the number of keys, 65, that is refused.
        Fails(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = Enumerable.Range(0, 65).ToDictionary(i => $"k{i}", i => (string?)"v") }), PlayFabErrorCode.InvalidParams);
        Fails(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["p"] = "v" }, Permission = "Everyone" }), PlayFabErrorCode.InvalidParams);
        // Each value is within its own limit and 30 keys are few enough, but together they reach
        // 8.7 million characters. The total has its own error code and HTTP status 413.
        var tooBig = Fails(await client.UpdateUserDataAsync(new UpdateUserDataRequest
        {
            Data = Enumerable.Range(0, 30).ToDictionary(i => $"k{i}", i => (string?)new string('y', 290_000)),
        }), PlayFabErrorCode.RequestTooLarge);
        Assert.Equal(413, tooBig.HttpCode);
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["exact"] = new string('z', 300_000) } }));
        // Finding only this key proves that none of the refused calls stored a part of its data,
        // the one with the unknown permission included.
        Assert.Equal(new[] { "exact" }, Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data.Keys);
    }

    [Fact]
    public async Task Another_player_reads_only_public_keys()
    {
        await using var backend = await StartAsync();
        var (owner, ownerLogin) = await backend.LoginDeviceAsync();
        Ok(await owner.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["secret"] = "s" } }));
        // Permission covers the keys of its own call: making shown public leaves secret, written
        // without a permission, hidden.
        Ok(await owner.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["shown"] = "p" }, Permission = "Public" }));
        var (other, _) = await backend.LoginDeviceAsync();
        // Keys the caller may not see are left out of a successful reply; they do not make it
        // fail.
        var read = Ok(await other.GetUserDataAsync(new GetUserDataRequest { PlayFabId = ownerLogin.PlayFabId }));
        Assert.Equal(new[] { "shown" }, read.Data.Keys);
    }

    [Fact]
    public async Task Title_data_comes_from_the_content_folder_and_the_debug_admin_changes_it()
    {
        await using var backend = await StartAsync();
        var (client, _) = await backend.LoginDeviceAsync();
        Assert.Equal("hello", Ok(await client.GetTitleDataAsync(new GetTitleDataRequest { Keys = new() { "Greeting" } })).Data["Greeting"]);
        // This works because StartAsync turns debug on unless told otherwise.
        await backend.AdminAsync("SetTitleData", new { Key = "Greeting", Value = "bye" });
        var all = Ok(await client.GetTitleDataAsync(new GetTitleDataRequest())).Data;
        Assert.Equal("bye", all["Greeting"]);
        // A request without Keys returns all title data. The count of 2 shows that Greeting was
        // replaced, not added beside the old one.
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public async Task Admin_endpoints_do_not_exist_without_debug()
    {
        await using var backend = await StartAsync(debug: false);
        using var response = await backend.Http.PostAsync(new Uri(backend.Address, "Admin/SetMaintenance"), new StringContent("""{"Enabled":true}""", Encoding.UTF8, "application/json"));
        Assert.Equal(404, (int)response.StatusCode);
        // A normal login and call still work, so the 404 comes from the missing admin route and
        // not from a broken server.
        var (client, _) = await backend.LoginDeviceAsync();
        Ok(await client.GetTimeAsync(new GetTimeRequest()));
    }
}
