/*
 * Checks how master, type, tag and temporary mutes combine with volumes and fades, mostly by
 * reading the volume that reaches the engine's audio component. Setting a volume or an immediate
 * mute reaches playing sources without a frame, whereas fades advance as the rig runs frames of
 * 1/60 s. Mute events are collected in lists so that missing and repeated ones both show. Fade
 * factors are reached through the static service type and outlive a service instance, so the tests
 * share a collection that keeps them from running side by side.
 */
using Veltrane.Audio;

namespace Audio.Tests.Service;

/// <summary>Volumes, mutes, the temporary mute and the service's fades.</summary>
[Collection("Engine")]
public sealed class VolumeAndMuteTests
{
    /// <summary>
    /// Reads the volume after all factors are applied, not the source's own setting. The source
    /// must still have its component, so call it while the sound is live.
    /// </summary>
    private static float ComponentVolume(ICoreAudioSource? source) => ((CoreAudioSource)source!).Component!.Volume;

    [Fact]
    public void With_nothing_stored_everything_is_at_full_volume_and_nothing_is_muted()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        var audio = rig.Service;

        Assert.Equal([1f, 1f, 1f, 1f], new[] { audio.GetVolume(), audio.GetVolume(SoundType.Sfx), audio.GetVolume(SoundType.Music), audio.GetVolume(SoundType.Voice) });
        Assert.False(audio.IsMuted());
        Assert.False(audio.IsMuted(SoundType.Music));
        Assert.False(audio.IsMuted("never-used"));
        Assert.Equal(1f, audio.GetVolume("never-used"));
        var node = AudioService.ConfigNode!;
        // The standard node sets none of these, so the values here and the four key names below
        // are the defaults.
        Assert.Equal((5, 5, 3), (node.audioSourcePoolSize, node.audio3DPoolSize, node.maximumFadeStepInFrames));
        Assert.Equal(["masterVolume", "sfxVolume", "musicVolume", "voiceVolume"],
            new[] { node.masterVolumeConfigurationKey, node.sfxVolumeConfigurationKey, node.musicVolumeConfigurationKey, node.voiceVolumeConfigurationKey });
    }

    [Fact]
    public void The_effective_volume_is_the_product_of_its_factors()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        rig.Service.SetVolume(0.5f);
        rig.Service.SetVolume(0.5f, SoundType.Sfx);
        var source = rig.Play("long");

        // 0.8 from the sound, 0.5 master and 0.5 for effects give 0.2.
        Assert.Equal(0.2f, ComponentVolume(source), 5);

        // Volumes are capped at 1, so 1.7 counts as 1 and the product is 0.8 × 0.5 = 0.4, not
        // 0.68.
        rig.Service.SetVolume(1.7f, SoundType.Sfx);
        Assert.Equal(0.4f, ComponentVolume(source), 5);
        rig.Service.SetVolume(0.5f, "ui");
        var tagged = rig.Play("tagged");
        // This sound has no volume of its own, which counts as 1, so 0.5 master × 1 for effects ×
        // 0.5 for the tag gives 0.25.
        Assert.Equal(0.25f, ComponentVolume(tagged), 5);
    }

    [Fact]
    public void Muting_all_audio_raises_its_event_on_each_change_and_restores_the_volumes()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        var all = new List<bool>();
        var types = new List<(SoundType, bool)>();
        rig.Service.MutedAllAudio += all.Add;
        rig.Service.MutedAudioType += (t, m) => types.Add((t, m));
        var source = rig.Play("long");

        rig.Service.SetMute(true);
        Assert.Equal(0f, ComponentVolume(source));
        rig.Service.SetMute(false);
        Assert.Equal(0.8f, ComponentVolume(source), 5);
        rig.Service.SetMute(true, SoundType.Sfx);
        // Repeating a mute that is already in force must raise no second event; the type mute also
        // stays out of the list for all audio.
        rig.Service.SetMute(true, SoundType.Sfx);

        Assert.Equal([true, false], all);
        Assert.Equal([(SoundType.Sfx, true)], types);
        Assert.Equal(0f, ComponentVolume(source));
    }

    [Fact]
    public void Temporary_mutes_nest_and_an_extra_release_is_ignored()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        var source = rig.Play("long");

        rig.Service.SetMuteTemporary(true);
        // Both method names feed one count, which is now 2, so the single release below still
        // leaves audio muted.
        rig.Service.SetTemporaryMute(true);
        rig.Service.SetMuteTemporary(false);
        Assert.True(rig.Service.IsMuted());
        Assert.Equal(0f, ComponentVolume(source));

        rig.Service.SetMuteTemporary(false);
        // The count is already zero here. The extra release must neither log an error nor leave
        // the audio muted.
        rig.Service.SetMuteTemporary(false);
        Assert.False(rig.Service.IsMuted());
        Assert.Equal(0.8f, ComponentVolume(source), 5);
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
    }

    [Fact]
    public void A_one_second_master_fade_at_60_frames_mutes_after_60_frames_and_a_hitch_moves_it_by_the_step_limit()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        var muted = new List<bool>();
        rig.Service.MutedAllAudio += muted.Add;
        rig.Service.SetMute(true, 1f);
        rig.Frames(30);
        Assert.Equal(0.5f, rig.Service.MuteFadeVolume, 2);
        // A half-second frame would finish the fade outright, but a step is limited to 3 frames'
        // worth, 3/60 = 0.05, so the volume goes from 0.5 to 0.45.
        rig.Engine.Frame(0.5f);
        Assert.Equal(0.45f, rig.Service.MuteFadeVolume, 2);
        // 0.45 needs 27 more frames. After 26 the mute event must still be absent, and two more
        // frames reach zero with room for rounding.
        rig.Frames(26);
        Assert.Empty(muted);
        rig.Frames(2);
        Assert.Equal([true], muted);
        Assert.Equal(0f, rig.Service.MuteFadeVolume);

        rig.Service.SetMute(false, 1f);
        // The mute flag clears when the fade in starts, while a fade out sets it only at its end.
        Assert.False(rig.Service.IsMuted());
        rig.Frames(61);
        Assert.Equal(1f, rig.Service.MuteFadeVolume);
    }

    [Fact]
    public void A_type_fade_out_ends_at_a_twentieth_and_then_mutes_the_type()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        var factor = AudioService.TypeFadeFactor(SoundType.Music);
        rig.Service.SetMute(true, SoundType.Music, 1f);
        var seen = new List<float>();
        // The factor is recorded before each frame, so the last entry is the value just before the
        // mute. The limit of 100 exceeds the 60 frames of a full fade and ends the loop if no mute
        // comes.
        while (!rig.Service.IsMuted(SoundType.Music) && seen.Count < 100)
        {
            seen.Add(factor.Value);
            rig.Frames(1);
        }
        // Steps are 1/60, so the last values are 4/60 ≈ 0.067 and 3/60 = 0.05. The lower bound
        // sits just above 2/60 ≈ 0.0333, so a fade running one step further would fail.
        Assert.InRange(seen[^1], 0.0334f, 0.05f);
        Assert.True(seen[^2] > 0.05f);
        Assert.Equal(0f, factor.Value);
    }

    [Fact]
    public void A_muted_music_plays_silently_and_is_heard_on_unmute()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        rig.Service.SetMute(true, SoundType.Music);
        var music = rig.Play("music");
        rig.Frames(3);
        // Unlike a muted effect, which ends at once, muted music keeps its place and becomes
        // audible when the mute is lifted.
        Assert.True(music!.IsPlaying);
        Assert.Equal(0f, ComponentVolume(music));
        rig.Service.SetMute(false, SoundType.Music);
        Assert.Equal(1f, ComponentVolume(music));
    }

    [Fact]
    public void A_tag_mute_with_a_fade_raises_no_event_and_an_immediate_one_does()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        var events = new List<(string, bool)>();
        rig.Service.MutedAudioWithTag += (t, m) => events.Add((t, m));
        var tagged = rig.Play("tagged");
        rig.Service.SetMute(true, "ui", 0.2f);
        // The 0.2 s fade takes 12 frames, so it is over by now and the empty event list is not
        // just a matter of timing.
        rig.Frames(20);
        Assert.True(rig.Service.IsMuted("ui"));
        Assert.Equal(0f, ComponentVolume(tagged));
        Assert.Empty(events);
        rig.Service.SetMute(false, "ui");
        Assert.Equal([("ui", false)], events);
        // Full volume also shows that the finished fade leaves no zero factor behind once the tag
        // is unmuted.
        Assert.Equal(1f, ComponentVolume(tagged), 5);
    }

    [Fact]
    public void The_temporary_mute_and_the_fade_factors_survive_a_restart_of_the_service()
    {
        using var rig = new ServiceRig(Nodes.Standard);
        rig.Service.SetMuteTemporary(true);
        rig.Service.SetMute(true, SoundType.Voice, 0.1f);
        // Stops the 0.1 s fade halfway, after 3 of about 6 frames, so the factor holds a value
        // that a reset would not reproduce.
        rig.Frames(3);
        var partial = AudioService.TypeFadeFactor(SoundType.Voice).Value;

        rig.Restart();
        Assert.True(rig.Errors.Count == 0, string.Join("\n", rig.Errors));
        Assert.True(rig.Service.IsMuted());
        Assert.Equal(0f, ComponentVolume(rig.Play("music")));
        // No frame runs after the restart, so the factor can be compared exactly.
        Assert.Equal(partial, AudioService.TypeFadeFactor(SoundType.Voice).Value);
        // A single release is enough, so the restart kept the count at 1 without adding to it.
        rig.Service.SetMuteTemporary(false);
        Assert.False(rig.Service.IsMuted());
    }

    [Fact]
    public void A_node_without_a_default_for_a_type_starts_with_it_at_full_volume_and_one_warning()
    {
        using var rig = new ServiceRig(Nodes.Node(Nodes.Sound("one", "one"), extra:
            """, "defaultSoundsTypesVolumes": [ { "type": "Sfx", "volume": 0.5 }, { "type": "Voice", "volume": 0.25 } ]"""));

        // Music is left out of the list and falls back to 1, while the types around it keep their
        // configured defaults.
        Assert.Equal((0.5f, 1f, 0.25f), (rig.Service.SfxVolume, rig.Service.MusicVolume, rig.Service.VoiceVolume));
        Assert.True(rig.Warnings.Count(w => w.Contains("no default volume for 'Music'")) == 1, string.Join("\n", rig.Warnings.Concat(rig.Errors)));
    }
}
