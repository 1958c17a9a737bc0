/*
 * Sends function calls through the facade to a test server and checks what arrives and what comes
 * back. The tests cover the members added around the arguments, the reading of plain and gzip
 * answers, and the maintenance checks. Each starts its own server and fixture and logs in before
 * calling; callbacks are awaited by pumping the fixture.
 */
using Server.Functions;
using Tarvik.Backend.PlayFab;

namespace Backend.Tests.Contract;

/// <summary>The request and reply envelopes between the facade and the real server.</summary>
[Collection("Engine")]
public sealed class TransportContractTests
{
    /// <summary>Made with Python's gzip module (a file name "reply.json" and a modification time in its header):
    /// gzip.GzipFile(filename='reply.json', mode='wb', fileobj=buffer, mtime=1767225600), then Base64.</summary>
    private const string PythonGzip = "H4sICAC5VWkC/3JlcGx5Lmpzb24Aq1YqLU4tckksSVSyqlZyjg91AdHBzkpWhkamBjpKHkCWiUFtrY5SXn5JqpKVknvR4T2H56fqKKiUVBakKiTmpSgc3pN3eH3y4W0ph1cq1QIAX6xitVEAAAA=";
    /// <summary>
    /// The text PythonGzip has to read as. Its accented letters would show a wrong encoding, and
    /// "$type" inside a string value must come through as plain text.
    /// </summary>
    private const string PythonText = """{"userData":{"C_UD":{"SC":1250,"HC":40}},"note":"Grüße, $type and ünïcödé"}""";

    /// <summary>
    /// Waits for whichever of the two callbacks comes first, fails with the error text if it was
    /// the failure one, and returns the function's data as raw text so that member order can be
    /// compared.
    /// </summary>
    private static string Call(FacadeFixture fixture, string function, object? arguments)
    {
        string? data = null;
        string? failure = null;
        fixture.Backend.ExecuteFunction(function, arguments, d => data = d, e => failure = e);
        fixture.Pump(() => data != null || failure != null, what: function);
        Assert.True(failure == null, failure);
        return data!;
    }

    /// <summary>
    /// The envelope's members come first and the arguments follow in their declared order. A
    /// serverVersion of 7 takes the place of the 1 at the front and is not added a second time;
    /// null arguments leave the envelope alone.
    /// </summary>
    [Fact]
    public void The_function_parameter_arrives_in_order_and_an_argument_named_serverVersion_replaces_the_version()
    {
        using var server = TestServer.Start();
        using var fixture = new FacadeFixture(server.Address);
        fixture.DeviceLogin();
        Assert.Equal("""{"serverVersion":1,"respComp":true,"zeta":1,"alpha":["x","y"]}""", Call(fixture, "DebugEcho", new { zeta = 1, alpha = new List<string> { "x", "y" } }));
        Assert.Equal("""{"serverVersion":7,"respComp":true,"zeta":1}""", Call(fixture, "DebugEcho", new { zeta = 1, serverVersion = 7 }));
        Assert.Equal("""{"serverVersion":1,"respComp":true}""", Call(fixture, "DebugEcho", null));
    }

    [Fact]
    public void With_compression_on_an_uncompressed_answer_and_python_made_gzip_both_read_as_sent()
    {
        // The function answers with the Base64 text itself, as an ordinary string result.
        using var server = TestServer.Start(functions: registry => registry.Register("PythonGzip", _ => ValueTask.FromResult(FunctionOutcome.Ok(PythonGzip))));
        using var fixture = new FacadeFixture(server.Address);
        fixture.DeviceLogin();
        Assert.True(Tarvik.Backend.PlayFab.Utils.AllowCompression);

        var answers = new List<(bool, object?)>();
        // The first flag says that the call worked, the second that maintenance is off, hence true
        // and false.
        fixture.Backend.CheckMaintenanceStatusCloudFunction((ok, maintenance) => answers.Add((ok, maintenance)));
        fixture.Pump(() => answers.Count == 1);
        Assert.Equal((true, (object?)false), answers[0]);

        // Asked without compression, the server passes the text on as it is; the client still finds the gzip in it.
        Assert.Equal(PythonText, Call(fixture, "PythonGzip", new { respComp = false }));
    }

    [Fact]
    public void With_the_maintenance_switch_on_both_checks_report_maintenance()
    {
        using var server = TestServer.Start();
        using var fixture = new FacadeFixture(server.Address);
        fixture.DeviceLogin();
        // Switched on only after the login, so the session already exists when the checks run.
        server.Admin("SetMaintenance", new { Enabled = true });
        var events = new List<bool>();
        // Subscribed before either check, so the list catches the event from both.
        fixture.Backend.MaintenanceStatusReceived += events.Add;
        var answers = new List<(bool, object?)>();

        fixture.Backend.CheckMaintenanceStatusCloudFunction((ok, maintenance) => answers.Add((ok, maintenance)));
        // The first answer is awaited before the second check starts, which fixes which answer is
        // at which index.
        fixture.Pump(() => answers.Count == 1);
        fixture.Backend.CheckMaintenanceStatusPlayFab((ok, message) => answers.Add((ok, message)));
        fixture.Pump(() => answers.Count == 2);

        Assert.Equal((true, (object?)true), answers[0]);
        // The two checks tell of maintenance differently: the cloud function succeeds with true,
        // while the PlayFab check calls back with a failure. The event says true for both.
        Assert.False(answers[1].Item1);
        Assert.Equal(new[] { true, true }, events);
    }
}
