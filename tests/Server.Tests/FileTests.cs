/*
 * Drives the entity file calls of a test server through the PlayFab client: initiate, upload to
 * the address received, finalize, then list, download or delete. Initiating leaves an operation
 * pending under the file name, and finalizing or aborting ends it; the tests check what is refused
 * when those steps are skipped, repeated or left too long. Each test starts its own server, so
 * files and pending uploads do not carry over. UploadAsync returns an error or null, so
 * Assert.Null there means the upload was accepted.
 */
using System.Security.Cryptography;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

[ParallelSafe]
public sealed class FileTests
{
    /// <summary>
    /// File calls name their owner by entity, not by PlayFab id. The login must have returned an
    /// entity token, or this throws.
    /// </summary>
    private static EntityKey Entity(LoginResult login) => login.EntityToken!.Entity!;

    [Fact]
    public async Task A_one_megabyte_file_round_trips_through_the_capability_addresses()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync("file-device");
        // Random content makes a truncated, reordered or re-encoded file show up in the byte
        // comparison.
        var bytes = RandomNumberGenerator.GetBytes(1024 * 1024);
        var names = new List<string> { "data_provider_profile_" };

        var initiated = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        Assert.Null(await client.UploadAsync(initiated.UploadDetails[0].UploadUrl, bytes));
        // The address works once.
        Assert.NotNull(await client.UploadAsync(initiated.UploadDetails[0].UploadUrl, bytes));
        Ok(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        // An entity file alone makes the account one with player data.
        var (_, again) = await backend.LoginDeviceAsync("file-device", new GetPlayerCombinedInfoRequestParams());
        // The second login uses the same device id and so reaches the same account. The version is
        // above zero although the test has written no user data, only a file.
        Assert.NotEqual(0u, again.InfoResultPayload!.UserDataVersion);

        var listed = Ok(await client.GetFilesAsync(new GetFilesRequest { Entity = Entity(login) }));
        var metadata = listed.Metadata["data_provider_profile_"];
        Assert.Equal(bytes.Length, metadata.Size);
        // A plain GET with no headers at all, as the game's downloader does it.
        using var plain = new HttpClient();
        // The address alone must be enough: this client has no session and sends no token.
        Assert.Equal(bytes, await plain.GetByteArrayAsync(metadata.DownloadUrl));
        var (downloaded, error) = await client.DownloadAsync(metadata.DownloadUrl);
        Assert.Null(error);
        Assert.Equal(bytes, downloaded);
        // One extra character makes the address unknown, which must give 404 and not the file.
        Assert.Equal(404, (int)(await plain.GetAsync(metadata.DownloadUrl + "x")).StatusCode);

        Ok(await client.DeleteFilesAsync(new DeleteFilesRequest { Entity = Entity(login), FileNames = names }));
        Assert.Empty(Ok(await client.GetFilesAsync(new GetFilesRequest { Entity = Entity(login) })).Metadata);
    }

    [Fact]
    public async Task A_pending_upload_blocks_a_second_initiate_until_aborted()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        var names = new List<string> { "save" };
        // This address is kept past the abort, to show below that it dies with the operation it
        // belonged to.
        var stale = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        Fails(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }), PlayFabErrorCode.EntityFileOperationPending);

        Ok(await client.AbortFileUploadsAsync(new AbortFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        var fresh = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        // The old address is tried while the new operation is already open for the same name. Its
        // content is 9 and the accepted content is 1, 2, 3, so the download at the end also proves
        // that the refused bytes did not land in the file.
        Assert.NotNull(await client.UploadAsync(stale.UploadDetails[0].UploadUrl, new byte[] { 9 }));
        Assert.Null(await client.UploadAsync(fresh.UploadDetails[0].UploadUrl, new byte[] { 1, 2, 3 }));
        Ok(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = Entity(login), FileNames = names }));

        var listed = Ok(await client.GetFilesAsync(new GetFilesRequest { Entity = Entity(login) }));
        var (bytes, _) = await client.DownloadAsync(listed.Metadata["save"].DownloadUrl);
        Assert.Equal(new byte[] { 1, 2, 3 }, bytes);
    }

    [Fact]
    public async Task Finalize_without_an_upload_and_another_players_entity_are_refused()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        var (_, other) = await backend.LoginDeviceAsync();
        var names = new List<string> { "save" };
        Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        // An initiated name without uploaded bytes cannot be finalized. The initiate above is
        // needed, as otherwise the test would only show that finalizing an unknown operation
        // fails.
        Fails(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = Entity(login), FileNames = names }), PlayFabErrorCode.InvalidRequest);
        // The session belongs to the first player while the entity is the second player's; both
        // are real, so only ownership can be the reason for the refusal.
        Fails(await client.GetFilesAsync(new GetFilesRequest { Entity = Entity(other) }), PlayFabErrorCode.NotAuthorized);
        // A name holding a path is turned down at initiate, before an upload address exists. The
        // operation still pending is for another name, and the expected code is InvalidParams, not
        // EntityFileOperationPending.
        Fails(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = new() { "../escape" } }), PlayFabErrorCode.InvalidParams);
    }

    [Fact]
    public async Task A_file_over_sixteen_megabytes_is_refused_with_413()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        var initiated = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = new() { "huge" } }));
        // 16 * 1024 * 1024 + 1 is 16,777,217 bytes, one more than the limit. The raw HTTP client
        // is used because the test needs the status and the body, not just an error.
        using var response = await backend.Http.PutAsync(initiated.UploadDetails[0].UploadUrl, new ByteArrayContent(new byte[16 * 1024 * 1024 + 1]));
        Assert.Equal(413, (int)response.StatusCode);
        // The refusal also carries the service's JSON error, so a client that reads only the body
        // can recognise it.
        Assert.Contains("\"errorCode\":901", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Addresses_and_pending_uploads_expire()
    {
        // The server takes its time from this clock, so the test passes the lifetimes without
        // waiting.
        var clock = new ManualClock();
        await using var backend = await StartAsync(time: clock);
        var (client, login) = await backend.LoginDeviceAsync();
        var names = new List<string> { "save" };
        var first = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        Assert.Null(await client.UploadAsync(first.UploadDetails[0].UploadUrl, new byte[] { 1 }));
        Ok(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        // Fetched before the clock moves, so that this download address ages along with the upload
        // address below.
        var url = Ok(await client.GetFilesAsync(new GetFilesRequest { Entity = Entity(login) })).Metadata["save"].DownloadUrl;

        var stale = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }));
        // Both addresses are now 16 minutes old. The download must fail although its file still
        // exists, and the upload although its operation was neither finalized nor aborted.
        clock.Advance(TimeSpan.FromMinutes(16));
        Assert.NotNull((await client.DownloadAsync(url)).Error);
        Assert.NotNull(await client.UploadAsync(stale.UploadDetails[0].UploadUrl, new byte[] { 2 }));
        // The forgotten upload no longer blocks a new one.
        Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = Entity(login), FileNames = names }));
    }
}
