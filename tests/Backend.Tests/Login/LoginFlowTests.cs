using System.Text.Json.Nodes;
using Tarvik.Backend.PlayFab;
using Veltrane;
using Veltrane.GameBackend;
using Veltrane.PlayFab;

namespace Backend.Tests.Login;

/// <summary>The facade's <c>LogIn</c>: the fall-back to the device identity, maintenance, a failed application
/// start, and when a game-services link is tried on the way.</summary>
[Collection("Engine")]
public sealed class LoginFlowTests
{
    private const string TestType = "Backend.Tests.TestLoginController";

    private static FacadeFixture Fixture(Func<StubRequest, StubReply?> replies)
    {
        var f = new FacadeFixture(new FacadeOptions
        {
            OtherNodes = new JsonObject { ["playFabAuth"] = LoginNodes.Auth("Test", TestType) },
            Services = [typeof(PlayFabLoginService)],
            Types = [typeof(TestLoginController)],
        });
        f.Stub.AutoReply = replies;
        return f;
    }

    private static StubReply? Open(StubRequest r) => r.FunctionName == PlayFabBackendService.ApplicationStartFunction
        ? StubReply.Function(r.FunctionName, true, "{}")
        : StubLogins.DeviceAccount("00000000000000D2")(r);

    private static TestLoginController Default => (TestLoginController)Core.GetService<PlayFabLoginService>()!.LoginControllers["Test"];

    private static (Task<ILoginResult> Login, List<(bool, string)> Calls) LogIn(FacadeFixture f)
    {
        var calls = new List<(bool, string)>();
        return (f.Backend.LogIn((ok, message) => calls.Add((ok, message))), calls);
    }

    [Fact]
    public void A_failed_default_login_falls_back_to_the_device_and_links_nothing()
    {
        using var f = Fixture(Open);
        var succeeded = new List<ILoginResult>();
        f.Backend.LoginSucceeded += succeeded.Add;
        var (login, calls) = LogIn(f);
        f.Pump(() => Default.Pending.Count == 1, what: "the default controller's login");
        Default.Fail();
        var result = f.Await(login, "the login");
        Assert.True(result.IsSuccessful, result.ErrorMessage);
        Assert.Equal("00000000000000D2", f.Backend.PlayerId);
        Assert.True(f.Backend.IsReady);
        Assert.Equal([(true, "")], calls);
        Assert.Same(result, Assert.Single(succeeded));
        Assert.Equal(0, Default.LinksSent);
        Assert.DoesNotContain(f.Stub.Requests, r => r.Path.Contains("Link", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1295, true)]
    [InlineData(1191, true)]
    [InlineData(1123, false)]
    public void Logins_that_both_fail_report_it_and_maintenance_codes_say_the_backend_is_closed(int code, bool maintenance)
    {
        using var f = Fixture(r => r.Path == StubLogins.DeviceLogin ? StubReply.Error(400, code, "Refused", "The title is closed.") : null);
        var closed = new List<bool>();
        f.Backend.MaintenanceStatusReceived += closed.Add;
        var (login, calls) = LogIn(f);
        f.Pump(() => Default.Pending.Count == 1, what: "the default controller's login");
        Default.Fail((Vendors.PlayFab.PlayFabErrorCode)code, "The title is closed.");
        var result = f.Await(login, "the login");
        Assert.False(result.IsSuccessful);
        Assert.Equal([(false, "The title is closed.")], calls);
        Assert.Equal(maintenance ? [true] : [], closed);
        Assert.False(f.Backend.IsReady);
        Assert.Contains("Login failed. Reason: The title is closed.", f.Log.Errors);
    }

    [Fact]
    public void A_failed_application_start_fails_the_login_with_its_own_text_and_no_success()
    {
        using var f = Fixture(r => r.FunctionName == PlayFabBackendService.ApplicationStartFunction
            ? StubReply.Function(r.FunctionName, false, null, "the title data is broken")
            : StubLogins.DeviceAccount("00000000000000D3")(r));
        var succeeded = 0;
        f.Backend.LoginSucceeded += _ => succeeded++;
        Core.GetService<PlayFabLoginService>()!.UseDefaultControllerBeforeAnonymous = false;
        var (login, calls) = LogIn(f);
        var result = f.Await(login, "the login");
        Assert.False(result.IsSuccessful);
        Assert.Equal("the title data is broken", result.ErrorMessage);
        Assert.Equal([(false, PlayFabBackendService.ApplicationStartFailedMessage)], calls);
        Assert.Equal(0, succeeded);
        Assert.False(f.Backend.IsReady);
        Assert.Equal("00000000000000D3", f.Backend.PlayerId);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    [InlineData(true, true, 1)]
    public void The_link_during_login_is_tried_only_when_game_services_are_signed_in_and_the_player_wants_it(bool signedIn, bool forceLink, int links)
    {
        using var f = Fixture(Open);
        Core.GetService<PlayFabLoginService>()!.UseDefaultControllerBeforeAnonymous = false;
        Core.GetService<FakeGameServices>()!.IsLoggedIn = signedIn;
        f.Backend.UpdateLoginForceLinkToGameServicesFlag(forceLink);
        var (login, calls) = LogIn(f);
        Assert.True(f.Await(login, "the login").IsSuccessful);
        Assert.Equal(links, Default.LinksSent);
        // A refused link does not fail the login.
        Assert.Equal([(true, "")], calls);
    }

    [Fact]
    public void The_stored_switches_default_to_true_and_follow_the_sign_in_outcome()
    {
        using var f = Fixture(Open);
        Assert.True(f.Backend.LoginForceLinkToGameServices!.Value);
        Assert.True(f.Backend.LoginToGameCenter!.Value);
        var gameServices = Core.GetService<FakeGameServices>()!;
        gameServices.Report(false);
        Assert.False(f.Backend.LoginToGameCenter.Value);
        gameServices.Report(true);
        Assert.True(f.Backend.LoginToGameCenter.Value);
        // The login has not succeeded yet, so the sign-in links nothing.
        Assert.Equal(0, Default.LinksSent);
        Assert.False(f.Backend.IsLinkingToGameServices);
    }

    [Fact]
    public void The_force_link_flag_is_saved_only_when_it_changes()
    {
        using var f = Fixture(Open);
        var saves = 0;
        Core.Data!.WillSaveContainer += _ => saves++;
        f.Backend.UpdateLoginForceLinkToGameServicesFlag(true);
        f.Settle();
        Assert.Equal(0, saves);
        f.Backend.UpdateLoginForceLinkToGameServicesFlag(false);
        f.Settle();
        Assert.Equal(1, saves);
        Assert.False(f.Backend.LoginForceLinkToGameServices!.Value);
    }
}
