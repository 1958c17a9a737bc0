/*
 * Checks how the server starts, refuses to start and stops, by building the host, the embedded
 * server or the services inside the test process. The tests use temporary folders and, where they
 * listen, ports chosen by the system, so they can run beside others. Two tests add a probe module
 * to the real ones: its title-data check and its route mapping are callbacks, through which a test
 * observes their order or makes either fail. The rest feed in bad addresses, a damaged database or
 * bad title-data files and look at the error's message and at what is left on disk.
 */
using System.Net;
using System.Net.Sockets;
using Server.Functions;
using Server.Hosting;

namespace Server.Tests;

[ParallelSafe]
public sealed class HostingTests
{
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://10.1.2.3:0")]
    [InlineData("https://127.0.0.1:0")]
    public void Plain_http_beyond_loopback_or_https_without_a_certificate_is_refused(string url)
    {
        // The folder is only named here, not created: its absence at the end shows that the
        // address was refused before the data directory was made.
        var folder = Path.Combine(Path.GetTempPath(), "halvessa-host-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { Urls = new() { url }, DataDirectory = folder };
        var error = Assert.Throws<ArgumentException>(() => BackendHost.Build(options, new FunctionRegistry(), _ => { }));
        Assert.Contains(url, error.Message);
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public async Task A_listening_socket_handed_to_the_embedded_server_is_closed_with_it_so_its_port_refuses_and_can_be_taken_again()
    {
        // On Windows the test returns at once and so passes without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        var folder = Directory.CreateTempSubdirectory("halvessa-handed-").FullName;
        try
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Port 0 lets the system pick a free port; the real number can be read from the socket
            // only after the bind.
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(16);
            var port = ((IPEndPoint)socket.LocalEndPoint!).Port;
            // From here the server owns the socket. The test does not close it, because the checks
            // below are about the server doing so when it is disposed.
            var server = new EmbeddedServer(new EmbeddedServerOptions { DataDirectory = folder, ListenSocket = socket });
            await server.StartAsync();
            using (var http = new HttpClient())
                Assert.True((await http.GetAsync($"http://127.0.0.1:{port}/Time/Date")).IsSuccessStatusCode);
            await server.DisposeAsync();

            // Left open, the port would take the connection into its queue and a request would wait for ever.
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // A refused connection shows that nothing listens on the port any more; the bind that
            // follows shows that the port itself is free again.
            var refused = Assert.Throws<SocketException>(() => probe.Connect(IPAddress.Loopback, port));
            Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);
            using var again = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            again.Bind(new IPEndPoint(IPAddress.Loopback, port));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The title data is read while the database opens: with both broken, the database is still the one reported.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_damaged_database_stops_the_start_with_a_message_and_is_left_in_place(bool brokenTitleData)
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvessa-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "backend.sqlite");
        var junk = new byte[8192];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated. They
        // stand where the server expects its database file.
        new Random(1).NextBytes(junk);
        await File.WriteAllBytesAsync(path, junk);
        string? content = null;
        if (brokenTitleData)
        {
            content = Path.Combine(folder, "content");
            // An array at the top level is not an object, so this title data fails to load as
            // well.
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(content, "title-data")).FullName, "a.json"), "[1]");
        }
        // The exception's type is left open: the rule is that the message names the database file,
        // also when the title data is broken.
        var error = Assert.ThrowsAny<Exception>(() => new BackendServices(new ServerOptions { DataDirectory = folder, ContentDirectory = content }, new FunctionRegistry(), Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance));
        Assert.Contains("backend.sqlite", error.Message);
        // Comparing the bytes shows that the failed start neither replaced nor repaired the file,
        // so its owner can still try to recover it.
        Assert.Equal(junk, await File.ReadAllBytesAsync(path));
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A module with one title-data key and a route: what its check and its route mapping do are the test's.</summary>
    private sealed class ProbeModule(Func<string?, string?> check, Action map) : Features.IServerModule
    {
        public string Name => "Probe";

        /// <summary>
        /// The check returns null to accept a value, or the reason for refusing it, which ends up
        /// in the start's error message.
        /// </summary>
        public void Register(Features.ModuleBuilder module) => module.TitleData("Probe", value => check(value)).Routes((_, _) => map());
    }

    /// <summary>
    /// Builds a host with the real modules and the probe after them. The probe value is put into
    /// the JSON unquoted, so "1" becomes the number 1 in the file, yet it is read back as the text
    /// "1". The data goes into its own subfolder, beside the content. The caller disposes both the
    /// app and the services.
    /// </summary>
    private static (Microsoft.AspNetCore.Builder.WebApplication App, BackendServices Services) BuildWithProbe(string folder, string probeValue, Func<string?, string?> check, Action map)
    {
        var content = Path.Combine(folder, "content");
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(content, "title-data")).FullName, "probe.json"), $$"""{"Probe": {{probeValue}}}""");
        var options = new ServerOptions { Urls = new() { "http://127.0.0.1:0" }, DataDirectory = Path.Combine(folder, "data"), ContentDirectory = content };
        return BackendHost.Build(options, new FunctionRegistry(), _ => { }, Features.ServerModules.All.Append(new ProbeModule(check, map)).ToList());
    }

    // The title data's checks are most of the server's start: they run while the web host is built and the routes
    // are mapped, not before.
    [Fact]
    public async Task The_title_data_is_checked_while_the_routes_are_mapped()
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-host-overlap-").FullName;
        try
        {
            using var mapped = new ManualResetEventSlim();
            var checkSawTheRoutes = false;
            // The check blocks until the route mapping sets the event, so it can see true only if
            // the two overlap. If the check had to finish before the mapping began, the wait would
            // run out after 30 seconds and leave the flag false, which fails the test instead of
            // hanging it.
            var (app, services) = BuildWithProbe(folder, "1", _ =>
            {
                // Bounded: a start that checks first would otherwise never map.
                checkSawTheRoutes = mapped.Wait(TimeSpan.FromSeconds(30));
                return null;
            }, mapped.Set);
            await using (app)
            using (services)
            {
                Assert.True(checkSawTheRoutes, "the title data was checked before the routes were mapped");
                // The build has returned by now, so the checks must be complete and the title data
                // readable, although they ran beside the mapping.
                Assert.Equal("1", services.TitleData.Get(["Probe"])["Probe"]);
                Assert.NotNull(services.Sweeper);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Checked before the routes were mapped, a bad title data was the failure reported: it still is when a route
    // fails too, and a route's own failure is reported when the title data is good.
    [Theory]
    [InlineData(true, false, "not valid for module 'Probe': refused")]
    [InlineData(true, true, "not valid for module 'Probe': refused")]
    [InlineData(false, true, "route broken")]
    public void A_failed_start_reports_the_title_data_before_a_route(bool badTitleData, bool badRoute, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-host-failure-").FullName;
        try
        {
            // The value 2 is the one the check refuses. In the second case both callbacks can
            // fail, and the expected text is still the check's; in the third the value 1 passes,
            // so the route's exception has to come through with its own message.
            var error = Assert.ThrowsAny<Exception>(() => BuildWithProbe(folder, badTitleData ? "2" : "1",
                value => value == "2" ? "refused" : null,
                () => { if (badRoute) throw new InvalidOperationException("route broken"); }));
            Assert.Contains(expected, error.Message);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Two files define the same key with different values, and the message must name both, so that
    /// whoever edits them knows where to look. Then b.json is overwritten with an array, which
    /// removes the clash and leaves the wrong shape as the one error to report.
    /// </summary>
    [Fact]
    public void Title_data_files_that_clash_or_are_not_objects_are_reported_by_name()
    {
        var folder = Path.Combine(Path.GetTempPath(), "halvessa-title-" + Guid.NewGuid().ToString("N"));
        var titles = Directory.CreateDirectory(Path.Combine(folder, "title-data")).FullName;
        File.WriteAllText(Path.Combine(titles, "a.json"), """{"Key": "1"}""");
        File.WriteAllText(Path.Combine(titles, "b.json"), """{"Key": "2"}""");
        var clash = Assert.Throws<InvalidDataException>(() => Server.Data.TitleDataLoader.Load(folder));
        Assert.Contains("a.json", clash.Message);
        Assert.Contains("b.json", clash.Message);
        File.WriteAllText(Path.Combine(titles, "b.json"), "[1]");
        Assert.Contains("b.json", Assert.Throws<InvalidDataException>(() => Server.Data.TitleDataLoader.Load(folder)).Message);
        Directory.Delete(folder, recursive: true);
    }
}
