/*
 * Drives the facade's two maintenance checks, one asking PlayFab for the time and one calling a
 * cloud function, and also the unlinking of a device. Each test sets the stub's answer, collects
 * callbacks and MaintenanceStatusReceived events in lists, and pumps frames until the first
 * callback arrives. The maintenance tests then let the fixture settle before comparing whole
 * lists, so that a second callback or event would be caught. The two checks treat the same error
 * differently: code 1295 means maintenance to the time check and is a plain failure to the
 * function check.
 */
using Tarvik.Backend.PlayFab;
using Vendors.PlayFab;

namespace Backend.Tests.Facade;

/// <summary>Both maintenance checks call back exactly once, and only a maintenance answer raises the event.</summary>
[Collection("Engine")]
public sealed class MaintenanceCheckTests
{
    /// <summary>
    /// The last column is the value the event must carry, with null meaning no event. Codes 1295
    /// and 1191 fail the call and yet raise maintenance true, while a busy service or a lost
    /// connection says nothing about maintenance. A successful answer raises false.
    /// </summary>
    public static TheoryData<string, StubReply, bool, string?, bool?> GetTimeOutcomes => new()
    {
        { "open", StubReply.Ok(new System.Text.Json.Nodes.JsonObject { ["Time"] = "2026-01-01T00:00:00Z" }), true, null, false },
        { "1295", StubReply.Error(400, 1295, "APIRequestsDisabledForTitle", "closed"), false, "closed", true },
        { "1191", StubReply.Error(400, 1191, "NotAuthorizedByTitle", "closed"), false, "closed", true },
        { "1123", StubReply.Error(503, 1123, "ServiceUnavailable", "busy"), false, "busy", null },
        { "no connection", StubReply.NoConnection(), false, "Could not reach the service: Connection refused (stub)", null },
    };

    [Theory]
    [MemberData(nameof(GetTimeOutcomes))]
    public void The_time_check_calls_back_once_for_every_outcome(string why, StubReply reply, bool ok, string? message, bool? maintenance)
    {
        using var fixture = new FacadeFixture();
        fixture.Stub.AutoReply = _ => reply;
        var callbacks = new List<(bool, object?)>();
        var events = new List<bool>();
        fixture.Backend.MaintenanceStatusReceived += events.Add;
        fixture.Backend.CheckMaintenanceStatusPlayFab((success, answer) => callbacks.Add((success, answer)));
        fixture.Pump(() => callbacks.Count > 0, what: why);
        // The pump stops at the first callback, so frames must go on after it for a repeated one
        // to show up in the list.
        fixture.Settle();

        // The second callback argument changes its type with the outcome: a boxed false on
        // success, the error text on failure.
        Assert.Equal(new[] { (ok, ok ? false : (object?)message) }, callbacks);
        Assert.Equal(maintenance is { } m ? new[] { m } : Array.Empty<bool>(), events);
        Assert.Equal("/Client/GetTime", fixture.Stub.Requests.Single().Path);
        // Only failures that are not read as maintenance are checked for a log line; the two
        // maintenance codes and the open case skip this.
        if (maintenance == null)
            Assert.Contains(fixture.Log.Messages, l => l.StartsWith("CheckMaintenanceStatusPlayFab errorCallback ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Letter case does not matter, so "True" and "true" both count. Other text, such as "yes",
    /// means no maintenance and is not treated as an error.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    public void The_function_check_reports_maintenance_only_for_true(string data, bool maintenance)
    {
        using var fixture = new FacadeFixture();
        fixture.Stub.AutoReply = r => StubReply.Function(r.FunctionName!, true, data);
        var callbacks = new List<(bool, object?)>();
        var events = new List<bool>();
        fixture.Backend.MaintenanceStatusReceived += events.Add;
        fixture.Backend.CheckMaintenanceStatusCloudFunction((success, answer) => callbacks.Add((success, answer)));
        fixture.Pump(() => callbacks.Count > 0);
        fixture.Settle();

        // The first value tells whether the check itself worked, so it is true in each row; the
        // answer is in the second. The event is raised for false as well as for true.
        Assert.Equal(new[] { (true, (object?)maintenance) }, callbacks);
        Assert.Equal(new[] { maintenance }, events);
        var request = fixture.Stub.Requests.Single();
        Assert.Equal(PlayFabBackendService.MaintenanceCheckFunction, request.FunctionName);
        Assert.False(request.Parameters.GetProperty("respComp").GetBoolean());
    }

    [Fact]
    public void A_failed_function_check_calls_back_with_the_error_and_raises_nothing()
    {
        using var fixture = new FacadeFixture();
        // This is the code that the time check reads as maintenance. Here it gives only a failed
        // callback with the message, and listeners of the event hear nothing.
        fixture.Stub.AutoReply = r => StubReply.Error(400, 1295, "APIRequestsDisabledForTitle", "closed");
        var callbacks = new List<(bool, object?)>();
        var events = new List<bool>();
        fixture.Backend.MaintenanceStatusReceived += events.Add;
        fixture.Backend.CheckMaintenanceStatusCloudFunction((success, answer) => callbacks.Add((success, answer)));
        fixture.Pump(() => callbacks.Count > 0);
        fixture.Settle();
        Assert.Equal(new[] { (false, (object?)"closed") }, callbacks);
        Assert.Empty(events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unlinking_the_device_sends_no_id_and_reports_success_or_failure_without_an_object(bool accepted)
    {
        using var fixture = new FacadeFixture();
        fixture.Stub.AutoReply = _ => accepted ? StubReply.Ok(new System.Text.Json.Nodes.JsonObject()) : StubReply.Error(400, 1014, "AccountNotLinked", "no");
        var callbacks = new List<(bool, object?)>();
        fixture.Backend.UnlinkDevice((success, answer) => callbacks.Add((success, answer)));
        fixture.Pump(() => callbacks.Count > 0);
        // The answer is null both ways, so the server's text "no" does not reach the caller; only
        // the flag tells the outcomes apart.
        Assert.Equal(new[] { (accepted, (object?)null) }, callbacks);
        var request = fixture.Stub.Requests.Single();
        Assert.Equal("/Client/UnlinkAndroidDeviceID", request.Path);
        // The empty object is the whole body: no device id member is sent, not even one holding
        // null.
        Assert.Equal("{}", request.Body);
    }
}
