/*
 * Runs the framework's PlayFab client through whole engine runs, with a local TestServer, without
 * a usable address, or with requests the fixture holds for the test to answer. Each test builds a
 * FacadeFixture, calls the facade and pumps frames until a callback has set a local variable, so
 * the assertions on a result must come after its pump. The class belongs to the "Engine"
 * collection, because the framework core and the compression setting are static and xUnit does not
 * run tests of one collection side by side.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.PlayFab;
using Veltrane;
using Veltrane.PlayFab;

namespace Backend.Tests.Facade;

/// <summary>The one PlayFab client of a framework run and the settings it is made from.</summary>
[Collection("Engine")]
public sealed class ClientHostTests
{
    [Fact]
    public void A_restart_of_the_framework_makes_a_new_client_without_the_old_credentials()
    {
        using var server = TestServer.Start();
        using var fixture = new FacadeFixture(server.Address);
        var first = fixture.Client;
        fixture.DeviceLogin();
        Assert.True(first.IsClientLoggedIn());
        Assert.Equal("HALV", first.Settings.TitleId);
        Assert.Equal(TimeSpan.FromSeconds(20), first.Settings.RequestTimeout);

        // Shutdown reports its end through a callback, so frames are pumped until it has run;
        // starting again before that would overlap the two runs.
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        fixture.Pump(() => stopped);
        // The variable still holds the old client after the shutdown, which shows that its
        // credentials are cleared in the object itself and not merely left behind with it.
        Assert.False(first.IsClientLoggedIn());
        // Nullable, so that the pump ends on either answer, true or false, and not only on
        // success.
        bool? started = null;
        Core.Initialize(success => started = success);
        fixture.Pump(() => started != null);

        Assert.NotSame(first, fixture.Client);
        Assert.False(fixture.Client.IsClientLoggedIn());
    }

    [Fact]
    public void Callbacks_arrive_on_the_main_thread_inside_a_frame()
    {
        using var server = TestServer.Start();
        using var fixture = new FacadeFixture(server.Address);
        fixture.DeviceLogin();
        int? thread = null;
        var inFrame = false;
        fixture.Backend.ExecuteFunction("CheckMaintenanceStatus", null, _ =>
        {
            // Both values are taken inside the callback, as the current context may differ once
            // the frame is over. The pump checks its condition between frames on the main thread,
            // so it sees the two assignments together.
            thread = Environment.CurrentManagedThreadId;
            inFrame = ReferenceEquals(SynchronizationContext.Current, fixture.Engine.MainThread);
        }, e => Assert.Fail(e));
        fixture.Pump(() => thread != null);
        Assert.True(fixture.Engine.MainThread.IsMainThread);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(inFrame);
    }

    [Fact]
    public void Without_a_usable_address_the_host_says_so_and_calls_fail_without_leaving_the_machine()
    {
        // A file URI is absolute and so passes the Uri constructor, yet it is no address for a web
        // service; the complaint is already in the log once the fixture is built.
        using var fixture = new FacadeFixture(new Uri("file:///nowhere"));
        Assert.Contains(fixture.Log.Errors, e => e.Contains("\"PlayFabSettings/serverAddress\" is 'file:///nowhere'"));
        string? failure = null;
        fixture.Backend.ExecuteFunction("Anything", null, _ => Assert.Fail("sent"), e => failure = e);
        fixture.Pump(() => failure != null);
        Assert.StartsWith("No server address is set", failure);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_facade_takes_its_own_compression_setting_for_its_requests_and_replies(bool allowCompression)
    {
        using var fixture = new FacadeFixture(backendConfig: new JsonObject { ["serverVersion"] = 3, ["allowCompression"] = allowCompression });
        Assert.Equal(allowCompression, Tarvik.Backend.PlayFab.Utils.AllowCompression);
        fixture.Backend.ExecuteFunction("Echo", null, null, null);
        // This first request is never answered, so it stays in the held list and the next one is
        // found at index 1.
        var request = fixture.AwaitHeld(1)[0];
        // The parameter text is compared as a whole, so member order and spacing count: with
        // compression on it is {"serverVersion":3,"respComp":true}.
        Assert.Equal($$"""{"serverVersion":3,"respComp":{{(allowCompression ? "true" : "false")}}}""", request.FunctionParameter);
        string? data = null;
        fixture.Backend.ExecuteFunction("Compressed", null, d => data = d, e => Assert.Fail(e));
        fixture.AwaitHeld(2)[1].Succeed(Server.Functions.FunctionResultEnvelope.Compress("{\"a\":1}"));
        fixture.Pump(() => data != null);
        // The reply is compressed in both cases. With the setting on the caller gets the unpacked
        // {"a":1}; with it off the compressed text is passed on untouched.
        Assert.Equal(allowCompression ? "{\"a\":1}" : Server.Functions.FunctionResultEnvelope.Compress("{\"a\":1}"), data);
    }
}
