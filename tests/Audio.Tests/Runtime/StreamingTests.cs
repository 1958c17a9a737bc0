/*
 * Drives streamed audio from both ends: clip requests by file URL, polled frame by frame until
 * each settles, and the sample ring, written and read directly with no engine. The request test
 * builds a temporary content root and must create its files before the rig opens on it. The ring
 * test works with interleaved stereo floats, so a count of floats is twice the count of frames.
 */
using Runtime.Audio;

namespace Audio.Tests.RuntimeAudio;

/// <summary>Clips by file URL, and the ring between the main thread and the sound device.</summary>
[Collection("Engine")]
public sealed class StreamingTests
{
    [Fact]
    public void A_clip_request_inside_a_root_ends_on_the_main_thread_with_the_clip_or_a_reason()
    {
        var content = Directory.CreateTempSubdirectory("halvessa-audio-stream-").FullName;
        try
        {
            var folder = Path.Combine(content, "StreamingAssets", "Sounds");
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(Repository.Fixtures, "stereo-44100.ogg"), Path.Combine(folder, "loop.ogg"));
            File.Copy(Path.Combine(Repository.Fixtures, "bad-random.ogg"), Path.Combine(folder, "noise.ogg"));
            using var rig = new AudioRig(content);
            var good = rig.Engine.Audio.RequestClip("file://" + Path.Combine(folder, "loop.ogg"));
            var damaged = rig.Engine.Audio.RequestClip("file://" + Path.Combine(folder, "noise.ogg"));
            var missing = rig.Engine.Audio.RequestClip("file://" + Path.Combine(folder, "none.ogg"));
            var outside = rig.Engine.Audio.RequestClip("file:///etc/hostname");
            var remote = rig.Engine.Audio.RequestClip("http://127.0.0.1/loop.ogg");
            Assert.False(good.IsDone);

            // Results are delivered on the main thread, so the loop has to run frames for any
            // request to finish; the short sleep gives background work time, and the deadline
            // turns a hang into a failed assertion.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!(good.IsDone && damaged.IsDone && missing.IsDone && outside.IsDone && remote.IsDone) && DateTime.UtcNow < deadline)
            {
                rig.Frames(1);
                Thread.Sleep(1);
            }

            Assert.Equal(66150, good.Clip!.Samples);
            Assert.Null(good.Error);
            Assert.Contains("not a readable Ogg Vorbis stream", damaged.Error);
            Assert.Contains("there is no file", missing.Error);
            Assert.Contains("outside the runtime's roots", outside.Error);
            Assert.Contains("only file URLs", remote.Error);
            Assert.All(new[] { damaged, missing, outside, remote }, r => Assert.Null(r.Clip));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_ring_plays_silence_on_an_underrun_and_keeps_only_the_newest_50_ms_after_a_hitch()
    {
        var ring = new SampleRing(targetFrames: 2205, maxFrames: 4410);
        // 2000 floats are 1000 stereo frames, while the write below supplies 500, so the second
        // half of the read must be zeros and 500 frames count as underrun.
        var read = new float[2000];
        ring.Write(Enumerable.Repeat(0.5f, 1000).ToArray());
        ring.Read(read);
        Assert.All(read[..1000], v => Assert.Equal(0.5f, v));
        Assert.All(read[1000..], v => Assert.Equal(0f, v));
        Assert.Equal(500, ring.UnderrunFrames);

        // A one-second frame after a hitch: only its last 50 ms are kept, so the sound stays close to the game.
        var hitch = Enumerable.Range(0, 44100 * 2).Select(i => i / 2 / 44100f).ToArray();
        ring.Write(hitch);
        Assert.Equal(2205, ring.QueuedFrames);
        var next = new float[2];
        ring.Read(next);
        // Both channels of a frame hold its index over 44100, so the first value read shows where
        // the kept tail starts: 44100 - 2205 = 41895, or 0.95.
        Assert.Equal((44100 - 2205) / 44100f, next[0], 5);
        Assert.Equal(44100 - 2205, ring.DroppedFrames);
    }
}
