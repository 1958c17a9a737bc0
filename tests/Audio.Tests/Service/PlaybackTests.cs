/*
 * Plays sounds and groups through a service rig and follows each source to its end, whether by
 * running out, being stopped, being muted, fading or never getting a clip. One node holds the
 * sounds, the broken entries and the groups, and every test but the supervisor's draws on it by
 * key. Ends are observed through the callback given to Play, the source's events, and the
 * service's live list and pools, which must be empty again. Time passes when the rig runs frames,
 * so later effects need frames before they are asserted. Config and supervisor are static, which
 * is why these tests share a collection and do not run in parallel.
 */
using System.Numerics;
using Runtime.Scenes;
using Veltrane.Audio;

namespace Audio.Tests.Service;

/// <summary>Sources through the service: sequences, groups, 3D sounds and every way a playback ends.</summary>
[Collection("Engine")]
public sealed class PlaybackTests
{
    private static readonly string Sequences = Nodes.Node(
        string.Join(",", Nodes.Sound("one", "one"), Nodes.Sound("two", "two"), Nodes.Sound("three", "three"),
            Nodes.Sound("quiet", "one", extra: ", \"soundPlaybackData\": { \"defaultVolume\": 0.3 }"),
            Nodes.Sound("missing", "nowhere"), Nodes.Sound("odd", "one", source: "Floppy"),
            Nodes.Sound("streamed", "two", "Music", "StreamingAssets"), Nodes.Sound("lost", "nowhere", "Music", "StreamingAssets"),
            Nodes.Sound("escape", "../../../etc/passwd"), Nodes.Sound("bundled", "one", source: "AssetBundle")),
        string.Join(",", Nodes.Group("inTurn", "PlayOneSound", false, "one", "two", "three"),
            Nodes.Group("looping", "PlayAllSoundsOneByOne", true, "one", "two", "three"),
            Nodes.Group("chain", "PlayAllSoundsOneByOne", false, "one", "ghost", "two"),
            """{ "groupKey": "loud", "overridePlaybackDataForSounds": true, "soundPlaybackData": { "defaultVolume": 0.9 }, "soundsKeys": { "keys": ["quiet"] } }"""));

    [Fact]
    public void Play_one_sound_goes_through_the_entries_in_turn_across_a_restart()
    {
        using var rig = new ServiceRig(Sequences, withData: true);
        var keys = new List<string>();
        keys.Add(rig.Play("inTurn")!.Key);
        keys.Add(rig.Play("inTurn")!.Key);
        // Restarting between the second and third play shows that the position in the group is
        // read back from stored data; without it the third key would be "one" again.
        rig.Restart();
        keys.Add(rig.Play("inTurn")!.Key);
        keys.Add(rig.Play("inTurn")!.Key);

        Assert.Equal(["one", "two", "three", "one"], keys);
        rig.Play("one");
        // Four plays move the position 0, 1, 2, 0 and leave 1 as the next. Playing "one" on its
        // own afterwards must not advance it.
        Assert.Equal(1, AudioProperties.GetPersistentIntProperty("one_PlayOneSound", 0).Value);
    }

    [Fact]
    public void A_looping_group_plays_its_members_in_order_until_stop_ends_the_whole_sequence()
    {
        using var rig = new ServiceRig(Sequences);
        var stopped = 0;
        var ended = 0;
        var source = (CoreAudioSource)rig.Play("looping", () => ended++)!;
        source.SoundPlaybackStopped += () => stopped++;
        var heard = new List<string>();
        for (var i = 0; i < 200 && heard.Count < 6; i++)
        {
            // The same source object runs through the sequence and changes its Key, so a new
            // member is recorded when the key differs from the last one heard. The cap of 200
            // frames stops the loop if the group stalls.
            if (source.IsPlaying && (heard.Count == 0 || heard[^1] != source.Key))
                heard.Add(source.Key);
            rig.Frames(1);
        }
        Assert.Equal(["one", "two", "three", "one", "two", "three"], heard);

        source.Stop();
        rig.Frames(3);
        // The frames run after Stop would expose a sequence that starts its next member or reports
        // its end twice.
        Assert.Equal((1, 1), (stopped, ended));
        Assert.Empty(rig.Service.LiveSources());
        Assert.Equal(0, rig.Service.AudioSourceObjectPool.Active);
    }

    [Fact]
    public void A_sequence_calls_back_once_after_its_last_clip_and_skips_a_member_without_a_sound()
    {
        using var rig = new ServiceRig(Sequences);
        var ended = 0;
        var source = rig.Play("chain", () => ended++)!;
        // The unknown key is reported when the group is played, before the sequence reaches it.
        Assert.Single(rig.Errors, e => e == "Sound group 'chain' lists the key 'ghost', which has no sound in the Audio Config Node.");
        var keys = new List<string>();
        rig.Until(() =>
        {
            if (source.IsPlaying && !keys.Contains(source.Key))
                keys.Add(source.Key);
            return ended > 0;
        }, "the end of the chain");
        // Extra frames after the end give a second callback the chance to show up before the count
        // is checked.
        rig.Frames(20);
        Assert.Equal(["one", "two"], keys);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_group_plays_copies_so_a_member_played_alone_keeps_its_own_settings()
    {
        using var rig = new ServiceRig(Sequences);
        // The group is played first on purpose: if its 0.9 override were written into the shared
        // entry, "quiet" played alone would then come out at 0.9 instead of 0.3.
        var loud = (CoreAudioSource)rig.Play("loud")!;
        var alone = (CoreAudioSource)rig.Play("quiet")!;
        Assert.Equal(0.9f, loud.Volume, 5);
        Assert.Equal(0.3f, alone.Volume, 5);
        Assert.Equal(SequenceOfPlay.PlayOneSound, AudioService.ConfigNode!.soundsData.First(s => s.key == "quiet").sequenceOfPlay);
    }

    [Fact]
    public void A_muted_effect_ends_at_once_with_its_event_and_its_callback()
    {
        using var rig = new ServiceRig(Sequences);
        rig.Service.SetMute(true, SoundType.Sfx);
        var events = new List<string>();
        var source = rig.Play("one", () => events.Add("callback"))!;
        source.SoundPlaybackStopped += () => events.Add("stopped");
        // The callback has already run inside Play, so a handler attached to the returned source
        // is too late to hear the stop.
        Assert.Equal(["callback"], events);

        var looping = rig.Play("looping", () => events.Add("loop ended"));
        // A looping group must also end under an effect mute; otherwise it would go round its
        // members with each one ending at once.
        rig.Frames(2);
        Assert.Equal(["callback", "loop ended"], events);
        Assert.Empty(rig.Service.LiveSources());
        Assert.False(looping!.IsPlaying);
    }

    [Theory]
    [InlineData("missing", "Sound 'missing' has no clip at 'Sounds/nowhere' (Resources).")]
    [InlineData("odd", "Sound 'odd' has no clip at 'Sounds/one' (Floppy).")]
    [InlineData("lost", "Sound 'lost' has no clip at 'Sounds/nowhere.wav' (StreamingAssets).")]
    [InlineData("escape", "Sound 'escape' has a path that leaves its folder: 'Sounds/../../../etc/passwd'")]
    [InlineData("bundled", "You're trying to load a sound from the AssetBundle, but it appears that you forgot to load the Asset Bundle first.")]
    public void A_clip_that_cannot_arrive_ends_the_playback_at_once_with_one_error(string key, string error)
    {
        using var rig = new ServiceRig(Sequences);
        var events = new List<string>();
        var source = rig.Play(key, () => events.Add("callback"))!;
        source.SoundPlaybackStopped += () => events.Add("stopped");
        // Resources failures end inside Play, while a streamed file fails on a later frame;
        // waiting on the callback covers both.
        rig.Until(() => events.Contains("callback"), "the end of the playback");

        Assert.Single(rig.Errors);
        // Compares the start of the message, so a case may leave out a longer ending.
        Assert.StartsWith(error, rig.Errors[0]);
        Assert.Empty(rig.Service.LiveSources());
        Assert.Equal(0, rig.Service.AudioSourceObjectPool.Active);
    }

    [Fact]
    public void A_streamed_sound_arrives_on_a_later_frame_and_then_plays()
    {
        using var rig = new ServiceRig(Sequences);
        var source = rig.Play("streamed")!;
        var loaded = 0;
        // Subscribing after Play is early enough here because a streamed clip arrives on a later
        // frame.
        source.ClipLoaded += () => loaded++;
        Assert.False(source.IsPlaying);
        rig.Until(() => source.IsPlaying, "the streamed sound");
        Assert.Equal(1, loaded);
        Assert.Equal(6615, source.Clip!.Samples);
    }

    [Fact]
    public void A_streamed_sound_stopped_before_its_clip_arrives_ends_quietly_and_never_plays()
    {
        using var rig = new ServiceRig(Sequences);
        var source = rig.Play("streamed")!;

        source.Stop();
        // Enough frames for the pending clip to arrive, so a late arrival that started the source
        // or logged an error would be seen.
        rig.Frames(30);

        Assert.False(source.IsPlaying);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_3d_sound_follows_its_object_and_its_pooled_object_returns_to_the_root_at_the_end()
    {
        using var rig = new ServiceRig(Sequences);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(3, 0, 0);
        var ended = false;
        var source = (CoreAudioSource)rig.Service.Play("two", ball, () => ended = true)!;
        // Held in a local because the pooled object is inspected after the playback has ended.
        var pooled = source.SceneObject!;
        Assert.Same(ball.Transform, pooled.Transform.Parent);
        ball.Transform.Position = new Vector3(5, 1, 2);
        // The pooled object is a child of the ball with no offset, so moving the ball moves it at
        // once, without a frame.
        Assert.Equal(new Vector3(5, 1, 2), pooled.Transform.Position);

        rig.Until(() => ended, "the end of the 3D sound");
        Assert.Same(rig.Service.AudioSceneObjectPool.RootObject.Transform, pooled.Transform.Parent);
        Assert.Equal(Vector3.Zero, pooled.Transform.LocalPosition);
        Assert.Equal("Veltrane.Audio.AudioSceneObjectPoolRoot", rig.Service.AudioSceneObjectPool.RootObject.Name);
        // The casts select the overload that takes a scene object. A null one is thrown back to
        // the caller, and the message points to the other overload.
        var refused = Assert.Throws<ArgumentNullException>(() => rig.Service.Play("two", (GameObject?)null, (Action?)null));
        Assert.Contains("overload of Play without a scene object", refused.Message);
    }

    [Fact]
    public void A_fade_out_stops_the_sound_and_gives_back_its_own_volume()
    {
        using var rig = new ServiceRig(Sequences);
        var source = (CoreAudioSource)rig.Service.GetAudioSource("quiet")!;
        source.Volume = 0.8f;
        source.Play();
        rig.Frames(1);
        source.FadeOut(0.05f);
        // At 60 frames a second the 0.05 s fade takes about 3 frames, so 10 leave a margin.
        rig.Frames(10);
        Assert.False(source.IsPlaying);
        // The fade must not leave the source at zero: it returns to the 0.8 set by the caller, not
        // to the configured 0.3.
        Assert.Equal(0.8f, source.Volume, 5);
        ICoreAudioSource? owned = source;
        rig.Service.DeleteCoreAudioSource(ref owned);
        Assert.Null(owned);
    }

    [Fact]
    public void The_supervisor_calls_back_in_the_order_requests_were_added_and_starts_afresh_after_deinitialize()
    {
        using var rig = new ServiceRig(Sequences);
        var order = new List<int>();
        Supervisor.Observe(1, _ => true, () => order.Add(1));
        // A null condition counts as met, so this request is called on the next frame; the one
        // below is never met and stays waiting.
        Supervisor.Observe(2, null, () => order.Add(2));
        Supervisor.Observe(3, _ => false, () => order.Add(3));
        rig.Frames(1);
        Assert.Equal([1, 2], order);
        var first = Supervisor.Instance;
        Supervisor.Deinitialize();
        rig.Frames(1);
        // Observing after Deinitialize creates a new instance, and the waiting request 3 does not
        // carry over to it.
        Supervisor.Observe(4, null, () => order.Add(4));
        Assert.NotSame(first, Supervisor.Instance);
        rig.Frames(1);
        Assert.Equal([1, 2, 4], order);
    }
}
