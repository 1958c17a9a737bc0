using Veltrane.Platform;

namespace Veltrane.Advertisements;

/// <summary>
/// The ad module's waits: a main-loop pass is the engine's next frame, delays run on the engine's clock, and work
/// started from outside a frame still continues on the engine's main-thread context.
/// </summary>
internal static class AdTasks
{
    /// <summary>Starts <paramref name="work"/> with the engine's main-thread context current, so each of its awaits resumes there.</summary>
    public static Task Start(Func<Task> work)
    {
        var previous = SynchronizationContext.Current;
        var main = Runtime.Engine.CurrentOrNull?.MainThread;
        if (main is not null && !ReferenceEquals(previous, main))
            SynchronizationContext.SetSynchronizationContext(main);
        try
        {
            return work();
        }
        finally
        {
            if (main is not null && !ReferenceEquals(previous, main))
                SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    public static Task NextFrame() => Runtime.Engine.Current.Tasks.NextFrame();

    public static Task Delay(int milliseconds) => Task.Delay(TimeSpan.FromMilliseconds(milliseconds), EngineBinding.Clock);
}
