using System.Runtime.CompilerServices;
using Runtime.Tasks;
using Veltrane.Platform;

namespace Veltrane.CrossPromo;

/// <summary>Awaiting it continues on the engine's main thread (at once when already there), so the senders' state stays on it.</summary>
internal readonly struct MainThreadSwitch : INotifyCompletion
{
    public MainThreadSwitch GetAwaiter() => this;

    public bool IsCompleted => SynchronizationContext.Current is MainThreadContext || !EngineBinding.IsBound;

    public void OnCompleted(Action continuation) => EngineBinding.Engine.MainThread.Post(_ => continuation(), null);

    public void GetResult()
    {
    }
}
