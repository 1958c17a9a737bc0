using Runtime.Routines;

namespace Runtime.Scenes;

/// <summary>
/// Work the engine finishes over later frames (a scene load or unload, a resource request): its progress from 0
/// to 1 and whether it is done. A routine may yield one to wait until it is done.
/// </summary>
public abstract class AsyncOperation : CustomWait
{
    public abstract bool IsDone { get; }

    public abstract float Progress { get; }

    public override bool KeepWaiting => !IsDone;
}
