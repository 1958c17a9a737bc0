using Runtime;

namespace Tests.Support;

public static class EngineWaits
{
    /// <summary>
    /// Runs frames until the work is done: at least <paramref name="frames"/> frames, then up to 30 s of real time,
    /// because work off the main thread (the last saves of a stop) can take far longer than any number of frames on a
    /// loaded machine. Says whether it was done.
    /// </summary>
    public static bool FramesUntil(this Engine engine, Func<bool> done, int frames = 600)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        for (var i = 0; !done(); i++)
        {
            if (i >= frames)
            {
                if (DateTime.UtcNow >= deadline)
                    return false;
                Thread.Sleep(1);
            }
            engine.Frame(1f / 60f);
        }
        return true;
    }
}
