namespace Vendors.Consent;

/// <summary>Holds the game's time scale at 0 while a layer of the SDK is up and gives back the scale it found.</summary>
internal sealed class EnginePause : IDisposable
{
    private readonly Runtime.Engine engine;
    private readonly float found;
    private bool released;

    private EnginePause(Runtime.Engine engine)
    {
        this.engine = engine;
        found = engine.Time.TimeScale;
        engine.Time.TimeScale = 0f;
    }

    public static EnginePause Take() => new(Runtime.Engine.Current);

    public void Dispose()
    {
        if (released)
            return;
        released = true;
        engine.Time.TimeScale = found;
    }
}
