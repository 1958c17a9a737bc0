using Runtime;
using Veltrane;
using Veltrane.Engine;

namespace Framework.Tests.Web;

/// <summary>An engine with a started callback host, stepped in frames paced by wall time while real I/O happens.</summary>
internal sealed class EnginePump : IDisposable
{
    private readonly BoundEngine bound = new();
    public readonly CallbackHostService Host = new();

    public Engine Engine => bound.Engine;

    /// <summary>The temporary folder the engine's roots live in.</summary>
    public string Folder => bound.Folder;

    public EnginePump() => ((ICoreServiceBase)Host).Initialize();

    /// <summary>Runs frames of <paramref name="dt"/> until the condition holds; false after <paramref name="wallSeconds"/> of real time.</summary>
    public bool Until(Func<bool> condition, float dt = 1f / 60f, double wallSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < deadline)
        {
            Engine.Frame(dt);
            if (condition())
                return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public void Dispose()
    {
        ((ICoreServiceBase)Host).Deinitialize();
        bound.Dispose();
    }
}
