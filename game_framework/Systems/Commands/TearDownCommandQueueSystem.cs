using Tarvik.DIContainer;

namespace Tarvik.Systems.Commands;

/// <summary>At tear-down, drops what still waits and finishes a command still running.</summary>
public sealed class TearDownCommandQueueSystem(IDIContainer diContainer) : ITearDownSystem
{
    [DIInject]
    private CommandQueue? commandQueue = null; // filled by the container

    public void TearDown()
    {
        diContainer.Fetch(this, null, true);
        if (commandQueue is null)
            return;
        commandQueue.ClearWaiting();
        if (commandQueue.CommandInProgress is { IsFinished: false } running)
            running.FinishCommand();
    }
}
