/*
 * Drives the PlayFab game-services login controller against a test server and checks which
 * requests it sends, in which order and with which flags. Each test builds a World, which starts
 * the server, hands a recorder to the client host, starts the game through the facade fixture and
 * waits for the silent sign-in. Logins, links and unlinks then run while the fixture is pumped,
 * and the tests read the recorded requests, the answer and the saved move flag. Services are
 * reached through the static Core, so the class belongs to the "Engine" collection, whose tests do
 * not run in parallel with each other.
 */
using System.Text.Json.Nodes;
using Runtime.Storage;
using Veltrane;
using Veltrane.GameServices.Android;
using Veltrane.PlayFab;
using Vendors.PlayFab;

namespace Backend.Tests.GameServices;

/// <summary>The game-services login controller's PlayFab requests, read from a recording handler in front of the
/// real server: the move of Google-bound players, logins into a context of their own, links and unlinks.</summary>
[Collection("Engine")]
public sealed class GameServicesControllerTests
{
    /// <summary>
    /// The tests read and write this property in the local container under the controller's own
    /// constant, so a renamed property cannot leave them checking a stale key.
    /// </summary>
    private const string Flag = GameServicesPlayFabLoginController.wasGoogleAccountLinkingCheckedPropertyName;

    private sealed class World : IDisposable
    {
        /// <summary>
        /// The order matters: the recorder has to be in RecordingClientHost.Next before the fixture
        /// is built, because the options name the host only by its type. The player is taken after
        /// the silent sign-in has finished, so that accounts prepared for it belong to the same
        /// identity the game uses.
        /// </summary>
        public World(bool unlinkGoogle = false, FailingFileSystem? files = null)
        {
            Server = TestServer.Start();
            Recorder = new RecordingHandler();
            RecordingClientHost.Next = Recorder;
            Fixture = new FacadeFixture(new FacadeOptions
            {
                Server = Server.Address,
                ClientHost = typeof(RecordingClientHost),
                GameServices = typeof(AndroidGameServicesService),
                OtherNodes = LoginNodes.GameServices(new JsonObject { ["playFabAuth"] = LoginNodes.Auth(unlinkGoogle: unlinkGoogle) }),
                Services = [typeof(PlayFabLoginService)],
                EngineOptions = files is null ? null : folder => BoundEngine.Options(folder, fileSystem: files),
            });
            Fixture.Pump(() => Core.GetService<AndroidGameServicesService>()!.IsLoggedIn, what: "the silent sign-in");
            Accounts = new ServerAccounts(Server.Address);
            Player = LoginNodes.SignedInPlayer(LoginNodes.PlayerFile(Fixture.Folder), Server.Address);
        }

        public TestServer Server { get; }

        public RecordingHandler Recorder { get; }

        public FacadeFixture Fixture { get; }

        public ServerAccounts Accounts { get; }

        /// <summary>This player's game services, used by the test elsewhere.</summary>
        public Vendors.GameServices.GameServicesPlatform Player { get; }

        public PlayFabLoginService Service => Core.GetService<PlayFabLoginService>()!;

        public PlayFabLoginController Controller => Service.LoginControllers["GameServices"];

        /// <summary>
        /// Reads the flag with false as its default, so a flag that was not yet written counts as
        /// not moved.
        /// </summary>
        public bool Migrated => Core.Data!.GetProperty(Flag, false, Core.Data.DefaultLocalContainerKey)!.Value;

        /// <summary>The requests of game services and the Google account, in order (the device's own left out).</summary>
        public IReadOnlyList<string> Sequence => Recorder.Requests.Where(r => !r.Path.Contains("AndroidDevice", StringComparison.Ordinal)).Select(r => r.Path.Replace("/Client/", "")).ToArray();

        /// <summary>
        /// Single throws when the operation was sent no times or more than once, so a lookup also
        /// proves there was exactly one such request.
        /// </summary>
        public RecordedRequest Sent(string operation) => Recorder.Requests.Single(r => r.Path == "/Client/" + operation);

        /// <summary>
        /// Fails the test with the controller's own message when the login is refused, so callers
        /// can go straight to the account they got.
        /// </summary>
        public Veltrane.PlayFab.LoginResult LogIn()
        {
            var result = (Veltrane.PlayFab.LoginResult)Fixture.Await(Service.LogInAsync("GameServices"), "the game-services login");
            Assert.True(result.IsSuccessful, result.ErrorMessage);
            return result;
        }

        /// <summary>
        /// The fixture closes first, so the server is still there for anything the client does
        /// while shutting down.
        /// </summary>
        public void Dispose()
        {
            Fixture.Dispose();
            Server.Dispose();
        }
    }

    /// <summary>
    /// With unlinkGoogle false the move takes two requests, a login by the Google account and a
    /// link of game services. With true a third one follows, which unlinks the Google account.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_bound_by_the_Google_account_moves_to_game_services_once(bool unlinkGoogle)
    {
        using var w = new World(unlinkGoogle);
        // The account exists before the login, so getting its PlayFabId back shows that the login
        // found it and did not create another.
        var bound = w.Accounts.GoogleBound(w.Player, "another-device");

        var first = w.LogIn();
        Assert.Equal(bound.PlayFabId, first.PlayFabLoginResult!.PlayFabId);
        Assert.Equal(unlinkGoogle ? ["LoginWithGoogleAccount", "LinkGooglePlayGamesServicesAccount", "UnlinkGoogleAccount"] : ["LoginWithGoogleAccount", "LinkGooglePlayGamesServicesAccount"],
            w.Sequence);
        // Without force, the move cannot take game services away from an account that already
        // holds them.
        Assert.False(w.Sent("LinkGooglePlayGamesServicesAccount").ForceLink);
        // An unknown Google account has to come back as an error here, because creation is left to
        // the game-services login that follows.
        Assert.False(w.Sent("LoginWithGoogleAccount").Json.GetProperty("CreateAccount").GetBoolean());
        Assert.True(w.Migrated);

        // The restart makes the flag come back from what was saved and needs a new silent sign-in.
        // Clearing the recorder then leaves only the second login in Sequence, which goes straight
        // to game services.
        w.Fixture.RestartFramework();
        w.Fixture.Pump(() => Core.GetService<AndroidGameServicesService>()!.IsLoggedIn, what: "the silent sign-in");
        w.Recorder.Clear();
        Assert.Equal(bound.PlayFabId, w.LogIn().PlayFabLoginResult!.PlayFabId);
        Assert.Equal(["LoginWithGooglePlayGamesServices"], w.Sequence);
    }

    /// <summary>
    /// The login by the Google account finds nothing, the game-services login creates the account,
    /// and the Google link then binds it to both.
    /// </summary>
    [Fact]
    public void A_player_with_no_account_behind_the_Google_account_gets_one_bound_to_both()
    {
        using var w = new World();
        var login = w.LogIn();
        Assert.True(login.PlayFabLoginResult!.NewlyCreated);
        Assert.Equal(["LoginWithGoogleAccount", "LoginWithGooglePlayGamesServices", "LinkGoogleAccount"], w.Sequence);
        var created = w.Sent("LoginWithGooglePlayGamesServices").Json;
        Assert.True(created.GetProperty("CreateAccount").GetBoolean());
        Assert.Equal("HALV", created.GetProperty("TitleId").GetString());
        Assert.False(w.Sent("LinkGoogleAccount").ForceLink);
        Assert.True(w.Migrated);
        // A separate login outside the game reaches the same account, so the binding exists on the
        // server and not just in the game's answer.
        Assert.Equal(login.PlayFabLoginResult.PlayFabId, w.Accounts.GameServicesLogin(w.Player)!.PlayFabId);
        // Every request carried a code of its own.
        var codes = w.Recorder.Requests.Select(r => r.Json.TryGetProperty("ServerAuthCode", out var c) ? c.GetString() : null).Where(c => c is not null).ToList();
        // A reused code would make the counts differ: three codes with one repeated give 3 against
        // 2.
        Assert.Equal(codes.Count, codes.Distinct().Count());
    }

    [Fact]
    public void A_login_into_a_context_of_its_own_links_nothing_and_leaves_the_main_login_alone()
    {
        using var w = new World();
        var context = new PlayFabAuthenticationContext();
        // The check by the Google account still runs here, but autoLinkState false leaves out the
        // LinkGoogleAccount request that ends the same path in a normal login.
        var result = w.Fixture.Await(w.Controller.Login(context, autoLinkState: false), "the login into its own context");
        Assert.True(result.IsSuccessful, result.ErrorMessage);
        Assert.Equal(["LoginWithGoogleAccount", "LoginWithGooglePlayGamesServices"], w.Sequence);
        // Looks at the raw paths, because Sequence drops the device's requests and would hide a
        // device link.
        Assert.DoesNotContain(w.Recorder.Paths, p => p.Contains("Link", StringComparison.Ordinal));
        Assert.True(context.IsClientLoggedIn());
        // The session went into the passed context, so the fixture's own client must still be
        // logged out.
        Assert.False(w.Fixture.Client.IsClientLoggedIn());
        Assert.False(w.Controller.IsLinked);
    }

    [Fact]
    public void A_forced_link_binds_both_accounts_and_a_refused_Google_link_clears_the_move_flag_and_is_the_answer()
    {
        using var w = new World();
        // A link needs a session, and the device login gives one without touching game services or
        // the Google account.
        Assert.True(w.Fixture.Await(w.Service.LogInAsync("DeviceId"), "the device login").IsSuccessful);
        // The flag starts as true, so that finding it false after the refusal proves it was
        // cleared.
        Core.Data!.GetProperty(Flag, false, Core.Data.DefaultLocalContainerKey)!.Value = true;
        w.Recorder.Clear();
        // A non-null answer takes the place of the server's, and null lets the request go on, so
        // only the Google link fails.
        w.Recorder.Intercept = r => r.Path == "/Client/LinkGoogleAccount" ? RecordingHandler.Error(1123, "ServiceUnavailable", "Google is away") : null;
        var (result, error) = Link(w, force: true);
        Assert.Null(result);
        Assert.Equal(PlayFabErrorCode.ServiceUnavailable, error!.Error);
        // The refused Google link ends the operation: no game-services link is sent after it.
        Assert.Equal(["LinkGoogleAccount"], w.Sequence);
        Assert.False(w.Migrated);

        w.Recorder.Intercept = null;
        w.Recorder.Clear();
        (result, error) = Link(w, force: true);
        Assert.Null(error);
        Assert.Equal(["LinkGoogleAccount", "LinkGooglePlayGamesServicesAccount"], w.Sequence);
        // The force argument has to reach both links, not just the first.
        Assert.All(w.Recorder.Requests, r => Assert.True(r.ForceLink));
    }

    [Fact]
    public void Game_services_owned_by_another_account_are_a_conflict_even_when_the_Google_link_went_through()
    {
        using var w = new World();
        // With bindGoogle false the other account holds only game services, so the Google link can
        // succeed and the conflict comes from the second request.
        var (_, other) = w.Accounts.GameServices(w.Player, bindGoogle: false);
        Assert.True(w.Fixture.Await(w.Service.LogInAsync("DeviceId"), "the device login").IsSuccessful);
        w.Recorder.Clear();
        Veltrane.GameBackend.IAccountLinkConflict? conflict = null;
        var link = w.Controller.LinkAccount(c => conflict = c, _ => { });
        // Waits for either outcome, so a link that wrongly completes fails at the assertions below
        // and does not run into the pump's time limit.
        w.Fixture.Pump(() => conflict is not null || link.IsCompleted, what: "the link's answer");
        Assert.Equal(["LinkGoogleAccount", "LinkGooglePlayGamesServicesAccount"], w.Sequence);
        // Reported as a link, the next start would log in to the other account without asking.
        Assert.NotNull(conflict);
        Assert.False(link.IsCompleted);
        Assert.False(w.Controller.IsLinked);
        // The link task stays open until the conflict is resolved; failing the resolution
        // completes it as unsuccessful.
        conflict!.FailConflictResolution();
        Assert.False(w.Fixture.Await(link, "the link").IsSuccessful);
        Assert.NotEqual(other.PlayFabId, w.Service.LoginResult!.PlayFabId);
    }

    [Fact]
    public void Unlinking_game_services_that_are_not_linked_unlinks_the_Google_account_instead()
    {
        using var w = new World();
        Assert.True(w.Fixture.Await(w.Service.LogInAsync("DeviceId"), "the device login").IsSuccessful);
        // Links the Google account directly through the client, going round the controller, so
        // that game services stay unlinked.
        ServerAccounts.Ok(w.Fixture.Client.LinkGoogleAccountAsync(new LinkGoogleAccountRequest { ServerAuthCode = ServerAccounts.Code(w.Player) }));
        w.Recorder.Clear();
        var (result, error) = Unlink(w);
        Assert.Null(error);
        Assert.IsType<UnlinkGoogleAccountResult>(result);
        Assert.Equal(["UnlinkGooglePlayGamesServicesAccount", "UnlinkGoogleAccount"], w.Sequence);

        // Neither is linked now: the Google account's own refusal is the answer.
        (result, error) = Unlink(w);
        Assert.Equal(PlayFabErrorCode.AccountNotLinked, error!.Error);
        // The endpoint tells which of the two unlinks gave the answer, which the error code alone
        // does not show.
        Assert.Equal("/Client/UnlinkGoogleAccount", error.ApiEndpoint);
    }

    [Fact]
    public void A_move_flag_that_cannot_be_saved_is_checked_again_and_the_login_still_answers()
    {
        var files = new FailingFileSystem();
        using var w = new World(files: files);
        // Set after the World is built, so the start-up saves go through. The two patterns cover
        // the preferences file and names that add a further suffix to it.
        files.FailWrites(path => path.EndsWith("preferences.dat", StringComparison.Ordinal) || path.Contains("preferences.dat.", StringComparison.Ordinal));
        var first = w.LogIn();
        Assert.Equal(["LoginWithGoogleAccount", "LoginWithGooglePlayGamesServices", "LinkGoogleAccount"], w.Sequence);
        Assert.Contains(w.Fixture.Log.Errors, e => e.Contains($"'{Flag}' could not be saved", StringComparison.Ordinal));
        // The failed save leaves the flag unset in memory too, so the next login repeats the check
        // by the Google account.
        Assert.False(w.Migrated);

        w.Recorder.Clear();
        Assert.Equal(first.PlayFabLoginResult!.PlayFabId, w.LogIn().PlayFabLoginResult!.PlayFabId);
        Assert.Equal("LoginWithGoogleAccount", w.Sequence[0]);
        // Writes work again before the World is disposed, so that closing does not meet the
        // failure.
        files.Failing = FileOperations.None;
    }

    /// <summary>
    /// Turns the controller's two callbacks into a pair. The pump ends when either one is set, so a
    /// caller can expect one null and one answer.
    /// </summary>
    private static (PlayFabResultCommon? Result, PlayFabError? Error) Link(World w, bool force)
    {
        PlayFabResultCommon? result = null;
        PlayFabError? error = null;
        w.Controller.Link(force, r => result = r, e => error = e);
        w.Fixture.Pump(() => result is not null || error is not null, what: "the link");
        return (result, error);
    }

    private static (PlayFabResultCommon? Result, PlayFabError? Error) Unlink(World w)
    {
        PlayFabResultCommon? result = null;
        PlayFabError? error = null;
        w.Controller.Unlink(r => result = r, e => error = e);
        w.Fixture.Pump(() => result is not null || error is not null, what: "the unlink");
        return (result, error);
    }
}
