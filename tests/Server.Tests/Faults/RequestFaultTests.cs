/*
 * Sends requests that a well-behaved client library would not and checks both the answer and that
 * nothing was stored. Most tests start their own backend, log a device in and post a hand-written
 * body, then read back through the normal client or the store. Faults below the level of JSON,
 * such as oversized headers or broken chunks, are written to a TCP socket, because HttpClient
 * would not send them in that form. Those replies are read until the server closes the connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Vendors.PlayFab;
using static Server.Tests.TestBackend;

namespace Server.Tests;

/// <summary>Faults found by calling the server as a hostile client would.</summary>
[ParallelSafe]
public sealed class RequestFaultTests
{
    [Fact]
    public async Task An_address_listed_before_a_reupload_never_serves_the_new_bytes()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        var entity = login.EntityToken!.Entity!;
        // An upload takes three calls in this order: initiate gives the address, the bytes are
        // sent there with null meaning no error, and finalize completes it. Using the same name
        // both times makes the second run a replacement.
        async Task UploadAsync(byte[] bytes)
        {
            var started = Ok(await client.InitiateFileUploadsAsync(new InitiateFileUploadsRequest { Entity = entity, FileNames = new() { "save" } }));
            Assert.Null(await client.UploadAsync(started.UploadDetails[0].UploadUrl, bytes));
            Ok(await client.FinalizeFileUploadsAsync(new FinalizeFileUploadsRequest { Entity = entity, FileNames = new() { "save" } }));
        }

        await UploadAsync(new byte[] { 1, 1, 1 });
        // The address has to be fetched before the second upload, as it is the outdated one that
        // the test follows later.
        var old = Ok(await client.GetFilesAsync(new GetFilesRequest { Entity = entity })).Metadata["save"];
        await UploadAsync(new byte[] { 2, 2 });
        // A bare client without session headers, so the download address alone decides what is
        // served.
        using var plain = new HttpClient();
        // The old address must lead nowhere: neither the three old bytes nor the two new ones may
        // come back under it.
        using (var stale = await plain.GetAsync(old.DownloadUrl))
            Assert.Equal(HttpStatusCode.NotFound, stale.StatusCode);
        var fresh = Ok(await client.GetFilesAsync(new GetFilesRequest { Entity = entity })).Metadata["save"];
        Assert.NotEqual(old.Checksum, fresh.Checksum);
        Assert.Equal(new byte[] { 2, 2 }, await plain.GetByteArrayAsync(fresh.DownloadUrl));
    }

    /// <summary>
    /// Each row gives a label, a route, a body and the path by which the error must name the
    /// repeated member. Array elements appear as "[]" without an index, so x inside the first
    /// element of list becomes "FunctionParameter.list[].x".
    /// </summary>
    public static TheoryData<string, string, string, string> Duplicates => new()
    {
        { "top level", "Client/LoginWithAndroidDeviceID", $$"""{"TitleId":"{{TitleId}}","AndroidDeviceId":"a","AndroidDeviceId":"b","CreateAccount":true}""", "AndroidDeviceId" },
        { "a data key", "Client/UpdateUserData", """{"Data":{"k":"checked","k":"stored"}}""", "Data.k" },
        { "function parameter", "CloudScript/ExecuteFunction", """{"FunctionName":"DebugEcho","FunctionParameter":{"list":[{"x":1,"x":2}]}}""", "FunctionParameter.list[].x" },
    };

    [Theory]
    [MemberData(nameof(Duplicates))]
    public async Task A_member_given_twice_is_refused_by_name_and_nothing_is_written(string where, string path, string body, string member)
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        // The body is sent as text because a request object could not hold the same member twice.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(backend.Address, path)) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        // Both headers are set so that one request form serves all three routes, whichever of the
        // two a route reads.
        request.Headers.Add("X-Authorization", login.SessionTicket);
        request.Headers.Add("X-EntityToken", login.EntityToken!.EntityToken);
        using var response = await backend.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{where}: {text}");
        using var error = JsonDocument.Parse(text);
        Assert.Equal("InvalidParams", error.RootElement.GetProperty("error").GetString());
        Assert.Contains($"'{member}'", error.RootElement.GetProperty("errorMessage").GetString());
        // Each row could have written something different, so all traces are checked: no user
        // data, still only the identity from the login, and no account for device "a".
        Assert.Empty(Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data);
        Assert.Single(backend.Services.Store.GetIdentities(login.PlayFabId));
        Assert.Null(backend.Services.Store.FindIdentity(Server.Storage.IdentityKind.AndroidDevice, "a"));
    }

    [Fact]
    public async Task Text_no_database_keeps_as_written_is_refused_instead_of_stored_changed_or_failing()
    {
        await using var backend = await StartAsync();
        var (client, login) = await backend.LoginDeviceAsync();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(backend.Address, "Client/UpdateUserData"))
        {
            Content = new StringContent("""{"Data":{"k":"before\u0000after"}}""", Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Authorization", login.SessionTicket);
        using var response = await backend.Http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        using var error = JsonDocument.Parse(text);
        Assert.Equal("InvalidParams", error.RootElement.GetProperty("error").GetString());
        Assert.Contains("U+0000", error.RootElement.GetProperty("errorMessage").GetString());
        Assert.Empty(Ok(await client.GetUserDataAsync(new GetUserDataRequest())).Data);
    }

    /// <summary>Sends raw bytes and reads the status line of the answer.</summary>
    private static async Task<(int Status, string Reply)> RawAsync(Uri address, byte[] request)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync(address.Host, address.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(request);
        using var reader = new StreamReader(stream, Encoding.Latin1);
        // The read ends only when the server closes the connection, which is why requests that
        // could keep it open send "Connection: close". The 30 seconds turn a hang into a failure.
        var readAll = reader.ReadToEndAsync();
        var reply = await readAll.WaitAsync(TimeSpan.FromSeconds(30));
        // "HTTP/1.1 414 URI Too Long" splits into three parts and yields 414. An empty or
        // unreadable reply gives 0, which matches no expected status.
        var status = reply.Split(' ', 3) is [_, var code, ..] && int.TryParse(code, out var n) ? n : 0;
        return (status, reply);
    }

    /// <summary>
    /// HTTP lines end in CR LF, so the text passed in must use bare \n; an existing \r\n would
    /// become \r\r\n.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text.Replace("\n", "\r\n"));

    [Theory]
    [InlineData("a request line longer than Kestrel reads", 414)]
    [InlineData("headers larger than Kestrel reads", 431)]
    [InlineData("a malformed request line", 400)]
    public async Task Kestrels_own_refusals_keep_their_status_codes(string refusal, int expected)
    {
        await using var backend = await StartAsync();
        // Kestrel's default limits are 8 KB for the request line and 32 KB for all headers, so
        // 10,000 and 40,000 characters exceed one limit each.
        var request = refusal switch
        {
            "a request line longer than Kestrel reads" => Ascii($"GET /Time/Date?{new string('q', 10_000)} HTTP/1.1\nHost: x\nConnection: close\n\n"),
            "headers larger than Kestrel reads" => Ascii($"GET /Time/Date HTTP/1.1\nHost: x\nX-Big: {new string('h', 40_000)}\nConnection: close\n\n"),
            _ => Ascii("GARBAGE\n\n"),
        };
        var (status, reply) = await RawAsync(backend.Address, request);
        Assert.True(status == expected, $"{refusal}: {reply}");
    }

    [Fact]
    public async Task A_body_too_slow_is_cut_with_408_in_the_services_shape()
    {
        // The short grace period makes the server give up on the stalled body long before the 30
        // seconds allowed for the reply.
        await using var backend = await StartAsync(configure: o => o.MinRequestBodyGracePeriod = TimeSpan.FromSeconds(1.5));
        var (_, login) = await backend.LoginDeviceAsync();
        using var socket = new TcpClient();
        await socket.ConnectAsync(backend.Address.Host, backend.Address.Port);
        var stream = socket.GetStream();
        // Announces 100,000 bytes but sends only the eight of {"Data": and then stays silent, with
        // the connection left open.
        await stream.WriteAsync(Ascii($"POST /Client/UpdateUserData HTTP/1.1\nHost: x\nX-Authorization: {login.SessionTicket}\nContent-Type: application/json\nContent-Length: 100000\n\n{{\"Data\":"));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var reply = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("HTTP/1.1 408", reply);
        Assert.Contains("\"errorCode\":1071", reply);
    }

    [Fact]
    public async Task A_broken_chunked_body_keeps_its_400_and_the_services_shape()
    {
        await using var backend = await StartAsync();
        // "ZZ" is no hexadecimal chunk size, so the headers are accepted and the failure comes
        // only while the body is read. The reply must still be the JSON error and not an empty
        // 400.
        var (status, reply) = await RawAsync(backend.Address, Ascii("POST /Client/LoginWithAndroidDeviceID HTTP/1.1\nHost: x\nTransfer-Encoding: chunked\nConnection: close\n\nZZ\nnot a chunk\n0\n\n"));
        Assert.Equal(400, status);
        Assert.Contains("\"errorCode\":1071", reply);
    }
}
