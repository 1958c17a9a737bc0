/*
 * Verifies that playback positions advance with the engine's frames, whether or not anything
 * receives the mix. The tests drive an AudioRig by a fixed number of frames and compare source
 * times, play states and captured lengths with the arithmetic: one frame is a sixtieth of a
 * second, or 735 samples at 44,100 Hz. Pauses of the application, the listener and a single source
 * are told apart by which positions stand still.
 */
using Runtime.Audio;

namespace Audio.Tests.RuntimeAudio;

/// <summary>The mix follows the frame clock without a sound device.</summary>
[Collection("Engine")]
public sealed class ClockTests
{
    // Without an output nothing is mixed (the source's own history stays silent), but the clock is the same.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Thirty_frames_of_a_sixtieth_advance_a_source_by_half_a_second(bool output)
    {
        using var rig = new AudioRig(capture: output);
        var source = rig.Source(AudioRig.Sine(1000, 2), setup: s => s.Loop = true);
        source.Play();
        rig.Frames(30);

        Assert.Equal(0.5f, source.Time, 4);
        // 30 / 60 s * 44,100 = 22,050, counted even when there is no output.
        Assert.Equal(22050, rig.Engine.Audio.MixedFrames);
        var bins = new float[1024];
        source.GetSpectrumData(bins, 0, FFTWindow.BlackmanHarris);
        Assert.Equal(output, bins.Max() > 0.01f);
        if (output)
            Assert.Equal(22050, rig.Capture.Frames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_short_clip_reports_not_playing_within_one_frame_of_its_end(bool output)
    {
        using var rig = new AudioRig(capture: output);
        var source = rig.Source(AudioRig.Sine(220, 0.2));
        source.Play();
        var frames = 0;
        // The bound of 100 makes a source that never ends fail the range check below instead of
        // hanging the test.
        while (source.IsPlaying && frames < 100)
        {
            rig.Frames(1);
            frames++;
        }
        // 0.2 s is exactly 12 frames; the thirteenth is the one frame allowed for noticing the
        // end.
        Assert.InRange(frames, 12, 13);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void The_application_pause_holds_the_position_and_the_listener_pause_spares_those_that_ignore_it()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Sine(220, 5);
        var music = rig.Source(clip);
        var menu = rig.Source(clip, setup: s => s.IgnoreListenerPause = true);
        music.Play();
        menu.Play();
        rig.Frames(6);
        rig.Engine.Application.SetPaused(true);
        rig.Frames(30);
        // Six frames gave 0.1 s, or 4,410 samples; the thirty under the application pause add
        // nothing to either.
        Assert.Equal(0.1f, music.Time, 3);
        Assert.Equal(4410, rig.Capture.Frames);

        rig.Engine.Application.SetPaused(false);
        rig.Engine.Audio.Paused = true;
        rig.Frames(6);
        Assert.Equal(0.1f, music.Time, 3);
        Assert.Equal(0.2f, menu.Time, 3);
        // A listener pause holds the position but still reports playing, unlike the source's own
        // Pause below.
        Assert.True(music.IsPlaying);

        // Losing focus alone must not stop the mix: the menu source goes on from 0.2 to 0.3 s.
        rig.Engine.Application.SetFocused(false);
        rig.Engine.Audio.Paused = false;
        music.Pause();
        rig.Frames(6);
        Assert.False(music.IsPlaying);
        Assert.Equal(0.1f, music.Time, 3);
        Assert.Equal(0.3f, menu.Time, 3);
        music.UnPause();
        rig.Frames(6);
        Assert.Equal(0.2f, music.Time, 3);
    }

    [Fact]
    public void A_capture_is_a_float_wav_the_decoder_reads_back()
    {
        var stream = new MemoryStream();
        using (var rig = new AudioRig())
        {
            using var capture = rig.Engine.Audio.Capture(stream);
            rig.Source(AudioRig.Sine(440, 1), setup: s => s.PanStereo = 0.5f).Play();
            rig.Frames(60);
        }
        // Read only after the block has disposed the capture, so the WAV is complete; 60 frames
        // make 44,100 samples.
        var clip = global::Runtime.Audio.Decoding.AudioDecoder.Decode("capture.wav", stream.ToArray());
        Assert.Equal((2, 44100, 44100), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.True(AudioRig.Rms(clip.Data) > 0.3);
    }

    [Fact]
    public void The_target_frame_rate_starts_at_the_hosts_default()
    {
        using var rig = new AudioRig();
        Assert.Equal(-1, rig.Engine.Application.TargetFrameRate);
    }
}
