/*
 * Runs the backend facade's game-services linking from login to restart against a test server,
 * with a recorder between client and server. The World prepares a game-services player before the
 * game starts, and each test gives that player an account with or without data to bring about a
 * conflict or a merge. The tests answer dialogs by button index, wait for the framework to restart
 * where the account changes, and then check which account the next login reaches. DialogUI.Shown
 * and Core are static, so the World clears the first and the tests stay in the "Engine"
 * collection.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend.PlayFab;
using Veltrane;
using Veltrane.GameBackend;
using Veltrane.GameServices.Android;
using Veltrane.PlayFab;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Backend.Tests.Login;

/// <summary>The facade linking game services against the real server, with the dialog's buttons pressed by index:
/// a conflict with an account that holds data, the merge into one that holds none, a refused merge.</summary>
[Collection("Engine")]
public sealed class AccountLinkingTests
{
    /// <summary>
    /// Given to the player when it is created and expected later as the conflict dialog's only
    /// parameter.
    /// </summary>
    private const string OtherName = "Robin";

    /// <summary>A device with the game, its game-services player, the server, and the dialogs shown.</summary>
    private sealed class World : IDisposable
    {
        /// <summary>
        /// Shown dialogs are static, so those of an earlier test are cleared before they can be
        /// counted here. The recorder has to be in place before the fixture creates its client
        /// host. The player is made in BeforeStart, so that its file is there when the game first
        /// signs in.
        /// </summary>
        public World(bool manualSignIn = false)
        {
            Server = TestServer.Start();
            Recorder = new RecordingHandler();
            RecordingClientHost.Next = Recorder;
            DialogUI.Shown.Clear();
            Fixture = new FacadeFixture(new FacadeOptions
            {
                Server = Server.Address,
                ClientHost = typeof(RecordingClientHost),
                GameServices = typeof(AndroidGameServicesService),
                OtherNodes = LoginNodes.GameServices(new JsonObject { ["playFabAuth"] = LoginNodes.Auth() }, manual: manualSignIn),
                Services = [typeof(PlayFabLoginService), typeof(DialogUI)],
                // The player made its game-services identity elsewhere, under its own name.
                BeforeStart = bound => Player = LoginNodes.SignedInPlayer(LoginNodes.PlayerFile(bound.Folder), Server.Address, OtherName),
            });
            // With manual sign-in nobody has signed in yet, and waiting here would only run into
            // the time limit.
            if (!manualSignIn)
                AwaitSignIn();
            Accounts = new ServerAccounts(Server.Address);
        }

        public TestServer Server { get; }

        public RecordingHandler Recorder { get; }

        public FacadeFixture Fixture { get; }

        public ServerAccounts Accounts { get; }

        /// <summary>
        /// Set by the BeforeStart callback while the fixture is being built, so it is filled by the
        /// time the constructor ends.
        /// </summary>
        public Vendors.GameServices.GameServicesPlatform Player { get; private set; } = null!;

        /// <summary>
        /// Asks the fixture each time, so after a restart it gives the new service. Tests that need
        /// the old one keep it in a variable first.
        /// </summary>
        public PlayFabBackendService Backend => Fixture.Backend;

        public string DeviceId => Fixture.Engine.Device.DeviceUniqueIdentifier;

        public AndroidGameServicesService GameServices => Core.GetService<AndroidGameServicesService>()!;

        /// <summary>
        /// Every answer given to the login's callback. An empty list shows that a login ended by a
        /// restart reported nothing.
        /// </summary>
        public List<(bool, string)> Callbacks { get; } = new();

        public void AwaitSignIn() => Fixture.Pump(() => GameServices.IsLoggedIn, what: "the game-services sign-in");

        /// <summary>This device has played on its own account before: the login picks it.</summary>
        public Task<ILoginResult> LogInOnTheDevicesAccount()
        {
            // Turns off the default controller for this service, so the login uses the device's
            // account and game services come in only as something to link.
            Core.GetService<PlayFabLoginService>()!.UseDefaultControllerBeforeAnonymous = false;
            return Backend.LogIn((ok, message) => Callbacks.Add((ok, message)));
        }

        /// <summary>
        /// Waits until at least count dialogs were shown and returns the one at that position,
        /// counting from one. A timeout is rethrown with the requests sent and the errors logged,
        /// since it alone would not tell how far the login got.
        /// </summary>
        public ShownDialog AwaitDialog(int count = 1)
        {
            try
            {
                Fixture.Pump(() => DialogUI.Shown.Count >= count, seconds: 20, what: $"dialog {count}");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidOperationException($"{e.Message} Sent: {string.Join(", ", Recorder.Paths)}; errors: {string.Join("; ", Fixture.Log.Errors)}", e);
            }
            return DialogUI.Shown[count - 1];
        }

        /// <summary>
        /// Counts exact matches only. Server functions are recorded with "fn:" in front of their
        /// name, other requests by their path.
        /// </summary>
        public int Requests(string pathOrFunction) => Recorder.Paths.Count(p => p == pathOrFunction);

        public void Dispose()
        {
            Fixture.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void A_conflict_with_data_asks_the_player_and_ok_restarts_into_the_other_account()
    {
        using var w = new World();
        // The account holding the player's game services has data of its own, which is why the
        // player is asked and no merge is made.
        var (_, other) = w.Accounts.GameServices(w.Player, new() { ["CombinedData"] = "progress elsewhere" });
        var conflicts = new List<IAccountLinkConflict>();
        w.Backend.AccountLinkConflict += conflicts.Add;
        // Kept so that the restart can be recognised by the facade becoming a different object.
        var first = w.Backend;
        var login = w.LogInOnTheDevicesAccount();

        var dialog = w.AwaitDialog();
        Assert.Equal(("accountsConflict", "accountsConflictDescription"), (dialog.TitleKey, dialog.MessageKey));
        Assert.Equal([OtherName], dialog.MessageParameters);
        Assert.Equal(["okText", "cancel"], dialog.ButtonKeys);
        // Closing it without a choice keeps the current account.
        Assert.Equal(1, dialog.Content.buttonToPressWhenHiding);
        Assert.Single(conflicts);
        // Index 0 is "okText" and index 1 is "cancel", in the order of ButtonKeys above.
        dialog.Press(0);

        var next = w.Fixture.AwaitRestart(first);
        w.Fixture.Pump(() => login.IsCompleted, what: "the first login's end");
        // The restart cuts the first login short, so its task ends but its callback is not called.
        Assert.Empty(w.Callbacks);
        Assert.False(first.IsReady);
        w.AwaitSignIn();
        Assert.True(w.Fixture.Await(next.LogIn(null), "the login after the restart").IsSuccessful);
        Assert.Equal(other.PlayFabId, next.PlayerId);
        // The choice outlives the restart, so the new start links without asking, and the dialog
        // count stays at one.
        Assert.True(next.LoginForceLinkToGameServices!.Value);
        Assert.Single(DialogUI.Shown);
    }

    [Fact]
    public void Cancel_keeps_the_current_account_and_the_next_start_links_nothing()
    {
        using var w = new World();
        w.Accounts.GameServices(w.Player, new() { ["CombinedData"] = "progress elsewhere" });
        var login = w.LogInOnTheDevicesAccount();
        w.AwaitDialog().Press(1);
        // Cancelling stores the refusal before the login ends, and the same value is read again
        // after the restart below.
        Assert.False(w.Backend.LoginForceLinkToGameServices!.Value);
        Assert.True(w.Fixture.Await(login, "the login").IsSuccessful);
        var device = w.Backend.PlayerId;
        // Logs in by the device id outside the game, to show that the kept account is really the
        // one behind this device.
        Assert.Equal(w.Accounts.DeviceLogin(w.DeviceId).PlayFabId, device);
        Assert.Equal([(true, "")], w.Callbacks);

        w.Fixture.RestartFramework();
        w.AwaitSignIn();
        Assert.False(w.Backend.LoginForceLinkToGameServices!.Value);
        w.Recorder.Clear();
        Assert.True(w.Fixture.Await(w.LogInOnTheDevicesAccount(), "the next login").IsSuccessful);
        Assert.Equal(device, w.Backend.PlayerId);
        // The stored refusal keeps the next login from trying any link, so the same conflict does
        // not come up again.
        Assert.DoesNotContain(w.Recorder.Paths, p => p.Contains("Link", StringComparison.Ordinal));
        Assert.Single(DialogUI.Shown);
    }

    [Fact]
    public void A_conflict_with_an_empty_account_merges_this_one_into_it_and_restarts_there()
    {
        using var w = new World();
        var (device, deviceLogin) = w.Accounts.Device(w.DeviceId, new() { ["CombinedData"] = "progress on this device" });
        // Adds a file next to the user data, because the merge has to carry over both.
        ServerAccounts.UploadFile(device, deviceLogin, "data_provider_profile_", [1, 2, 3]);
        // This account is created without data, so the conflict can be solved by a merge and no
        // dialog is needed.
        var (_, target) = w.Accounts.GameServices(w.Player);
        var first = w.Backend;
        var login = w.LogInOnTheDevicesAccount();

        var next = w.Fixture.AwaitRestart(first);
        w.Fixture.Pump(() => login.IsCompleted, what: "the first login's end");
        Assert.Empty(DialogUI.Shown);
        Assert.Empty(w.Callbacks);
        Assert.Equal(1, w.Requests("fn:" + PlayFabLoginService.MergeFunction));
        // The unlink after the merge fails harmlessly: the emptied account's session has ended.
        Assert.Equal(1, w.Requests("/Client/UnlinkAndroidDeviceID"));
        Assert.DoesNotContain(w.Fixture.Log.Errors, e => e.Contains("merge was refused", StringComparison.Ordinal));

        // The new start logs in to the target by game services, and finds this device's data and files there.
        w.AwaitSignIn();
        // The cast reaches the PlayFab payload, which holds the user data that the common login
        // result does not show.
        var after = (Veltrane.PlayFab.LoginResult)w.Fixture.Await(next.LogIn(null), "the login after the restart");
        Assert.Equal(target.PlayFabId, next.PlayerId);
        Assert.Equal("progress on this device", after.PlayFabLoginResult!.InfoResultPayload!.UserData!["CombinedData"].Value);
        Assert.Contains("data_provider_profile_", ServerAccounts.FileNames(w.Fixture.Client, after.PlayFabLoginResult));

        // With game services signed out, the device itself also lands there.
        w.Fixture.RestartFramework();
        // With game services signed out the login falls back to the device id. It reaches the
        // target only because the merge moved the device over as well.
        w.GameServices.Platform!.SignOut();
        Assert.True(w.Fixture.Await(w.Backend.LogIn(null), "the device's login").IsSuccessful);
        Assert.Equal("DeviceId", Core.GetService<PlayFabLoginService>()!.CurrentLoginControllerKey);
        Assert.Equal(target.PlayFabId, w.Backend.PlayerId);
    }

    [Fact]
    public void A_refused_merge_keeps_the_current_account_whole_and_says_so()
    {
        using var w = new World();
        var (_, deviceLogin) = w.Accounts.Device(w.DeviceId, new() { ["CombinedData"] = "progress on this device" });
        var (other, target) = w.Accounts.GameServices(w.Player);
        // The target gets data after the game looked at it: the server refuses to merge into it.
        var wrote = false;
        // Runs before the request goes on, so the target gains data just ahead of the first merge
        // call. The flag makes that write happen once, and returning null lets the server judge
        // the merge itself.
        w.Recorder.Intercept = r =>
        {
            if (r.FunctionName == PlayFabLoginService.MergeFunction && !wrote)
            {
                ServerAccounts.Ok(other.UpdateUserDataAsync(new Vendors.PlayFab.UpdateUserDataRequest { Data = new() { ["CombinedData"] = "played meanwhile" } }));
                wrote = true;
            }
            return null;
        };
        var first = w.Backend;
        var login = w.LogInOnTheDevicesAccount();

        var problem = w.AwaitDialog();
        Assert.Equal(("resolutionProblem", "resolutionProblemDescription"), (problem.TitleKey, problem.MessageKey));
        Assert.Equal(["okText"], problem.ButtonKeys);
        Assert.True(w.Fixture.Await(login, "the login").IsSuccessful);
        Assert.Equal([(true, "")], w.Callbacks);
        // No restart took place: the facade is still the same object.
        Assert.Same(first, w.Backend);
        Assert.Equal(deviceLogin.PlayFabId, first.PlayerId);
        // The refusal is met by every permitted attempt before the game gives up, not just by the
        // first.
        Assert.Equal(PlayFabBackendService.MergeAttempts, w.Requests("fn:" + PlayFabLoginService.MergeFunction));
        // The device must stay linked to its account when the merge fails, or the player's way
        // back to it would be lost.
        Assert.Equal(0, w.Requests("/Client/UnlinkAndroidDeviceID"));
        Assert.False(first.IsLinkedToGameServices());
        // A refused merge is not the player's refusal, so unlike a cancel it leaves the flag on.
        Assert.True(first.LoginForceLinkToGameServices!.Value);
        problem.Press(0);

        var again = w.Accounts.DeviceLogin(w.DeviceId);
        Assert.Equal(deviceLogin.PlayFabId, again.PlayFabId);
        // Reads the data from the server again, so a merge that had half emptied the account would
        // show here.
        Assert.Equal("progress on this device", again.InfoResultPayload!.UserData!["CombinedData"].Value);
        Assert.NotEqual(target.PlayFabId, again.PlayFabId);
    }

    [Fact]
    public void A_sign_in_links_only_after_the_login_succeeded()
    {
        using var w = new World(manualSignIn: true);
        w.Accounts.Device("some-other-device");
        w.GameServices.LogIn();
        w.AwaitSignIn();
        w.Fixture.Settle();
        Assert.True(w.Backend.LoginToGameCenter!.Value);
        // The sign-in is remembered for the next login but sends no request, because there is no
        // session yet to link to.
        Assert.Empty(w.Recorder.Paths);

        // Signed out at login: nothing is linked on the way.
        w.GameServices.Platform!.SignOut();
        Assert.True(w.Fixture.Await(w.LogInOnTheDevicesAccount(), "the login").IsSuccessful);
        Assert.DoesNotContain(w.Recorder.Paths, p => p.Contains("Link", StringComparison.Ordinal));

        // Once the start-up step allows it, the next sign-in links the game-services account.
        var events = new List<string>();
        w.Backend.GameServicesLinkingSuccessful += () => events.Add("linked");
        w.Backend.GameServicesLinkingEnded += () => events.Add("ended");
        // Until this is set a sign-in does not start a link on its own. The handlers are attached
        // before it, so both events are seen in order.
        w.Backend.CanTryLinkToGameServices = true;
        w.GameServices.LogIn();
        w.Fixture.Pump(() => events.Contains("ended"), what: "the link");
        // Success is reported before the end, so a listener to the end can already rely on the
        // outcome.
        Assert.Equal(["linked", "ended"], events);
        Assert.True(w.Backend.IsLinkedToGameServices());
        Assert.False(w.Backend.IsLinkingToGameServices);
        Assert.Contains("/Client/LinkGooglePlayGamesServicesAccount", w.Recorder.Paths);
    }

    [Fact]
    public void An_unlink_of_game_services_clears_the_force_link_flag_and_restarts()
    {
        using var w = new World();
        var first = w.Backend;
        // This login leaves the default controller on, so it goes by game services and the account
        // is linked from the start.
        Assert.True(w.Fixture.Await(first.LogIn(null), "the login").IsSuccessful);
        Assert.True(first.IsLinkedToGameServices());
        // The task is kept and not awaited at once, because the unlink also restarts the
        // framework. The restart is awaited first and the result read afterwards.
        var result = first.UnlinkFromGameServices();
        w.Fixture.AwaitRestart(first);
        Assert.True(w.Fixture.Await(result, "the unlink").IsSuccessful);
        // Read from the facade made by the restart, so the cleared flag must have been saved and
        // not just changed in the old one.
        Assert.False(w.Backend.LoginForceLinkToGameServices!.Value);
        Assert.False(w.Backend.IsLinkedToGameServices());
    }
}
