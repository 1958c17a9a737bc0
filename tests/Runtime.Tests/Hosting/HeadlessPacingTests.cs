using System.Diagnostics;
using Runtime.Hosting;

namespace Runtime.Tests.Hosting;

/// <summary>On the wall clock the headless host keeps its fixed frames in step with real time, so a run of N frames
/// lasts N frames' worth of seconds and the time-outs and delays measured on that clock are real.</summary>
[Collection("Engine")]
public sealed class HeadlessPacingTests
{
    [Fact]
    public void Frames_on_the_wall_clock_take_their_real_time()
    {
        var folder = Directory.CreateTempSubdirectory("halvessa-pace-").FullName;
        TimeSpan elapsed;
        try
        {
            using var engine = new Engine(new EngineOptions { Clock = TimeProvider.System, PersistentDataRoot = folder });
            var watch = Stopwatch.StartNew();
            Assert.Equal(HostExitCode.Ok, new HeadlessHost().Run(engine, new HostOptions { Frames = 30, Output = new StringWriter() }));
            elapsed = watch.Elapsed;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
        // 30 frames of 1/60 s: never faster than half a second (an upper bound would measure speed, not pacing).
        Assert.True(elapsed >= TimeSpan.FromSeconds(0.45), $"30 frames took {elapsed.TotalSeconds:0.000} s");
    }
}
