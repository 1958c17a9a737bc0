using Runtime.Audio;

namespace Audio.Tests.RuntimeAudio;

/// <summary>
/// A source's history (what its spectrum reads) is made only once the source is heard; until then, and around what
/// it heard, it must read exactly as a ring that recorded every frame, silence included.
/// </summary>
[ParallelSafe]
public sealed class SourceHistoryTests
{
    // Steps: a positive count is that many silent frames, a negative one that many heard frames (a ramp).
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 5000 })]
    [InlineData(new[] { 20000 })]
    [InlineData(new[] { -10 })]
    [InlineData(new[] { 16380, -10, 3 })]
    [InlineData(new[] { 7, -3000, 16384, -5 })]
    [InlineData(new[] { -20000, 100, -1 })]
    [InlineData(new[] { 100, -5, 17000, -2 })]
    public void The_latest_frames_read_as_a_ring_of_every_frame(int[] steps)
    {
        var history = new SourceHistory();
        var model = new List<(float L, float R)>();
        var value = 1f;
        foreach (var step in steps)
        {
            if (step >= 0)
            {
                history.AddSilence(step);
                model.AddRange(Enumerable.Repeat((0f, 0f), Math.Min(step, SourceHistory.Capacity)));
                continue;
            }
            for (var i = 0; i < -step; i++, value += 1f)
            {
                history.Add(value, -value);
                model.Add((value, -value));
            }
        }
        foreach (var length in new[] { 64, 1024, SourceHistory.Capacity })
        {
            var expected = Enumerable.Repeat((0f, 0f), Math.Max(0, length - model.Count)).Concat(model.TakeLast(Math.Min(length, model.Count))).ToArray();
            var left = new float[length];
            var right = new float[length];
            history.CopyLatest(0, left);
            history.CopyLatest(1, right);
            Assert.Equal(expected.Select(e => e.Item1), left);
            Assert.Equal(expected.Select(e => e.Item2), right);
        }
    }

    [Fact]
    public void A_source_never_heard_keeps_no_history()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var history = new SourceHistory();
        history.AddSilence(50_000);
        history.Add(0f, 0f);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024);
        GC.KeepAlive(history);
    }
}
