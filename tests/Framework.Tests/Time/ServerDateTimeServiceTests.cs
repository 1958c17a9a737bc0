/*
 * Runs ServerDateTimeService through whole request cycles against loopback endpoints: a real
 * chronyd, a UDP stub with scripted replies, an HTTP server, and targets that give no answer. A
 * test calls Configure, then Start, attaches its handlers, and lets pump.Until run frames until a
 * condition holds. Handlers attached after Start catch the first result because the tests count on
 * nothing being reported before frames are pumped. Host, configuration and NTP server rotation are
 * static state, so the constructor and Dispose set and clear them around each test.
 */
using Framework.Tests.Web;
using Veltrane;
using Veltrane.ServerTime;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Time;

using Core = Veltrane.Core;
using Config = Veltrane.Config;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because Core.Host
/// and Core.Config are static, and a parallel test would replace them in the middle of a cycle.
/// </summary>
[Collection("Engine")]
public sealed class ServerDateTimeServiceTests : IDisposable
{
    private readonly EnginePump pump = new();
    private readonly List<string> log = new();
    /// <summary>
    /// Held only so that Dispose can end the capture that fills the log list.
    /// </summary>
    private readonly IDisposable capture;

    public ServerDateTimeServiceTests()
    {
        capture = LogCapture.Start(log);
        // The rotation outlives a service instance, so without this reset an earlier test could
        // decide which server is asked first.
        NtpServerTimeRequest.ResetServerRotation();
        Core.Host = pump.Host;
    }

    public void Dispose()
    {
        // The statics are cleared before the pump is disposed, so Core.Host does not keep pointing
        // at the host of a disposed pump.
        Core.Host = null;
        Core.Config = null;
        NtpServerTimeRequest.ResetServerRotation();
        capture.Dispose();
        pump.Dispose();
    }

    /// <summary>
    /// Wraps the given JSON object in a core_time property, so {"timeout":1} becomes
    /// {"core_time":{"timeout":1}}. The result goes into the static Core.Config and has to be there
    /// before Start.
    /// </summary>
    private static void Configure(string coreTime) =>
        Core.Config = new Config(JsonParser.ParseJsonToPropertyTree("{\"core_time\":" + coreTime + "}", 0, out _));

    /// <summary>
    /// Initialize is reached through the interface and also sets off the startup request: tests see
    /// a time arrive or fail after this without asking for one.
    /// </summary>
    private ServerDateTimeService Start()
    {
        var service = new ServerDateTimeService();
        ((ICoreServiceBase)service).Initialize();
        return service;
    }

    /// <summary>
    /// Builds a JSON array by hand: "a" and "b" give ["a","b"]. Nothing is escaped, so an address
    /// must not hold quotes or backslashes.
    /// </summary>
    private static string Servers(params string[] servers) => "[" + string.Join(",", servers.Select(s => $"\"{s}\"")) + "]";

    [Fact]
    public void Time_comes_from_a_real_NTP_daemon_on_loopback()
    {
        // A missing daemon fails rather than skips: the real exchange is what this test is for.
        Assert.True(ChronyServer.Executable is not null,
            "chronyd is not installed: run 'apt-get install -y chrony' (.ci/run installs it) to test against a real NTP daemon.");
        using var chrony = ChronyServer.Start();
        // In these $$ raw strings a single brace is literal JSON and a double brace inserts a
        // value. Zero startup retries means that a failed exchange ends the cycle instead of being
        // covered by a later success.
        Configure($$"""{"ntpServers":{{Servers(chrony.Address)}},"startupRetryAttempts":0}""");
        var service = Start();
        var ntp = 0;
        service.NtpSucceeded += () => ntp++;
        Assert.True(pump.Until(() => service.WasReceived));
        Assert.Equal(1, ntp);
        Assert.True(service.IsTrusted);
        Assert.Equal(DateTimeKind.Utc, service.Received.Kind);
        // chronyd serves this machine's own clock, so both times should nearly agree. Duration
        // drops the sign, which allows five seconds in either direction.
        Assert.InRange((service.Received - DateTime.UtcNow).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(5));
        var before = service.Current;
        // Ten frames of 0.1 s must move Current forward by one second; the narrow range leaves
        // room for float rounding.
        pump.Engine.RunFrames(10, 0.1f);
        Assert.InRange((service.Current - before).TotalSeconds, 0.99, 1.01);
    }

    /// <summary>
    /// Each case spoils a reply to the request's own timestamp in one respect. The header 0xE4 is
    /// 11 100 100 in binary: leap indicator 3, version 4, mode 4 (server). The 49-byte case appends
    /// one zero byte to the 48-byte packet.
    /// </summary>
    public static TheoryData<string, Func<ulong, byte[]?>> Forged => new()
    {
        { "kiss-o'-death", origin => NtpPacketTests.Reply(origin, stratum: 0, refId: "DENY") },
        { "wrong origin", origin => NtpPacketTests.Reply(origin + 1) },
        { "stratum 0", origin => NtpPacketTests.Reply(origin, stratum: 0) },
        { "leap indicator 3", origin => NtpPacketTests.Reply(origin, header: 0xE4) },
        { "zero transmit time", origin => NtpPacketTests.Reply(origin, seconds: 0, fraction: 0) },
        { "49 bytes", origin => [.. NtpPacketTests.Reply(origin), 0] },
    };

    /// <summary>
    /// Waits for the failure of the whole cycle, then checks that nothing of the forged reply was
    /// kept. The case name serves as the assertion message, so a time-out tells which forgery was
    /// involved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Forged))]
    public void Replies_a_real_server_would_not_send_are_rejected(string name, Func<ulong, byte[]?> answer)
    {
        using var stub = new StubNtpServer(answer);
        Configure($$"""{"ntpServers":{{Servers(stub.Address)}},"timeout":1,"startupRetryAttempts":0}""");
        var service = Start();
        var failed = 0;
        service.FailedToReceive += () => failed++;
        Assert.True(pump.Until(() => failed > 0, dt: 0.1f), name);
        Assert.False(service.WasReceived);
        // Until a server time has been received, Current stays at DateTime.MinValue and does not
        // fall back to the local clock.
        Assert.Equal(DateTime.MinValue, service.Current);
        // The logged line names the stub, which ties the failure to the NTP stage and not just to
        // whatever was tried after it.
        Assert.Contains(log, l => l.StartsWith("[ServerDateTime] Can't get time from NTP server: '" + stub.Address + "'.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_matching_stub_reply_gives_the_test_vector_and_DENY_takes_the_server_out_of_rotation()
    {
        using var good = new StubNtpServer(origin => NtpPacketTests.Reply(origin));
        using var denying = new StubNtpServer(origin => NtpPacketTests.Reply(origin, stratum: 0, refId: "DENY"));
        // Both stubs answer at once; a long time-out keeps a slow machine from turning the good one's late answer
        // into a failure that moves the rotation.
        Configure($$"""{"ntpServers":{{Servers(good.Address, denying.Address)}},"timeout":10,"manualRequestRetryAttempts":0}""");
        var service = Start();
        Assert.True(pump.Until(() => service.WasReceived, dt: 0.1f));
        // The half second shows that the fraction part of the NTP timestamp is converted too, not
        // only the whole seconds.
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, 500, DateTimeKind.Utc), service.Received);

        // Both callbacks set done, because the first of the three refreshes is expected to fail.
        // With no manual retries that refusal ends its cycle; a retry would ask a server again and
        // change the counts below.
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each refresh has its own flag, and a late callback
            // from one round cannot end the wait of the next.
            var done = false;
            service.RefreshDateTimeFromServer(() => done = true, () => done = true);
            Assert.True(pump.Until(() => done, dt: 0.1f));
        }
        // good (start), denying (refused, the cycle falls back and fails), then good twice: denying is never asked again.
        Assert.Equal(1, denying.Requests);
        Assert.Equal(3, good.Requests);
    }

    [Fact]
    public async Task The_date_fallback_is_read_from_a_loopback_server_with_either_client()
    {
        await using var server = await LoopbackServer.StartAsync();
        // Each round configures one client class by its full name and uses a new service. The
        // service is deinitialized at the end of the round, so it does not run beside the next
        // one.
        foreach (var processor in new[] { typeof(EngineWebRequestTimeRequest), typeof(HttpClientTimeRequest) })
        {
            Configure($$"""{"useNtpServerDateTimeRequest":false,"httpsRequestURL":"{{server.At("/date")}}","httpsRequestProcessor":"{{processor.FullName}}","timeout":20}""");
            var service = Start();
            Assert.True(pump.Until(() => service.WasReceived, wallSeconds: 40), processor.Name);
            Assert.Equal(new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc), service.Received);
            ((ICoreServiceBase)service).Deinitialize();
        }
    }

    [Fact]
    public async Task A_fallback_body_that_is_no_date_raises_ParseError_and_fails_the_attempt()
    {
        await using var server = await LoopbackServer.StartAsync();
        // A long time-out: on a loaded machine the loopback reply can take seconds, and a time-out is no parse error.
        Configure($$"""{"useNtpServerDateTimeRequest":false,"httpsRequestURL":"{{server.At("/text")}}","startupRetryAttempts":0,"timeout":20}""");
        var service = Start();
        // ParseError carries the message, while FailedToReceive marks the end of the cycle. The
        // test waits for the second and then expects exactly one of the first, with the received
        // body quoted in it.
        var errors = new List<string>();
        service.ParseError += errors.Add;
        var failed = false;
        service.FailedToReceive += () => failed = true;
        Assert.True(pump.Until(() => failed, wallSeconds: 40));
        Assert.Contains("Received data: hello", Assert.Single(errors));
        Assert.False(service.WasReceived);
    }

    /// <summary>A fallback that never reaches anything and counts its attempts.</summary>
    public sealed class UnreachableRequest : ITimeRequest
    {
        /// <summary>
        /// Static because the service creates the instances itself from the configured type name,
        /// which leaves a test no object to ask. A test sets it to zero before Start.
        /// </summary>
        public static int Sent;

        public event Action<ITimeRequest>? Completed;

        public bool IsCompleted { get; private set; }

        public bool Success => false;

        public DateTime ReceivedDate => DateTime.MinValue;

        /// <summary>
        /// Completes inside the call: a handler of Completed runs before Send has returned. True
        /// says that the request was sent, even though Success stays false.
        /// </summary>
        public bool Send()
        {
            Interlocked.Increment(ref Sent);
            // Set before the event is raised, so a handler already sees the request as completed.
            IsCompleted = true;
            Completed?.Invoke(this);
            return true;
        }
    }

    [Fact]
    public void With_nothing_reachable_the_service_keeps_retrying_and_reports_the_local_clock_untrusted()
    {
        // The configuration names this class as text, and the name can be resolved only once the
        // type is registered.
        Veltrane.Utility.ReflectionUtility.Registry.Register(typeof(UnreachableRequest));
        UnreachableRequest.Sent = 0;
        Configure($$"""{"ntpServers":{{Servers("127.0.0.1:9")}},"httpsRequestProcessor":"{{typeof(UnreachableRequest).FullName}}","startupRetryInterval":0.5,"timeout":1}""");
        var service = Start();
        var ntpFailures = 0;
        var gaveUp = false;
        service.NtpFailed += () => ntpFailures++;
        service.FailedToReceive += () => gaveUp = true;
        // Six fallback attempts are enough to show that the service goes on retrying. With
        // startupRetryAttempts left out of the configuration, FailedToReceive must not have been
        // raised by then.
        Assert.True(pump.Until(() => UnreachableRequest.Sent >= 6, dt: 0.25f));
        Assert.False(service.WasReceived);
        Assert.False(service.IsTrusted);
        Assert.False(gaveUp);
        Assert.True(service.IsDateTimeRequestPending);
        // One NTP failure against six or more fallback attempts: the later retries do not report
        // NTP as failed again.
        Assert.Equal(1, ntpFailures);
        // The exact comparison relies on the pump's clock standing still while no frame runs.
        Assert.Equal(pump.Engine.Clock.GetUtcNow().UtcDateTime, service.CurrentOrLocal);
        Assert.Equal(DateTime.MinValue, service.Current);
    }

    [Fact]
    public void A_RATE_kiss_keeps_the_service_off_NTP_for_a_while_then_NTP_is_asked_again()
    {
        Veltrane.Utility.ReflectionUtility.Registry.Register(typeof(UnreachableRequest));
        UnreachableRequest.Sent = 0;
        using var rate = new StubNtpServer(origin => NtpPacketTests.Reply(origin, stratum: 0, refId: "RATE"));
        Configure($$"""{"ntpServers":{{Servers(rate.Address)}},"httpsRequestProcessor":"{{typeof(UnreachableRequest).FullName}}","startupRetryAttempts":0,"manualRequestRetryAttempts":0,"timeout":1}""");
        var service = Start();
        var failed = 0;
        service.FailedToReceive += () => failed++;
        Assert.True(pump.Until(() => failed == 1, dt: 0.1f));
        // The stub counts on a thread-pool task, so the counter is read with Volatile to see its
        // latest value.
        Assert.Equal(1, Volatile.Read(ref rate.Requests));

        // Within the back-off a refresh goes straight to the fallback.
        service.RefreshDateTimeFromServer(null, null);
        Assert.True(pump.Until(() => failed == 2, dt: 0.1f));
        // NTP still stands at one request, while the fallback was sent twice: once after the RATE
        // reply and once for this refresh.
        Assert.Equal((1, 2), (Volatile.Read(ref rate.Requests), UnreachableRequest.Sent));

        // Past it NTP is tried again.
        pump.Engine.RunFrames(20, 1f);
        service.RefreshDateTimeFromServer(null, null);
        Assert.True(pump.Until(() => failed == 3, dt: 0.1f));
        Assert.Equal(2, Volatile.Read(ref rate.Requests));
        Assert.False(service.WasReceived);
    }

    [Fact]
    public void With_no_retries_one_NTP_and_one_HTTPS_failure_end_the_cycle_and_a_resend_starts_another()
    {
        Configure($$"""{"ntpServers":{{Servers("127.0.0.1:9")}},"httpsRequestURL":"http://127.0.0.1:9/date","startupRetryAttempts":0,"startupRetryInterval":0.1,"timeout":1}""");
        var service = Start();
        var failedCycles = 0;
        service.FailedToReceive += () => failedCycles++;
        Assert.True(pump.Until(() => failedCycles == 1, dt: 0.1f));
        Assert.False(service.IsDateTimeRequestPending);

        // The first refresh is accepted and stays pending. The second must be refused while the
        // first is under way, and its callback has to run inside the call, because no frame is
        // pumped before the assertion.
        var refused = false;
        service.RefreshDateTimeFromServer(null, () => refused = true);
        Assert.True(service.IsDateTimeRequestPending);
        service.RefreshDateTimeFromServer(null, () => refused = true);
        Assert.True(refused);
    }

    [Fact]
    public void Resend_after_a_success_is_refused_at_once()
    {
        using var good = new StubNtpServer(origin => NtpPacketTests.Reply(origin));
        Configure($$"""{"ntpServers":{{Servers(good.Address)}}}""");
        var service = Start();
        Assert.True(pump.Until(() => service.WasReceived));
        var refused = false;
        // Once a time has been received, a resend calls its failure callback before returning and
        // starts no request. RefreshDateTimeFromServer differs: it asks a server again even after
        // a success.
        service.ResendDateTimeSetRequest(null, () => refused = true);
        Assert.True(refused);
        Assert.False(service.IsDateTimeRequestPending);
    }
}
