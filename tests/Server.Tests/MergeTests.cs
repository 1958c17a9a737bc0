/*
 * Tests merging one account into another, both through the MasterAccountsMergeTitle function and
 * directly on the store. A merge needs a recent conflict: the caller must first have been refused
 * when linking an identity that belongs to the target, and ConflictAsync sets that up. MergeAsync
 * then sends the request and returns the JSON reply, whose nkErrorCode names a refusal. After a
 * merge the tests look at where data, identities and sessions went, and log in again to see which
 * account answers. A test starts its own backend, so accounts and conflicts are not shared.
 */
using System.Text.Json;
using Server.Storage;
using Vendors.GameServices;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class MergeTests
{
    /// <summary>
    /// A refused merge is still a successful function call, so Ok passes and the outcome has to be
    /// read from the returned element. The caller is whoever client is logged in as, independent of
    /// from and to.
    /// </summary>
    private static async Task<JsonElement> MergeAsync(PlayFabClient client, string from, string to, string title = TitleId)
    {
        var result = Ok(await client.ExecuteFunctionAsync(new ExecuteFunctionRequest
        {
            FunctionName = "MasterAccountsMergeTitle",
            FunctionParameter = JsonSerializer.Serialize(new Dictionary<string, string> { ["AccountFrom"] = from, ["AccountTo"] = to, ["GameTitleId"] = title, ["Reason"] = "Merge by GameCenter by controller GameServices" }),
        }));
        // Clone gives an element that does not depend on the parsed document.
        return JsonDocument.Parse(result.FunctionResult!).RootElement.Clone();
    }

    /// <summary>The game-services account (empty) and a device account with data whose link met the conflict.</summary>
    private static async Task<(PlayFabClient Device, LoginResult DeviceLogin, LoginResult GsLogin, GameServicesPlatform Gs)> ConflictAsync(TestBackend backend)
    {
        // The order matters: the game-services account must exist before the device tries to link,
        // or the link would succeed and leave no conflict.
        var gs = backend.NewGameServicesPlayer();
        var gsLogin = Ok(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync(), CreateAccount = true }));
        var (device, deviceLogin) = await backend.LoginDeviceAsync();
        // The source needs data, so that the tests can see it move or stay.
        Ok(await device.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["CombinedData"] = "progress" } }));
        // This refusal is the point of the helper, because a later merge is allowed on the
        // strength of it. The device has no game-services identity of its own, so the error is
        // LinkedAccountAlreadyClaimed.
        Fails(await device.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await gs.RequestServerAuthCodeAsync() }), PlayFabErrorCode.LinkedAccountAlreadyClaimed);
        return (device, deviceLogin, gsLogin, gs);
    }

    [Fact]
    public async Task A_merge_moves_the_data_and_the_device_ends_the_sources_sessions_and_changes_nothing_when_repeated()
    {
        await using var backend = await StartAsync();
        var (device, deviceLogin, gsLogin, gs) = await ConflictAsync(backend);

        var reply = await MergeAsync(device, deviceLogin.PlayFabId, gsLogin.PlayFabId);
        Assert.True(reply.GetProperty("success").GetBoolean(), reply.GetRawText());
        // A success carries two members only, so no error code comes with it.
        Assert.Equal(2, reply.EnumerateObject().Count());
        // Read before the repeated merge below, so its DataVersion is the mark that the repeat
        // must leave unchanged.
        var target = backend.Services.Store.GetAccount(gsLogin.PlayFabId)!;

        // The emptied account takes no more writes: its ticket and entity token are gone.
        Fails(await device.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["late"] = "written after the merge" } }), PlayFabErrorCode.NotAuthenticated);
        Fails(await device.ExecuteFunctionAsync(new ExecuteFunctionRequest { FunctionName = "MasterAccountsMergeTitle", FunctionParameter = "{}" }), PlayFabErrorCode.NotAuthenticated);
        // The unlink the game sends after a merge fails harmlessly for the same reason.
        Fails(await device.UnlinkAndroidDeviceIDAsync(new UnlinkAndroidDeviceIDRequest()), PlayFabErrorCode.NotAuthenticated);
        // The repeat goes straight to the store, because the device's session has ended and could
        // not call the function. The third argument is the oldest conflict time that counts, here
        // ten minutes back.
        Assert.Equal(MergeOutcome.AlreadyMerged, backend.Services.Store.Merge(deviceLogin.PlayFabId, gsLogin.PlayFabId, DateTime.UtcNow.AddMinutes(-10), DateTime.UtcNow));
        Assert.Equal(target.DataVersion, backend.Services.Store.GetAccount(gsLogin.PlayFabId)!.DataVersion);
        // Only the merged key is there, so the "late" write did not reach the target by way of the
        // old session either.
        Assert.Equal(new[] { "CombinedData" }, backend.Services.Store.GetUserData(gsLogin.PlayFabId, null).Select(d => d.Key));

        // The device identity went with the data: a device login and a game-services login both find it.
        var ask = new GetPlayerCombinedInfoRequestParams { GetUserData = true };
        // The device id is taken from the target's identities, and Single fails unless exactly one
        // Android device moved there. The request does not ask for an account to be created, so
        // the login has to find an existing one.
        var byDevice = Ok(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest
        {
            AndroidDeviceId = backend.Services.Store.GetIdentities(gsLogin.PlayFabId).Single(i => i.Kind == IdentityKind.AndroidDevice).Value,
            InfoRequestParameters = ask,
        }));
        var byGameServices = Ok(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest
        {
            ServerAuthCode = await gs.RequestServerAuthCodeAsync(),
            InfoRequestParameters = ask,
        }));
        foreach (var merged in new[] { byDevice, byGameServices })
        {
            Assert.Equal(gsLogin.PlayFabId, merged.PlayFabId);
            Assert.Equal("progress", merged.InfoResultPayload!.UserData!["CombinedData"].Value);
            // The client sees a version above 0, in step with the data it received.
            Assert.True(merged.InfoResultPayload.UserDataVersion > 0);
        }
        // With no identity left on the source, no login can reach it by one.
        Assert.Empty(backend.Services.Store.GetIdentities(deviceLogin.PlayFabId));
    }

    [Fact]
    public async Task A_login_through_an_identity_left_on_a_merged_account_follows_the_chain_to_where_its_data_went()
    {
        await using var backend = await StartAsync();
        var store = backend.Services.Store;
        var now = DateTime.UtcNow;
        (string PlayFabId, string EntityId) Ids() => ("P" + Guid.NewGuid().ToString("N")[..15], "E" + Guid.NewGuid().ToString("N")[..15]);
        // A, B and C each have a device; A is merged into B and B into C, so A's and B's devices stay behind.
        var a = store.LoginOrCreate(IdentityKind.AndroidDevice, "device-a", null, true, Ids, now)!.Value.Account.PlayFabId;
        // Created with a device of its own, which later keeps device-a from moving here.
        var b = store.LoginOrCreate(IdentityKind.AndroidDevice, "device-b", null, true, Ids, now)!.Value.Account.PlayFabId;
        var c = store.LoginOrCreate(IdentityKind.AndroidDevice, "device-c", null, true, Ids, now)!.Value.Account.PlayFabId;
        store.UpdateUserData(a, new Dictionary<string, string> { ["CombinedData"] = "from a" }, Array.Empty<string>(), "Private", now);
        // Account a already has device-a, so linking device-b is refused as CallerHasAnother. That
        // refusal is the conflict that allows the merge into b on the next line.
        Assert.Equal(LinkOutcome.CallerHasAnother, store.Link(a, IdentityKind.AndroidDevice, "device-b", null, false, now).Outcome);
        Assert.Equal(MergeOutcome.Merged, store.Merge(a, b, now.AddMinutes(-1), now));
        Assert.Equal(LinkOutcome.CallerHasAnother, store.Link(b, IdentityKind.AndroidDevice, "device-c", null, false, now).Outcome);
        // By now b holds what came from a, while c is still empty, so the target is free to
        // receive it.
        Assert.Equal(MergeOutcome.Merged, store.Merge(b, c, now.AddMinutes(-1), now));

        // The three logins cover every length of chain here: device-a takes two hops (a to b to
        // c), device-b takes one and device-c none.
        foreach (var device in new[] { "device-a", "device-b", "device-c" })
            Assert.Equal(c, Ok(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = device })).PlayFabId);
        // Single shows that the value passed through b and arrived once.
        Assert.Equal("from a", store.GetUserData(c, null).Single().Value);
    }

    [Fact]
    public async Task Merges_by_anyone_else_without_a_conflict_into_data_or_for_another_title_are_refused()
    {
        await using var backend = await StartAsync();
        var (device, deviceLogin, gsLogin, _) = await ConflictAsync(backend);
        var (stranger, strangerLogin) = await backend.LoginDeviceAsync();

        // The stranger names a source that is not the account it is logged in as.
        Assert.Equal("NotAccountOwner", (await MergeAsync(stranger, deviceLogin.PlayFabId, gsLogin.PlayFabId)).GetProperty("nkErrorCode").GetString());
        // Now the source is the stranger's own, but it was never refused a link to the target's
        // identity; the device's conflict does not count for another caller.
        Assert.Equal("NoRecentLinkConflict", (await MergeAsync(stranger, strangerLogin.PlayFabId, gsLogin.PlayFabId)).GetProperty("nkErrorCode").GetString());
        // Owner and conflict are both right here, which leaves the title as the only cause.
        Assert.Equal("InvalidTitleId", (await MergeAsync(device, deviceLogin.PlayFabId, gsLogin.PlayFabId, "OTHER")).GetProperty("nkErrorCode").GetString());

        // Data lands in the target meanwhile: the merge must not overwrite it.
        backend.Services.Store.UpdateUserData(gsLogin.PlayFabId, new Dictionary<string, string> { ["own"] = "x" }, Array.Empty<string>(), "Private", DateTime.UtcNow);
        // The target's key is "own" and the source's is "CombinedData", so the refusal does not
        // depend on a clash of keys.
        var refused = await MergeAsync(device, deviceLogin.PlayFabId, gsLogin.PlayFabId);
        Assert.False(refused.GetProperty("success").GetBoolean());
        Assert.Equal("TargetAccountHasData", refused.GetProperty("nkErrorCode").GetString());
        // After the refusal the source keeps its data and its session, so the player can carry on.
        Assert.Equal("progress", Ok(await device.GetUserDataAsync(new GetUserDataRequest())).Data["CombinedData"].Value);
    }

    [Fact]
    public async Task A_caller_refused_with_1011_for_anothers_identity_may_merge_into_that_account()
    {
        await using var backend = await StartAsync();
        var own = backend.NewGameServicesPlayer();
        var foreign = backend.NewGameServicesPlayer();
        var foreignLogin = Ok(await backend.NewClient().LoginWithGooglePlayGamesServicesAsync(new LoginWithGooglePlayGamesServicesRequest { ServerAuthCode = await foreign.RequestServerAuthCodeAsync(), CreateAccount = true }));
        var (device, deviceLogin) = await backend.LoginDeviceAsync();
        // Linking an identity of its own first is what sets this case apart: the next link is then
        // refused because the caller already has one, not only because the other is taken.
        Ok(await device.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await own.RequestServerAuthCodeAsync() }));
        Ok(await device.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["CombinedData"] = "progress" } }));

        // AccountAlreadyLinked is PlayFab's code 1011. It has to open the way to a merge just as
        // LinkedAccountAlreadyClaimed does in ConflictAsync.
        Fails(await device.LinkGooglePlayGamesServicesAccountAsync(new LinkGooglePlayGamesServicesAccountRequest { ServerAuthCode = await foreign.RequestServerAuthCodeAsync() }), PlayFabErrorCode.AccountAlreadyLinked);
        var reply = await MergeAsync(device, deviceLogin.PlayFabId, foreignLogin.PlayFabId);
        Assert.True(reply.GetProperty("success").GetBoolean(), reply.GetRawText());
        // The foreign account was empty, so the merged value is its single entry.
        Assert.Equal("progress", backend.Services.Store.GetUserData(foreignLogin.PlayFabId, null).Single().Value);
    }

    [Fact]
    public async Task A_conflict_older_than_the_window_does_not_allow_a_merge()
    {
        // The backend must be started on this clock, or advancing it would not age the conflict.
        var clock = new ManualClock();
        await using var backend = await StartAsync(time: clock);
        var (device, deviceLogin, gsLogin, _) = await ConflictAsync(backend);
        // The wait is the only difference from the merge that succeeds, and the refusal reads the
        // same as if there had been no conflict at all.
        clock.Advance(TimeSpan.FromMinutes(11));
        Assert.Equal("NoRecentLinkConflict", (await MergeAsync(device, deviceLogin.PlayFabId, gsLogin.PlayFabId)).GetProperty("nkErrorCode").GetString());
    }
}
