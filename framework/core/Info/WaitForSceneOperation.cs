using Runtime.Routines;
using Runtime.Scenes;

namespace Veltrane;

/// <summary>Keeps a routine waiting until an asynchronous engine operation is done, reporting its progress.</summary>
public class AsyncOperationYieldInstruction : CustomWait
{
    private readonly AsyncOperation? asyncOperation;
    private float lastCheckedProgress;

    public AsyncOperationYieldInstruction(AsyncOperation? operation)
    {
        asyncOperation = operation;
        if (operation is null)
            Log.Error("AsyncOperation that is assigned in the constructor is null. This is not supported.");
    }

    public event Action<float>? ProgressChangedTo;

    public float Progress => asyncOperation?.Progress ?? 0f;

    public override bool KeepWaiting
    {
        get
        {
            if (asyncOperation is null)
            {
                Log.Error("AsyncOperation has to be set in the constructor of the AsyncOperationYieldInstruction.");
                return false;
            }
            UpdateProgress();
            return !asyncOperation.IsDone;
        }
    }

    protected virtual void UpdateProgress()
    {
        var p = asyncOperation!.Progress;
        var tolerance = Math.Max(1e-6f * Math.Max(Math.Abs(p), Math.Abs(lastCheckedProgress)), 8 * float.Epsilon);
        if (Math.Abs(p - lastCheckedProgress) < tolerance)
            return;
        lastCheckedProgress = p;
        ProgressChangedTo?.Invoke(p);
    }
}

/// <summary>Starts loading a scene and waits until it is loaded.</summary>
public class WaitForSceneLoad : AsyncOperationYieldInstruction
{
    public WaitForSceneLoad(string sceneName, SceneLoadMode loadMode)
        : base(Runtime.Engine.Current.Scenes.LoadSceneAsync(sceneName, loadMode))
    {
    }
}

/// <summary>Starts unloading a scene and waits until it is unloaded.</summary>
public class WaitForSceneUnload : AsyncOperationYieldInstruction
{
    public WaitForSceneUnload(string sceneName)
        : base(Runtime.Engine.Current.Scenes.UnloadSceneAsync(sceneName))
    {
    }

    public WaitForSceneUnload(Scene scene)
        : base(Runtime.Engine.Current.Scenes.UnloadSceneAsync(scene))
    {
    }
}
