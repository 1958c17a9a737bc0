/*
 * Checks when a save request really writes, by counting the announcements for the "Cloud"
 * container. Start hands back a service that is still locked, so a test has to call Unlock before
 * requests can save. After that an unforced request saves if the batching interval has passed and
 * otherwise waits for a retry, while a forced one goes through. Some tests call the service
 * directly; others fire events on the bus and let the frames do the work.
 */
using Game.Tests.Support;
using Project;
using Project.Services;
using Tarvik.EventBus;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>Save requests: locked until the initial loading ends, spaced by the batching interval, forced ones at once.</summary>
[Collection("Engine")]
public sealed class SaveDataServiceTests
{
    // Trusted time stays unreceived (nothing to ask), so the service runs on the engine's manual clock.
    public const string NoTimeServer = "\"core_time\": { \"useNtpServerDateTimeRequest\": false, \"startupRetryAttempts\": 0 }";

    /// <summary>
    /// An empty argument leaves the DataConfigExtension node out, so the service runs on its
    /// defaults, which batch over 10 seconds.
    /// </summary>
    private static GameRig Rig(string batching = "") =>
        new(NoTimeServer + (batching.Length > 0 ? ", \"DataConfigExtension\": " + batching : ""), [typeof(SaveDataService)]);

    /// <summary>
    /// A reference type, so the event handler and the test see the same counter; a returned int
    /// would be a copy stuck at 0.
    /// </summary>
    private sealed class Saves
    {
        public int Count;
    }

    private static (SaveDataService Service, Saves Saves) Start(GameRig rig)
    {
        var saves = new Saves();
        // Filtering on one key makes one save count once, even if further containers are announced
        // with it.
        Core.Data!.WillSaveContainer += key =>
        {
            if (key == "Cloud")
                saves.Count++;
        };
        return (Core.GetService<SaveDataService>()!, saves);
    }

    [Fact]
    public void Two_requests_3_s_apart_save_once_and_the_retry_saves_on_the_first_frame_10_s_after_the_first_save()
    {
        using var rig = Rig();
        var (service, saves) = Start(rig);
        service.Unlock();

        service.TrySaveData(false);
        // 180 frames of 1/60 s are 3 s, inside the interval, so the second request is kept
        // waiting, not dropped.
        rig.Frames(180, 1f / 60f);
        service.TrySaveData(false);
        Assert.Equal((1, true), (saves.Count, service.IsSaveDataWaiting));

        var frames = 0;
        // The limit of 1000 frames ends the loop if the retry never saves. The expected count is 7
        // s times 60, or 420, with five frames of slack either way.
        while (saves.Count == 1 && frames < 1000)
        {
            rig.Frames(1, 1f / 60f);
            service.TrySaveDataIfAnyWaiting();
            frames++;
        }
        // 10 s after the first save, 3 s of which had passed: about 7 s of frames.
        Assert.InRange(frames, 415, 425);
        Assert.False(service.IsSaveDataWaiting);
    }

    [Fact]
    public void A_forced_request_1_s_after_a_save_saves_at_once_and_clears_the_waiting_one()
    {
        using var rig = Rig();
        var (service, saves) = Start(rig);
        service.Unlock();
        service.TrySaveData(false);
        service.TrySaveData(false);
        Assert.True(service.IsSaveDataWaiting);

        rig.Frames(60, 1f / 60f);
        // Forcing also clears the waiting flag, as the save just made covers that earlier request.
        service.TrySaveData(true);

        Assert.Equal((2, false), (saves.Count, service.IsSaveDataWaiting));
    }

    [Fact]
    public void With_batching_off_every_request_saves_at_once()
    {
        using var rig = Rig("{ \"UseSaveBatching\": false }");
        var (service, saves) = Start(rig);
        service.Unlock();

        // No frame passes between the calls, so any interval at all would hold back the second and
        // third.
        for (var i = 0; i < 3; i++)
            service.TrySaveData(false);

        Assert.Equal(3, saves.Count);
    }

    [Fact]
    public void Requests_before_the_unlock_save_nothing_the_unlock_saves_once_for_them_and_a_second_unlock_does_nothing()
    {
        using var rig = Rig();
        var (service, saves) = Start(rig);

        service.TrySaveData(false);
        // Even a forced request does not pass the lock. Both requests collapse into one flag,
        // which the unlock turns into a single save and clears.
        service.TrySaveData(true);
        Assert.Equal((0, true), (saves.Count, service.IsSaveRequestedWhenWasLocked));
        service.Unlock();
        Assert.Equal((1, false), (saves.Count, service.IsSaveRequestedWhenWasLocked));
        service.Unlock();
        Assert.Equal(1, saves.Count);
    }

    [Fact]
    public void An_unlock_with_no_request_meanwhile_saves_nothing()
    {
        using var rig = Rig();
        var (service, saves) = Start(rig);

        service.Unlock();

        Assert.Equal((0, false), (saves.Count, service.IsSaveDataLocked));
    }

    [Fact]
    public void Three_save_events_in_one_frame_one_of_them_forced_make_one_forced_save_and_are_marked_handled()
    {
        using var rig = Rig();
        var (service, saves) = Start(rig);
        var (_, bus, _) = rig.ProjectContext();
        service.Unlock();
        // This save starts the interval, so unforced events alone could not save in the next
        // frame.
        service.TrySaveData(false);
        Assert.Equal(1, saves.Count);

        // The forced event sits in the middle, so neither the first nor the last event alone may
        // decide for the group.
        var events = new[] { new DataSaveAllRequestEvent(), new DataSaveAllRequestEvent { Force = true }, new DataSaveAllRequestEvent() };
        foreach (var e in events)
            bus.Fire(e);
        rig.Frames(1);

        // Only a forced save passes 10 s before the interval is over, and only one is made.
        Assert.Equal(2, saves.Count);
        Assert.All(events, e => Assert.True(e.IsDestroyed));
        // Further frames show that no event is left over to be served twice.
        rig.Frames(5);
        Assert.Equal(2, saves.Count);
    }

    [Fact]
    public void The_cascade_serves_a_refused_request_once_the_interval_has_passed()
    {
        using var rig = Rig("{ \"SaveBatchingTimeInS\": 2 }");
        var (service, saves) = Start(rig);
        var (_, bus, _) = rig.ProjectContext();
        service.Unlock();
        bus.Fire(new DataSaveAllRequestEvent());
        rig.Frames(1);
        bus.Fire(new DataSaveAllRequestEvent());
        rig.Frames(1);
        Assert.Equal((1, true), (saves.Count, service.IsSaveDataWaiting));

        // 130 frames are about 2.17 s, just past the configured 2 s. The test never calls the
        // retry itself; running the frames has to trigger it.
        rig.Frames(130, 1f / 60f);

        Assert.Equal((2, false), (saves.Count, service.IsSaveDataWaiting));
    }
}
