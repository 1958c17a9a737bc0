/*
 * Runs the start-up's two login steps over the stub and checks their order, retries, time limits
 * and restarts. World builds a framework with LoginStartup hooked in before the start, collects
 * its events and lets a test move real time on with Wait. The sign-in step goes first, and the
 * backend step then logs in and retries by itself. After a framework restart the steps and
 * services are new objects, so World looks them up on each use.
 */
using System.Text.Json.Nodes;
using Project.Startup;
using Runtime.Device;
using Tarvik.Backend.PlayFab;
using Veltrane;
using Veltrane.PlayFab;

namespace Backend.Tests.Startup;

/// <summary>The start-up's login steps on the loader queue: the game-services sign-in, the backend login with its
/// retries and bounded wait, and both again at every framework start.</summary>
[Collection("Engine")]
public sealed class LoginStepsTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// Assigned by the BeforeStart callback while the fixture is being constructed, so it is
        /// set by the time the constructor subscribes to its events.
        /// </summary>
        private LoginStartup? startup;

        public World(JsonObject? auth = null, bool signedIn = true, bool online = false, Type[]? types = null)
        {
            Fixture = new FacadeFixture(new FacadeOptions
            {
                OtherNodes = auth is null ? null : new JsonObject { ["playFabAuth"] = auth },
                Services = [typeof(PlayFabLoginService), typeof(DialogUI)],
                BeforeStart = _ => startup = new LoginStartup(),
                Types = types ?? [],
            });
            Startup.LoggedIn += id => LoggedIn.Add(id);
            Startup.LoginFailed += Failures.Add;
            // The fake service belongs to the running framework, so it can be set only after the
            // start, and has to be set again after a restart.
            GameServices.IsLoggedIn = signedIn;
            Fixture.Stub.AutoReply = online ? Online : Offline;
        }

        public FacadeFixture Fixture { get; }

        public LoginStartup Startup => startup!;

        public FakeGameServices GameServices => Core.GetService<FakeGameServices>()!;

        /// <summary>
        /// Gives the step of the latest start; a test that needs the earlier one keeps its own
        /// reference.
        /// </summary>
        public BackendLoginStep Step => Startup.BackendStep!;

        public List<string?> LoggedIn { get; } = new();

        public List<BackendLoginFailure> Failures { get; } = new();

        public static StubReply? Offline(StubRequest r) => StubReply.NoConnection();

        /// <summary>
        /// Answers the application start and the device log-in only, and gives null for other
        /// requests.
        /// </summary>
        public static StubReply? Online(StubRequest r) => r.FunctionName == PlayFabBackendService.ApplicationStartFunction
            ? StubReply.Function(r.FunctionName, true, "{}")
            : r.Path == StubLogins.DeviceLogin ? StubLogins.Login("0000000000000B0B") : null;

        public int Attempts => Step.Attempts;

        /// <summary>Moves real time on by <paramref name="seconds"/> and lets what falls due happen.</summary>
        public void Wait(double seconds)
        {
            Fixture.Engine.AdvanceRealTime(seconds);
            Fixture.Settle();
        }

        public void Dispose()
        {
            // The start-up goes first, while the framework it is attached to still exists.
            Startup.Dispose();
            Fixture.Dispose();
        }
    }

    [Fact]
    public void A_failed_login_is_tried_again_after_5_s_doubling_to_60_s_while_the_device_is_online()
    {
        using var w = new World();
        w.Fixture.Pump(() => w.Failures.Count == 1, what: "the first failure");
        Assert.True(w.Failures[0].NoAnswer);
        Assert.Contains("Could not reach the service", w.Failures[0].Reason);

        // Starts at 5 s and doubles: 5, 10, 20, 40. The next would be 80, which the cap turns into
        // 60, and it stays there.
        var expected = new[] { 5, 10, 20, 40, 60, 60 };
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(TimeSpan.FromSeconds(expected[i]), w.Failures[i].NextTryIn);
            // Half a second before the delay ends the count is unchanged; the other half second
            // makes the try due. For i = 0 that is one attempt at 4.5 s and the second at 5 s.
            w.Wait(expected[i] - 0.5);
            Assert.Equal(i + 1, w.Attempts);
            w.Wait(0.5);
            w.Fixture.Pump(() => w.Failures.Count == i + 2, what: $"failure {i + 2}");
        }
        Assert.All(w.Failures, f => Assert.True(f.NoAnswer));
        Assert.Equal(Enumerable.Range(1, w.Failures.Count), w.Failures.Select(f => f.Attempt));

        // Offline, nothing is tried (and that is said once); back online, the try that fell due goes out.
        var waiting = 0;
        w.Startup.WaitingForConnection += () => waiting++;
        w.Fixture.Engine.Device.InternetReachability = InternetReachability.NotReachable;
        // 120 s is past the longest delay, so a try falls due while offline and is held back.
        w.Wait(120);
        w.Wait(1);
        // The first try and the six retries make 7; being offline added none.
        Assert.Equal(expected.Length + 1, w.Attempts);
        Assert.Equal(1, waiting);
        w.Fixture.Stub.AutoReply = World.Online;
        w.Fixture.Engine.Device.InternetReachability = InternetReachability.ReachableViaLocalAreaNetwork;
        w.Fixture.Pump(() => w.LoggedIn.Count == 1, what: "the login once back online");
        Assert.Equal("0000000000000B0B", w.LoggedIn[0]);
        Assert.True(w.Fixture.Backend.CanTryLinkToGameServices);
        w.Wait(120);
        // Coming back online added one try, the successful one, and 120 s later there is still no
        // other: success ends the retries.
        Assert.Equal(expected.Length + 2, w.Attempts);
    }

    [Fact]
    public void The_start_waits_30_s_for_the_login_then_goes_on_while_the_tries_continue()
    {
        using var w = new World();
        w.Fixture.Pump(() => w.Failures.Count == 1, what: "the first failure");
        // One second short of the 30 s limit; the next wait brings the total to 30.5 s.
        w.Wait(29);
        Assert.False(w.Step.IsFinished);
        w.Wait(1.5);
        Assert.True(w.Step.IsFinished);
        Assert.False(w.Step.IsLoggedIn);
        var tried = w.Attempts;
        // 60 s is the longest delay between tries, so at least one more has to fall due in it
        // although the step has finished.
        w.Wait(60);
        Assert.True(w.Attempts > tried);
    }

    [Fact]
    public void The_wait_stops_while_the_player_decides_a_link_conflict()
    {
        // The list is static and outlives a test, so dialogs shown earlier would upset the count
        // below.
        DialogUI.Shown.Clear();
        using var w = new World(LoginNodes.Auth("Test", "Backend.Tests.TestLoginController"), online: true, types: [typeof(TestLoginController)]);
        // The default identity belongs to an account with data: its link meets a conflict and the player is asked.
        var other = (TestLoginController)Core.GetService<PlayFabLoginService>()!.LoginControllers["Test"];
        other.LinkErrorCode = Vendors.PlayFab.PlayFabErrorCode.LinkedAccountAlreadyClaimed;
        other.AutoAnswer = () => new Vendors.PlayFab.LoginResult
        {
            PlayFabId = "00000000000000C7",
            InfoResultPayload = new Vendors.PlayFab.GetPlayerCombinedInfoResultPayload { UserDataVersion = 3 },
        };
        // Makes the device log-in go first, so that the default controller is then linked to that
        // account and meets the conflict.
        Core.GetService<PlayFabLoginService>()!.UseDefaultControllerBeforeAnonymous = false;
        w.Fixture.Pump(() => DialogUI.Shown.Count == 1, what: "the conflict dialog");
        Assert.True(w.Step.IsPaused);
        // Four times the 30 s limit: without the pause the step would have finished by now.
        w.Wait(120);
        Assert.False(w.Step.IsFinished);
        // This choice keeps the device account, as the id reported below shows.
        DialogUI.Shown[0].Press(1);
        w.Fixture.Pump(() => w.Step.IsFinished, what: "the step's end");
        Assert.True(w.Step.IsLoggedIn);
        Assert.Equal(["0000000000000B0B"], w.LoggedIn);
    }

    [Fact]
    public void Both_steps_run_again_at_every_framework_start_and_a_stopping_framework_abandons_them()
    {
        using var w = new World();
        w.Fixture.Pump(() => w.Failures.Count == 1, what: "the first failure");
        // Kept because Step returns the new framework's step after the restart.
        var first = w.Step;
        w.Fixture.Stub.AutoReply = World.Online;
        w.Fixture.RestartFramework();
        Assert.True(first.IsAbandoned);
        Assert.Equal(2, w.Startup.Starts);
        // The restarted framework has its own fake service, which does not have the signed-in
        // state given to the earlier one.
        w.GameServices.IsLoggedIn = true;
        w.Fixture.Pump(() => w.LoggedIn.Count == 1, what: "the login of the new framework");
        Assert.NotSame(first, w.Step);
        Assert.True(w.Fixture.Backend.IsReady);
        // The abandoned step tries nothing more.
        var attempts = w.Attempts;
        w.Wait(120);
        Assert.Equal(attempts, w.Attempts);
    }

    [Fact]
    public void The_sign_in_step_asks_once_when_wanted_and_waits_at_most_10_s_for_the_answer()
    {
        using var w = new World(signedIn: false);
        w.Fixture.Pump(() => w.GameServices.LogInCalls == 1, what: "the sign-in request");
        var signIn = w.Startup.GameServicesStep!;
        Assert.True(signIn.SignInRequested);
        // Just under the 10 s limit. The backend step has not begun, as it waits for this one in
        // the queue.
        w.Wait(9);
        Assert.False(signIn.IsFinished);
        Assert.False(w.Step.IsPerformed);
        // A refusal is an answer too, and it ends the step before the time limit.
        w.GameServices.Report(false);
        w.Fixture.Pump(() => signIn.IsFinished, what: "the step's end");
        w.Fixture.Pump(() => w.Step.IsPerformed, what: "the backend step's start");
        Assert.Equal(1, w.GameServices.LogInCalls);

        // A sign-in that failed turns the switch off: the next start asks nothing; a silent answer ends the wait by time.
        w.Fixture.RestartFramework();
        w.Fixture.Settle();
        // The counter is that of the new framework's service, so zero means this start asked
        // nothing.
        Assert.Equal(0, w.GameServices.LogInCalls);
        Assert.False(w.Startup.GameServicesStep!.SignInRequested);
        // The switch is stored and survives the restart, so turning it on makes the next start ask
        // again.
        w.Fixture.Backend.LoginToGameCenter!.Value = true;
        w.Fixture.RestartFramework();
        w.Fixture.Pump(() => w.GameServices.LogInCalls == 1, what: "the sign-in request");
        // No answer is reported this time, so only the 10 s limit can finish the step.
        w.Wait(10.5);
        Assert.True(w.Startup.GameServicesStep!.IsFinished);
    }
}
