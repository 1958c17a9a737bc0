/*
 * Checks the limit of 1,000 keys per player and the limits on simultaneous large replies and
 * downloads. The key test runs once per store and reaches the limit through the update call and
 * through a function. The concurrency test takes slots straight from the server's own LargeReplies
 * and Downloads limiters, so the player looks busy without any slow request having to be timed.
 * Each slot is an IDisposable, and disposing it is what lets the next request in.
 */
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>What a player's data may make the server hold: 1,000 keys, two replies of all of it and four downloads
/// at once; on SQLite and on PostgreSQL where storage is involved.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ReplyLimitTests(PostgresFixture postgres)
{
    /// <summary>
    /// False passes no database and gets the backend's default; true gets a new PostgreSQL database
    /// from the shared fixture.
    /// </summary>
    public static TheoryData<bool> Stores => [false, true];

    [Theory]
    [MemberData(nameof(Stores))]
    public async Task A_player_keeps_at_most_1000_keys_by_update_or_by_function_and_removing_makes_room(bool onPostgres)
    {
        await using var backend = await StartAsync(database: onPostgres ? postgres.NewDatabase() : null, functions: registry => registry.Register("AddKey", context =>
        {
            context.SetUserData(context.Parameters.GetProperty("key").GetString()!, "v");
            return ValueTask.FromResult(Functions.FunctionOutcome.Ok("{}"));
        }));
        var (client, _) = await backend.LoginDeviceAsync();
        // Twenty batches of 50 name the keys k0 to k999, the last being 19 * 50 + 49, so k1000 is
        // the first one too many.
        for (var batch = 0; batch < 1000 / 50; batch++)
            Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = Enumerable.Range(0, 50).ToDictionary(i => $"k{batch * 50 + i}", _ => (string?)"v") }));

        var refused = Fails(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["k1000"] = "v" } }), PlayFabErrorCode.PlayerDataTooManyKeys);
        Assert.Equal(400, refused.HttpCode);
        // The function path meets the same limit, but reports it in the envelope's errorData.
        var byFunction = await EnvelopeAsync(client, "AddKey", """{"key": "k1000"}""");
        Assert.Equal("PlayerDataTooManyKeys", byFunction.GetProperty("errorData").GetString());
        // Changing a key it has, or one removed for one added, still passes; the count stays 1,000.
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["k0"] = "w" } }));
        // The limit applies to the result of the whole request: 1000 + 1 - 1.
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["k1000"] = "v" }, KeysToRemove = ["k1"] }));
        Assert.Equal(1000, Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data.Count);
    }

    [Fact]
    public async Task A_third_reply_of_a_player_s_whole_data_waits_for_a_slot_then_is_refused_and_a_fifth_download_at_once()
    {
        // A short wait keeps the refusals below quick, since each comes only after the wait has
        // run out.
        await using var backend = await StartAsync(configure: o => o.LargeReplyWait = TimeSpan.FromMilliseconds(200));
        var device = "device-" + Guid.NewGuid().ToString("N");
        var (client, login) = await backend.LoginDeviceAsync(device);
        Ok(await client.UpdateUserDataAsync(new UpdateUserDataRequest { Data = new() { ["save"] = "progress" } }));
        var ask = new GetPlayerCombinedInfoRequestParams { GetUserData = true };
        // Two replies of the player on their way (held here): a third has to wait, and gets 429 when none ends.
        var held = new[] { await Slot(backend, login.PlayFabId), await Slot(backend, login.PlayFabId) };
        var refused = Fails(await backend.NewClient().LoginWithAndroidDeviceIDAsync(new LoginWithAndroidDeviceIDRequest { AndroidDeviceId = device, InfoRequestParameters = ask }),
            PlayFabErrorCode.APIConcurrentRequestLimitExceeded);
        Assert.Equal(429, refused.HttpCode);
        // A plain read draws on the same two slots as a login that asks for user data.
        Fails(await client.GetUserDataAsync(new GetUserDataRequest()), PlayFabErrorCode.APIConcurrentRequestLimitExceeded);
        // One slot stays held, so the login and the read below share the other in turn; the read
        // passes only if the login gave its slot back.
        held[0].Dispose();
        var (_, again) = await backend.LoginDeviceAsync(device, ask);
        Assert.Equal("progress", again.InfoResultPayload!.UserData!["save"].Value);
        Assert.Equal("progress", Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data["save"].Value);
        held[1].Dispose();
        // Zero shows that the served and the refused requests left no slot taken.
        Assert.Equal(0, backend.Services.LargeReplies.ActiveCount);

        // Four downloads of the player run (held here): a fifth is refused at once.
        var entity = new EntityKey { Id = login.EntityToken!.Entity!.Id, Type = login.EntityToken.Entity.Type };
        var names = new List<string> { "save.bin" };
        var upload = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = entity, FileNames = names }));
        Assert.Null(await client.UploadAsync(upload.UploadDetails[0].UploadUrl, new byte[100_000]));
        var url = Ok(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = entity, FileNames = names })).Metadata["save.bin"].DownloadUrl;
        // Slots are counted under the entity's id, the owner of the file, and are taken with no
        // wait.
        var downloads = new List<IDisposable>();
        for (var i = 0; i < 4; i++)
            downloads.Add((await backend.Services.Downloads.TryTakeAsync(entity.Id, TimeSpan.Zero, CancellationToken.None))!);
        using (var response = await backend.Http.GetAsync(url))
            Assert.Equal(429, (int)response.StatusCode);
        downloads[0].Dispose();
        // One freed slot is enough for the file to be served whole.
        Assert.Equal(100_000, (await backend.Http.GetByteArrayAsync(url)).Length);
        // The first was disposed above, so only the other three are returned here.
        downloads.Skip(1).ToList().ForEach(d => d.Dispose());
    }

    /// <summary>
    /// With a zero wait a slot is given only if one is free now; the caller must dispose it, or the
    /// player stays limited.
    /// </summary>
    private static async Task<IDisposable> Slot(TestBackend backend, string playFabId) =>
        (await backend.Services.LargeReplies.TryTakeAsync(playFabId, TimeSpan.Zero, CancellationToken.None))!;
}
