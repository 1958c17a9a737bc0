using Game.Tests.Fakes;
using Game.Tests.Support;
using Project;
using Project.Services;
using Runtime.Device;
using UI.Windows;
using Veltrane.UI;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The probe of the real server's date endpoint drives the device's reachability, and the checker the offline window.</summary>
[Collection("Engine")]
public sealed class OfflineWindowTests : IDisposable
{
    public OfflineWindowTests() => FakeFirebaseRemoteConfig.Reset();

    public void Dispose() => FakeFirebaseRemoteConfig.Reset();

    [Fact]
    public void Stopping_the_server_shows_the_window_within_one_check_and_starting_it_again_hides_it_within_one_check()
    {
        // The engine is driven from this thread only: the server is stopped and started from it too.
        var backend = LocalBackend.StartNew();
        using var stopper = new Disposer(backend);
        FakeFirebaseRemoteConfig.Values["ENABLE_BLOCK_MENU_ON_NO_INTERNET"] = "TRUE";
        using var rig = new GameRig("", [typeof(IUIService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService), typeof(InternetCheckerService)],
            copy: ["Resources/Windows/WaitForInternetWindow.json", "Resources/UI/Icons", "Resources/Fonts"], withData: false);
        var probe = InternetProbe.Start(rig.Engine, backend.Address);
        Core.GetService<InternetCheckerService>()!.IsBlockingOverlayAllowed = true;
        var device = rig.Engine.Device;
        device.InternetReachability = InternetReachability.NotReachable;
        rig.Until(() => device.InternetReachability == InternetReachability.ReachableViaLocalAreaNetwork && !OverlayUp(), "the probe reaching the running server", paced: true);

        backend.Stop();
        var (offlineAt, shownAt) = Measure(rig, () => device.InternetReachability == InternetReachability.NotReachable, OverlayUp, "the window after the server stopped");

        backend.Start();
        var (onlineAt, hiddenAt) = Measure(rig, () => device.InternetReachability != InternetReachability.NotReachable, () => !OverlayUp(), "the window hiding after the server came back");

        // One check a second: the window follows the reachability at the checker's next check.
        Assert.InRange(shownAt - offlineAt, 0, InternetProbe.Period + 0.05);
        Assert.InRange(hiddenAt - onlineAt, 0, InternetProbe.Period + 0.05);
    }

    private sealed class Disposer(LocalBackend backend) : IDisposable
    {
        public void Dispose() => Task.Run(async () => await backend.DisposeAsync()).GetAwaiter().GetResult();
    }

    private static bool OverlayUp() => Core.UI?.GetWindow<WaitForInternetWindow>() is { } w && (w.IsShowing || w.IsVisible);

    /// <summary>The engine's real time when <paramref name="first"/> began to hold, and when <paramref name="then"/> did.</summary>
    private static (double First, double Then) Measure(GameRig rig, Func<bool> first, Func<bool> then, string what)
    {
        double? firstAt = null;
        rig.Until(() =>
        {
            if (firstAt is null && first())
                firstAt = rig.Engine.Time.RealtimeSinceStartupAsDouble;
            return firstAt is not null && then();
        }, what, paced: true);
        return (firstAt!.Value, rig.Engine.Time.RealtimeSinceStartupAsDouble);
    }
}
