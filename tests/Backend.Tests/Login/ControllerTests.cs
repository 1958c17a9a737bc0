using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.GameServices.Android;
using Veltrane.PlayFab;
using Vendors.PlayFab;

namespace Backend.Tests.Login;

/// <summary>The device and game-services controllers against the real server: accounts made, devices linked after a
/// game-services login, linked flags kept and keyed.</summary>
[Collection("Engine")]
public sealed class ControllerTests
{
    private static FacadeFixture Fixture(TestServer server, RecordingHandler recorder, string outcome = "success", bool manual = false, bool googleLinking = false)
    {
        RecordingClientHost.Next = recorder;
        return new FacadeFixture(new FacadeOptions
        {
            Server = server.Address,
            ClientHost = typeof(RecordingClientHost),
            GameServices = typeof(AndroidGameServicesService),
            OtherNodes = LoginNodes.GameServices(new JsonObject { ["playFabAuth"] = LoginNodes.Auth(googleLinking: googleLinking) }, outcome, manual),
            Services = [typeof(PlayFabLoginService)],
        });
    }

    private static PlayFabLoginService Service => Core.GetService<PlayFabLoginService>()!;

    private static string DeviceFlag(FacadeFixture f) => DeviceIdPlayFabLoginController.LinkedPropertyPrefix + f.Engine.Device.DeviceUniqueIdentifier;

    private static bool Flag(string key) => Core.Data!.GetProperty(key, false, Core.Data.DefaultLocalContainerKey)!.Value;

    [Fact]
    public void A_first_device_login_creates_the_account_and_marks_the_device_linked_and_links_nothing_more()
    {
        using var server = TestServer.Start();
        var recorder = new RecordingHandler();
        using var f = Fixture(server, recorder, manual: true);
        Assert.False(Flag(DeviceFlag(f)));
        var login = (Veltrane.PlayFab.LoginResult)f.Await(Service.LogInAsync("DeviceId"), "the device login");
        Assert.True(login.IsSuccessful, login.ErrorMessage);
        Assert.True(login.PlayFabLoginResult!.NewlyCreated);
        Assert.True(Flag(DeviceFlag(f)));
        Assert.Equal(["/Client/LoginWithAndroidDeviceID"], recorder.Paths);
        // What the game asks for comes back with the reply.
        Assert.NotNull(login.PlayFabLoginResult.InfoResultPayload?.AccountInfo?.AndroidDeviceInfo);
    }

    [Fact]
    public void A_game_services_login_links_this_device_to_an_account_without_one_and_stands_when_that_fails()
    {
        using var server = TestServer.Start();
        var recorder = new RecordingHandler();
        using var f = Fixture(server, recorder);
        f.Pump(() => Core.GetService<AndroidGameServicesService>()!.IsLoggedIn, what: "the silent sign-in");
        // This device already belongs to another account, so the device link after the login is refused.
        new ServerAccounts(server.Address).Device(f.Engine.Device.DeviceUniqueIdentifier);

        var login = f.Await(Service.LogInAsync("GameServices"), "the game-services login");
        Assert.True(login.IsSuccessful, login.ErrorMessage);
        Assert.Equal(["/Client/LoginWithGooglePlayGamesServices", "/Client/LinkAndroidDeviceID"], recorder.Paths);
        Assert.False(recorder.Requests[1].ForceLink);
        Assert.True(Service.IsLinked("GameServices"));
    }

    [Fact]
    public void A_game_services_login_to_an_account_without_a_device_links_this_one()
    {
        using var server = TestServer.Start();
        var recorder = new RecordingHandler();
        using var f = Fixture(server, recorder);
        f.Pump(() => Core.GetService<AndroidGameServicesService>()!.IsLoggedIn, what: "the silent sign-in");
        Assert.True(f.Await(Service.LogInAsync("GameServices"), "the game-services login").IsSuccessful);
        var accounts = new ServerAccounts(server.Address);
        Assert.Equal(Service.LoginResult!.PlayFabId, accounts.DeviceLogin(f.Engine.Device.DeviceUniqueIdentifier).PlayFabId);

        // Now the account shows a device, so the next login links nothing.
        recorder.Clear();
        Assert.True(f.Await(Service.LogInAsync("GameServices"), "the game-services login").IsSuccessful);
        Assert.Equal(["/Client/LoginWithGooglePlayGamesServices"], recorder.Paths);
    }

    [Fact]
    public void A_refused_unlink_keeps_the_linked_flag_and_a_done_one_clears_it()
    {
        using var server = TestServer.Start();
        var recorder = new RecordingHandler();
        using var f = Fixture(server, recorder, manual: true);
        Assert.True(f.Await(Service.LogInAsync("DeviceId"), "the device login").IsSuccessful);
        recorder.Intercept = r => r.Path == "/Client/UnlinkAndroidDeviceID" ? RecordingHandler.Error(1123, "ServiceUnavailable", "try later") : null;
        var refused = f.Await(Service.UnlinkAsync("DeviceId"), "the refused unlink");
        Assert.False(refused.IsSuccessful);
        Assert.Equal(PlayFabErrorCode.ServiceUnavailable, ((PlayFabError)refused.GameBackendAuthenticationError!).Error);
        Assert.True(Flag(DeviceFlag(f)));

        recorder.Intercept = null;
        Assert.True(f.Await(Service.UnlinkAsync("DeviceId"), "the unlink").IsSuccessful);
        Assert.False(Flag(DeviceFlag(f)));
    }

    [Fact]
    public void The_game_services_flag_is_keyed_by_the_platform_player_and_follows_it()
    {
        using var server = TestServer.Start();
        using var f = Fixture(server, new RecordingHandler(), manual: true);
        var controller = Service.LoginControllers["GameServices"];
        Assert.Equal("playFabIsLinked_gameServices_", controller.GetIsLinkedPropertyKey());
        Assert.Equal("", controller.PlatformUserId);
        Assert.False(controller.IsAvailableToUse);

        var gameServices = Core.GetService<AndroidGameServicesService>()!;
        gameServices.LogIn();
        f.Pump(() => gameServices.IsLoggedIn, what: "the sign-in");
        Assert.Equal("playFabIsLinked_gameServices_" + gameServices.PlayerID, controller.GetIsLinkedPropertyKey());
        Assert.True(controller.IsAvailableToUse);
        Assert.False(controller.IsLinked);
        Core.Data!.GetProperty("playFabIsLinked_gameServices_" + gameServices.PlayerID, false, Core.Data.DefaultLocalContainerKey)!.Value = true;
        Assert.True(controller.IsLinked);
    }

    [Fact]
    public void Signed_out_with_its_switch_off_the_game_services_controller_asks_nobody()
    {
        using var server = TestServer.Start();
        var recorder = new RecordingHandler();
        using var f = Fixture(server, recorder, manual: true);
        var login = f.Await(Service.LogInAsync("GameServices"), "the login");
        Assert.Equal(BaseGameServicesPlayFabLoginController.SwitchOffMessage, login.ErrorMessage);
        Assert.False(Core.GetService<AndroidGameServicesService>()!.IsLoggedIn);
        Assert.Empty(recorder.Paths);
    }
}
