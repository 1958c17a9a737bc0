/*
 * Tests the mixer by its output: each test sets up sources on an AudioRig, runs frames and mostly
 * reads the captured left and right samples back through Mixed(). Pitch, looping, pan, distance,
 * direction, the limit on audible sources, the spectrum and the Doppler shift each have their own
 * test. A frame yields 735 samples at 44,100 Hz, which is where the frame counts and slice bounds
 * come from. Comparisons are exact where samples should pass unchanged and use tolerances where
 * the mixer interpolates or scales.
 */
using System.Numerics;
using Runtime.Audio;
using Runtime.Scenes;

namespace Audio.Tests.RuntimeAudio;

/// <summary>What the mixer writes, read back from the capture.</summary>
[Collection("Engine")]
public sealed class MixerTests
{
    /// <summary>
    /// Climbs from -0.4 to 0.396 in steps of 0.004 and repeats every 200 samples, so a skipped,
    /// doubled or reordered sample shows up. Its 2,000 samples end within the third frame.
    /// </summary>
    private static readonly AudioClip Ramp = AudioRig.Clip(2000, i => (i % 200 - 100) / 250f);

    [Fact]
    public void Pitch_one_gives_the_clips_samples_on_both_channels_and_then_silence()
    {
        using var rig = new AudioRig();
        var source = rig.Source(Ramp);
        source.Play();
        rig.Frames(6);

        var (left, right) = rig.Mixed();
        Assert.Equal(Ramp.Data.ToArray(), left[..2000]);
        Assert.Equal(Ramp.Data.ToArray(), right[..2000]);
        Assert.All(left[2000..], v => Assert.Equal(0f, v));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_minus_one_plays_the_clip_backwards_from_its_last_sample()
    {
        using var rig = new AudioRig();
        var source = rig.Source(Ramp, setup: s => s.Pitch = -1f);
        // Assigning the clip anew, with the pitch already negative, places the position on the
        // last sample; playback backwards has to start there.
        source.Clip = null;
        source.Clip = Ramp;
        Assert.Equal(1999, source.TimeSamples);
        source.Play();
        rig.Frames(6);

        var left = rig.Mixed().Left;
        Assert.Equal(Ramp.Data.ToArray().Reverse(), left[..2000]);
        Assert.All(left[2000..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Pitch_two_reads_every_other_sample_in_half_the_time()
    {
        using var rig = new AudioRig();
        var source = rig.Source(Ramp, setup: s => s.Pitch = 2f);
        source.Play();
        rig.Frames(6);

        var left = rig.Mixed().Left;
        // Output sample i is clip sample 2i, so 1,000 outputs use up the clip. No position falls
        // between two samples, which allows exact equality.
        Assert.Equal(Enumerable.Range(0, 1000).Select(i => Ramp.Data[i * 2]), left[..1000]);
        Assert.All(left[1000..], v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(1.37f)]
    [InlineData(-0.73f)]
    public void A_loop_wraps_with_no_step_larger_than_the_clips_own(float pitch)
    {
        // 44 whole periods, so the end joins the start.
        var clip = AudioRig.Clip(4400, i => 0.5f * MathF.Sin(2 * MathF.PI * i / 100f));
        // The steepest step of the sine itself, about 0.5 * 2π / 100 = 0.031, is the yardstick for
        // the mix.
        var clipStep = Enumerable.Range(1, clip.Samples - 1).Max(i => Math.Abs(clip.Data[i] - clip.Data[i - 1]));
        using var rig = new AudioRig();
        var source = rig.Source(clip, setup: s =>
        {
            s.Loop = true;
            s.Pitch = pitch;
        });
        source.Play();
        rig.Frames(30);

        var left = rig.Mixed().Left;
        var largest = Enumerable.Range(1, left.Length - 1).Max(i => Math.Abs(left[i] - left[i - 1]));
        Assert.True(source.IsPlaying);
        // Each output moves |pitch| samples through the clip, so the largest step scales with it:
        // about 0.043 at 1.37. The upper bound catches a click where the loop wraps, which happens
        // several times in these 30 frames; the lower one catches a pitch that was not applied.
        Assert.InRange(largest, clipStep * Math.Abs(pitch) * 0.9f, clipStep * Math.Abs(pitch) * 1.02f);
    }

    [Fact]
    public void Pan_stereo_minus_one_silences_the_right_channel()
    {
        using var rig = new AudioRig();
        rig.Source(Ramp, setup: s => s.PanStereo = -1f).Play();
        rig.Frames(3);

        var (left, right) = rig.Mixed();
        Assert.All(right, v => Assert.Equal(0f, v));
        Assert.True(AudioRig.Rms(left) > 0.1);
    }

    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 6f, 1f / 6f)]
    [InlineData(AudioRolloffMode.Logarithmic, 11f, 1f / 11f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 1f / 11f)]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 11f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 0f)]
    public void A_3d_sound_in_front_of_the_listener_fades_by_its_rolloff(AudioRolloffMode mode, float distance, float gain)
    {
        using var rig = new AudioRig();
        new GameObject("ears").AddComponent<AudioListener>();
        // A constant clip makes any output sample 0.5 times the gain, so reading a single one is
        // enough.
        var source = rig.Source(AudioRig.Clip(44100, _ => 0.5f), setup: s =>
        {
            s.SpatialBlend = 1f;
            s.RolloffMode = mode;
            // Between 1 and 11 the logarithmic gain is minimum / distance, held at 1/11 beyond the
            // maximum. The linear gain is (11 - distance) / 10, so 6 gives 0.5 and anything past
            // 11 gives 0.
            s.MinDistance = 1f;
            s.MaxDistance = 11f;
            s.Transform.Position = new Vector3(0, 0, distance);
        });
        source.Play();
        rig.Frames(3);

        var (left, right) = rig.Mixed();
        Assert.Equal(0.5f * gain, left[100], 4);
        Assert.Equal(0.5f * gain, right[100], 4);
    }

    [Fact]
    public void A_sound_on_the_listeners_left_is_louder_on_the_left_until_the_listener_turns_round()
    {
        using var rig = new AudioRig();
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var clip = AudioRig.Sine(440, 1, 0.3f);
        rig.Source(clip, setup: s =>
        {
            s.SpatialBlend = 1f;
            // Equal to the source's distance, so rolloff takes nothing away and the channels
            // differ by direction alone.
            s.MinDistance = 5f;
            s.Transform.Position = new Vector3(-5, 0, 0);
        }).Play();
        rig.Frames(6);
        // Half a turn about the vertical axis puts the source on the listener's right.
        ears.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        rig.Frames(6);

        var (left, right) = rig.Mixed();
        // Each half lasts 4,410 samples. Comparing the first 4,000 with the last 4,000 leaves out
        // the moment of the turn.
        Assert.True(AudioRig.Rms(left.AsSpan(0, 4000)) > 10 * AudioRig.Rms(right.AsSpan(0, 4000)));
        Assert.True(AudioRig.Rms(right.AsSpan(left.Length - 4000)) > 10 * AudioRig.Rms(left.AsSpan(left.Length - 4000)));
    }

    [Fact]
    public void The_33rd_source_by_priority_is_silent_while_its_time_advances()
    {
        using var rig = new AudioRig();
        var quiet = AudioRig.Clip(44100, _ => 0.25f);
        // 32 more important sources at volume 0 take every audible slot.
        for (var i = 0; i < AudioSystem.MaxAudibleSources; i++)
            rig.Source(quiet, $"busy {i}", s =>
            {
                s.Priority = i;
                s.Volume = 0f;
            }).Play();
        // A lower number is more important: the busy sources hold 0 upwards, one per audible slot,
        // so 200 comes last.
        var last = rig.Source(quiet, "last", s => s.Priority = 200);
        last.Play();
        rig.Frames(30);

        Assert.All(rig.Mixed().Left, v => Assert.Equal(0f, v));
        Assert.Equal(0.5f, last.Time, 2);

        // Stopping one busy source frees its slot, and the newest mixed sample must then carry the
        // waiting source at its full 0.25.
        rig.Engine.Audio.Sources.First(s => s.Name == "busy 0").Stop();
        rig.Frames(3);
        Assert.Equal(0.25f, rig.Mixed().Left[^1], 4);
    }

    [Fact]
    public void A_1_khz_sine_peaks_in_the_1_khz_bin()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Sine(1000, 1), setup: s => s.Loop = true);
        source.Play();
        rig.Frames(20);

        var bins = new float[1024];
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        var peak = Array.IndexOf(bins, bins.Max());
        // The bins share half the output rate: 22,050 / 1,024 is about 21.5 Hz each, so 1,000 Hz
        // falls at 46.4 and the peak belongs in bin 46.
        var binWidth = AudioSystem.OutputRate / 2.0 / bins.Length;
        Assert.Equal((int)Math.Round(1000 / binWidth), peak);
        // A length of 100, which is not a power of two, must be refused.
        Assert.Throws<ArgumentException>(() => source.GetSpectrumData(new float[100], 0, FFTWindow.Hanning));
    }

    [Fact]
    public void A_source_moving_away_is_heard_lower()
    {
        using var rig = new AudioRig();
        new GameObject("ears").AddComponent<AudioListener>();
        var source = rig.Source(AudioRig.Sine(1000, 2), setup: s =>
        {
            s.SpatialBlend = 1f;
            s.Loop = true;
        });
        source.Play();
        rig.Frames(2);
        // Taken before the movement starts, so only the ten moving frames are measured.
        var before = source.TimeSamples;
        // 34.3 units a frame away from the listener: v = 2058 u/s, so the factor is clamped to 0.5.
        for (var i = 0; i < 10; i++)
        {
            source.Transform.Position += new Vector3(0, 0, 34.3f);
            rig.Frames(1);
        }
        var advanced = source.TimeSamples - before;
        // Ten frames at normal speed would advance 7,350 samples; half of that is 3,675. The
        // margin of 800 accepts 2,875 to 4,475, well clear of an unshifted source.
        Assert.InRange(advanced, 44100 / 6 * 0.5 - 800, 44100 / 6 * 0.5 + 800);
    }
}
