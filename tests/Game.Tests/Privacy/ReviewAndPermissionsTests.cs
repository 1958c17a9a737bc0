using Game.Tests.Support;
using Veltrane.Native.Permissions;
using Veltrane.Native.Permissions.Desktop;
using Veltrane.Review;

namespace Game.Tests.Privacy;

using static ConsentServiceTests;
using Core = Veltrane.Core;

/// <summary>The review flow's finish, and the runtime permissions answered from a pool thread.</summary>
[Collection("Engine")]
public sealed class ReviewAndPermissionsTests
{
    [Fact]
    public void One_finish_runs_every_waiting_callback_and_a_launch_without_one_is_still_heard()
    {
        using var rig = new FacadeRig("", [typeof(Veltrane.Review.Desktop.DesktopRateMeService)]);
        var review = Core.GetService<IRateMeService>()!;
        var heard = new List<string>();
        review.ReviewFlowFinished += () => heard.Add("finished");
        review.LaunchReviewFlow(() => heard.Add("first"));
        review.LaunchReviewFlow(() => heard.Add("second"));
        Assert.Empty(heard);
        rig.Frames(1);
        // Each launch finishes once; the first finish already runs both callbacks, and each runs once.
        Assert.Equal(["finished", "first", "second", "finished"], heard);
        heard.Clear();
        review.LaunchReviewFlow();
        rig.Frames(1);
        Assert.Equal(["finished"], heard);
    }

    [Fact]
    public void The_start_asks_for_the_listed_permissions_and_each_answer_comes_on_the_main_thread()
    {
        using var rig = new FacadeRig(""" "permissionsStandIn": { "permissions": ["android.permission.POST_NOTIFICATIONS", "android.permission.CAMERA"], "denied": ["android.permission.CAMERA"] } """,
            [typeof(DesktopNativePermissionsService)], start: false);
        var answers = new List<NativePermission>();
        // The services start at once; the answers wait for a frame, so a listener attached now hears them.
        rig.Begin();
        var permissions = Core.GetService<INativePermissionsService>()!;
        permissions.PermissionRequestCompleted += answers.Add;
        UntilHandedOver();
        rig.Until(() => answers.Count == 2, "the two answers");
        // Each answer comes when the platform gives it, in no fixed order.
        Assert.Equal([new("android.permission.CAMERA", PermissionStatus.Denied), new("android.permission.POST_NOTIFICATIONS", PermissionStatus.Granted)], answers.OrderBy(a => a.Name));
        Assert.True(permissions.IsPermissionGranted("android.permission.POST_NOTIFICATIONS"));
        Assert.False(permissions.IsPermissionGranted("android.permission.CAMERA"));

        answers.Clear();
        permissions.RequestRuntimePermission("android.permission.CAMERA");
        UntilHandedOver();
        Assert.Empty(answers);
        rig.Frames(1);
        Assert.Equal([new NativePermission("android.permission.CAMERA", PermissionStatus.Denied)], answers);
    }
}
