/*
 * Starts the framework over a stubbed PlayFab transport and checks how the login service builds
 * its controllers, picks one, runs log-ins and merges accounts. Each test builds a fixture from a
 * "playFabAuth" node and then reaches the service through the static Core, so the fixture has to
 * exist before Service or OneTimeChecked is read. A log-in through TestLoginController stays
 * pending until the test calls Succeed or Fail, which lets the tests look at the service in the
 * middle of a log-in.
 */
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.GameBackend;
using Veltrane.PlayFab;

namespace Backend.Tests.Login;

/// <summary>The login service: its controllers from "playFabAuth", the choice of the controller, one log-in at a time,
/// the refusals and the merge reply.</summary>
[Collection("Engine")]
public sealed class LoginServiceTests
{
    /// <summary>
    /// Definitions name their controller type by string, so this has to stay equal to the full name
    /// of TestLoginController, which the fixture passes in Types.
    /// </summary>
    private const string TestType = "Backend.Tests.TestLoginController";

    /// <summary>
    /// A null auth leaves the "playFabAuth" node out altogether, which is not the same as a node
    /// with empty settings.
    /// </summary>
    private static FacadeFixture Fixture(JsonObject? auth) => new(new FacadeOptions
    {
        OtherNodes = auth is null ? null : new JsonObject { ["playFabAuth"] = auth },
        Services = [typeof(PlayFabLoginService)],
        Types = [typeof(TestLoginController)],
    });

    /// <summary>
    /// Looked up on every use, so after RestartFramework it gives the running framework's service
    /// and not one kept from before.
    /// </summary>
    private static PlayFabLoginService Service => Core.GetService<PlayFabLoginService>()!;

    /// <summary>
    /// Reads the flag from the default local container, with false as the value when nothing has
    /// been stored yet.
    /// </summary>
    private static bool OneTimeChecked => Core.Data!.GetProperty(PlayFabLoginService.DefaultOneTimeCheckPropertyKey, false, Core.Data.DefaultLocalContainerKey)!.Value;

    [Fact]
    public void Without_its_node_the_service_has_only_the_device_controller_and_links_fail_saying_why()
    {
        using var f = Fixture(null);
        // Answers the device log-in, which is the only one possible without a node.
        f.Stub.AutoReply = StubLogins.DeviceAccount("00000000000000D1");
        Assert.Equal(["DeviceId"], Service.LoginControllers.Keys);
        Assert.IsType<DeviceIdPlayFabLoginController>(Service.AnonymousLoginController);
        Assert.Null(Service.DefaultLoginControllerKey);

        var login = f.Await(Service.LogInAsync(), "the login");
        Assert.True(login.IsSuccessful, login.ErrorMessage);
        Assert.Equal("DeviceId", Service.CurrentLoginControllerKey);
        var sent = f.Stub.Requests.Single(r => r.Path == StubLogins.DeviceLogin).Body;
        // The body is compared as raw text, so these checks depend on the exact property names and
        // on JSON written without spaces.
        Assert.Contains($"\"AndroidDeviceId\":\"{f.Engine.Device.DeviceUniqueIdentifier}\"", sent);
        Assert.Contains("\"CreateAccount\":true", sent);

        // With no default controller key there is nothing to link, so both calls end at once in a
        // failed result that also goes to the error log.
        var link = f.Await(Service.LinkAsync(null, null), "the link");
        var unlink = f.Await(Service.UnlinkAsync(), "the unlink");
        Assert.Equal("Link failed. Default login controller is undefined. Check 'PlayFabLoginConfigNode' to define it.", link.ErrorMessage);
        Assert.Equal("Unlink failed. Default login controller is undefined. Check 'PlayFabLoginConfigNode' to define it.", unlink.ErrorMessage);
        Assert.False(link.IsSuccessful || unlink.IsSuccessful);
        Assert.Contains(f.Log.Errors, e => e.Contains(link.ErrorMessage!, StringComparison.Ordinal));
    }

    [Fact]
    public void The_default_controller_gets_one_try_per_local_data_and_afterwards_only_a_linked_one_is_chosen()
    {
        using var f = Fixture(LoginNodes.Auth("Test", TestType));
        // Only the choice is asked for, no log-in, and yet the flag is set afterwards: choosing
        // the default controller already uses up its one try.
        var first = f.Await(Service.GetActiveLoginController(), "the choice");
        Assert.Equal("Test", first.Key);
        Assert.True(OneTimeChecked);

        // The next start reads the flag back: the anonymous controller, until the default one is linked.
        f.RestartFramework();
        Assert.Equal("DeviceId", f.Await(Service.GetActiveLoginController(), "the choice").Key);
        // True means the linked flag was saved. From here on "Test" is chosen for being linked, no
        // longer as the first try.
        Assert.True(f.Await(Service.SetLinkedState("Test", true), "the linked flag's save"));
        Assert.Equal("Test", f.Await(Service.GetActiveLoginController(), "the choice").Key);

        // Linked but not available now: passed over.
        ((TestLoginController)Service.LoginControllers["Test"]).Available = false;
        Assert.Equal("DeviceId", f.Await(Service.GetActiveLoginController(), "the choice").Key);
        // A key without a controller is answered with false and leaves no linked flag behind.
        Assert.False(f.Await(Service.SetLinkedState("Nope", true), "a key without controller"));
        Assert.False(Service.IsLinked("Nope"));
    }

    [Fact]
    public void A_linked_controller_that_cannot_be_used_now_gives_way_to_the_next_linked_one_in_list_order()
    {
        // Two controllers of the same type under different keys; "First" stands before "Second" in
        // the definitions, and that order decides between linked ones.
        var auth = LoginNodes.Auth("First", TestType);
        ((JsonArray)auth["loginControllersDefinitions"]!).Add(new JsonObject { ["key"] = "Second", ["type"] = TestType });
        using var f = Fixture(auth);
        // Both are linked up front, so from here only Available tells them apart.
        foreach (var key in new[] { "First", "Second" })
            Assert.True(f.Await(Service.SetLinkedState(key, true), "the linked flag's save"));
        ((TestLoginController)Service.LoginControllers["First"]).Available = false;
        Assert.Equal("Second", f.Await(Service.GetActiveLoginController(), "the choice").Key);
        ((TestLoginController)Service.LoginControllers["Second"]).Available = false;
        // With both test controllers unavailable, the device controller is the linked one that
        // remains.
        Assert.True(f.Await(Service.SetLinkedState("DeviceId", true), "the linked flag's save"));
        Assert.Equal("DeviceId", f.Await(Service.GetActiveLoginController(), "the choice").Key);
    }

    [Fact]
    public void Requests_for_the_controller_logging_in_share_its_result_and_others_are_refused_without_events()
    {
        using var f = Fixture(LoginNodes.Auth("Test", TestType));
        var controller = (TestLoginController)Service.LoginControllers["Test"];
        var events = new List<string>();
        Service.LoginSucceeded += r => events.Add("succeeded");
        Service.LoginFailed += r => events.Add("failed");

        // Neither call is answered yet, so the second finds the first in progress with the same
        // controller and joins it, while the "DeviceId" request is refused immediately.
        var first = Service.LogInAsync("Test");
        var second = Service.LogInAsync("Test");
        var other = f.Await(Service.LogInAsync("DeviceId"), "the refused login");
        // The message names the refused controller first, then the one that is busy.
        Assert.Equal("PlayFab Login Service. Failing login request for 'AndroidDevice' because login is already in progress using different login controller: 'Backend.Tests.TestLoginController'",
            other.ErrorMessage);
        // A refusal raises no event but still becomes the last result, so LastLoginResult can hold
        // a failure while the real log-in is running.
        Assert.Same(other, Service.LastLoginResult);
        var missing = f.Await(Service.LogInAsync("Nope"), "the login of a missing controller");
        Assert.Equal("Login controller 'Nope' not found.", missing.ErrorMessage);
        Assert.Empty(events);
        Assert.False(Service.IsLoggedIn);

        // Two requests for "Test" led to one log-in sent.
        Assert.Equal(1, controller.LoginsSent);
        controller.Succeed();
        var result = f.Await(first, "the login");
        // Both callers get the very same result object, and the success event is raised once for
        // the two of them.
        Assert.Same(result, f.Await(second, "the joined login"));
        Assert.Same(result, Service.LastLoginResult);
        Assert.Equal(["succeeded"], events);
        Assert.True(Service.IsLoggedIn);

        // A failure after a success: the service reports it, the controller keeps its earlier reply.
        var again = Service.LogInAsync("Test");
        controller.Fail();
        // The service's IsLoggedIn follows the latest outcome and drops to false, whereas the
        // controller's own IsLoggedIn stays true with the earlier player id.
        Assert.False(f.Await(again, "the failing login").IsSuccessful);
        Assert.Equal(["succeeded", "failed"], events);
        Assert.False(Service.IsLoggedIn);
        Assert.True(controller.IsLoggedIn);
        Assert.Equal("0000000000000ABC", controller.LoginResult!.PlayFabId);
    }

    [Fact]
    public void A_second_automatic_login_during_the_default_controllers_try_is_refused()
    {
        using var f = Fixture(LoginNodes.Auth("Test", TestType));
        var first = Service.LogInAsync();
        // Without a key the controller is chosen first, so the test waits until the log-in has
        // really been sent before it asks again.
        f.Pump(() => ((TestLoginController)Service.LoginControllers["Test"]).LoginsSent == 1, what: "the default controller's login");
        // The first call has used up the default controller's one try and "Test" is not linked, so
        // this call picks the device controller. That differs from the one in progress, hence a
        // refusal and not a shared result.
        var second = f.Await(Service.LogInAsync(), "the second login");
        Assert.StartsWith("PlayFab Login Service. Failing login request for 'AndroidDevice'", second.ErrorMessage);
        Assert.False(first.IsCompleted);
    }

    /// <summary>
    /// The two cases fail at different points: the first name resolves to no type, the second to a
    /// real type that is not a login controller.
    /// </summary>
    [Theory]
    [InlineData("No.Such.LoginController", "Unable to find type 'No.Such.LoginController' for login controller 'Odd'.")]
    [InlineData("Veltrane.PlayFab.LoginResult", "Type 'Veltrane.PlayFab.LoginResult' of login controller 'Odd' is not a login controller")]
    public void A_definition_that_names_no_login_controller_is_reported_and_not_registered(string type, string error)
    {
        var auth = LoginNodes.Auth("Test", TestType);
        ((JsonArray)auth["loginControllersDefinitions"]!).Add(new JsonObject { ["key"] = "Odd", ["type"] = type });
        using var f = Fixture(auth);
        // Nothing was asked of the service yet, so the error comes from the start itself. The bad
        // definition is skipped and the good ones are kept.
        Assert.Contains(f.Log.Errors, e => e.Contains(error, StringComparison.Ordinal));
        Assert.Equal(["DeviceId", "Test"], Service.LoginControllers.Keys.Order());
    }

    [Fact]
    public void Without_the_anonymous_definition_no_controller_is_made_and_logins_fail()
    {
        var auth = LoginNodes.Auth("Test", TestType);
        // The property stays in the node with a JSON null as its value.
        auth["anonymousLoginControllerDefinition"] = null;
        using var f = Fixture(auth);
        Assert.Contains(f.Log.Errors, e => e.Contains("Anonymous login controller is undefined, but it is required that it's defined. It can be defined in 'PlayFabLoginConfigNode'.", StringComparison.Ordinal));
        // The valid "Test" definition is dropped as well: without an anonymous controller the
        // service registers none.
        Assert.Empty(Service.LoginControllers);
        Assert.False(f.Await(Service.LogInAsync(), "the login").IsSuccessful);
    }

    [Fact]
    public void Controllers_get_the_nodes_combined_info_request_and_their_definitions_switch()
    {
        using var f = Fixture(LoginNodes.Auth("Test", TestType, loginToAuthenticationService: true));
        var controller = (TestLoginController)Service.LoginControllers["Test"];
        // Switch carries the definition's loginToAuthenticationService value, set to true above.
        Assert.True(controller.Switch);
        var ask = controller.RequestParams!;
        // The controller holds the request parameters before any log-in is made.
        Assert.True(ask.GetUserAccountInfo && ask.GetPlayerProfile && ask.GetTitleData && ask.GetUserData);
        Assert.True(ask.ProfileConstraints is { ShowDisplayName: true, ShowTags: true, ShowCreated: false });
        Assert.Null(ask.TitleDataKeys);
    }

    /// <summary>
    /// Success counts as a boolean or as the string "true"; a missing field or a null reply is a
    /// failure. The error code is put at the end of the logged message, so a null reply leaves that
    /// end blank.
    /// </summary>
    [Theory]
    [InlineData("""{"success":true,"nkErrorCode":""}""", true, null)]
    [InlineData("""{"success":"true"}""", true, null)]
    [InlineData("""{"nkErrorCode":"NoRecentLinkConflict"}""", false, "Error on player device get Merge result NoRecentLinkConflict")]
    [InlineData("""{"success":false,"nkErrorCode":"TargetAccountHasData"}""", false, "Error on player device get Merge result TargetAccountHasData")]
    [InlineData(null, false, "Error on player device get Merge result ")]
    public void A_merge_succeeds_only_when_its_reply_says_success(string? reply, bool merged, string? error)
    {
        using var f = Fixture(LoginNodes.Auth());
        f.Stub.AutoReply = r => r.FunctionName == PlayFabLoginService.MergeFunction ? StubReply.FunctionResult(r.FunctionName, reply) : null;
        Assert.Equal(merged, f.Await(Service.MergeAccount("00000000000000F1", "00000000000000F2", "GameServices", BackendLoginType.GameCenter), "the merge"));
        var sent = f.Stub.Calls(PlayFabLoginService.MergeFunction).Single().Parameters;
        // Names are compared in the order they were written, so reordering the call's parameters
        // fails here.
        Assert.Equal(["AccountFrom", "AccountTo", "GameTitleId", "Reason"], sent.EnumerateObject().Select(p => p.Name));
        Assert.Equal("HALV", sent.GetProperty("GameTitleId").GetString());
        // The reason is made up of the login type and the controller key given to MergeAccount.
        Assert.Equal("Merge by GameCenter by controller GameServices", sent.GetProperty("Reason").GetString());
        // The log has to stay free of merge errors on success and carry the code on failure.
        if (error is null)
            Assert.DoesNotContain(f.Log.Errors, e => e.Contains("Merge result", StringComparison.Ordinal));
        else
            Assert.Contains(f.Log.Errors, e => e.EndsWith(error, StringComparison.Ordinal));
    }

    [Fact]
    public void A_merge_that_PlayFab_refuses_is_false_and_logs_nothing()
    {
        using var f = Fixture(LoginNodes.Auth());
        // Here the call itself is refused with an API error, so there is no merge reply to read.
        // The result is false as for a failed merge, but without the "Merge result" log line.
        f.Stub.AutoReply = r => r.FunctionName == PlayFabLoginService.MergeFunction ? StubReply.Error(401, 1074, "NotAuthenticated", "no session") : null;
        Assert.False(f.Await(Service.MergeAccount("A", "B", "GameServices", BackendLoginType.GameCenter), "the merge"));
        Assert.DoesNotContain(f.Log.Errors, e => e.Contains("Merge", StringComparison.Ordinal));
    }
}
