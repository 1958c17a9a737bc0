using Runtime.Scenes;

namespace Veltrane.Audio;

/// <summary>
/// Checks a list of observation requests once a frame and calls each one's callback when its condition holds;
/// sources learn here that a clip has finished. Completed requests leave the list before any callback runs, so a
/// callback may add new ones (tested from the next frame).
/// </summary>
public sealed class Supervisor : Component
{
    // One watcher for the process, as the sources expect; made again when its engine or object is gone.
    private static Supervisor? instance;

    private readonly List<IObservationRequest> observedObjects = new();
    private readonly List<IObservationRequest> removeList = new();

    public interface IObservationRequest
    {
        bool IsCompleted();

        void ValidateConditionFulfilled();
    }

    public sealed class ObservationRequest<T>(T objectToObserve, Func<T, bool>? validateFunction, Action? validateConditionFulfilled) : IObservationRequest
    {
        public bool IsCompleted() => validateFunction is null || validateFunction(objectToObserve);

        public void ValidateConditionFulfilled() => validateConditionFulfilled?.Invoke();
    }

    /// <summary>The instance, created on a new "Supervisor" object that survives scene loads when there is none.</summary>
    public static Supervisor Instance
    {
        get
        {
            if (instance is { IsAlive: true } alive && !alive.Engine.IsDisposed)
                return alive;
            var go = new GameObject("Supervisor");
            instance = go.AddComponent<Supervisor>();
            go.KeepAcrossLoads();
            return instance;
        }
    }

    /// <summary>Requests being watched, oldest first.</summary>
    public int ObservedCount => observedObjects.Count;

    public static void Observe<T>(T objectToObserve, Func<T, bool>? validateFunction, Action? validateConditionFulfilled) =>
        Instance.observedObjects.Add(new ObservationRequest<T>(objectToObserve, validateFunction, validateConditionFulfilled));

    public static void StopWatchingAll() => Instance.observedObjects.Clear();

    /// <summary>Forgets every request and destroys the instance's object; the next use makes a new one.</summary>
    public static void Deinitialize()
    {
        if (instance is null)
            return;
        var current = instance;
        instance = null;
        current.observedObjects.Clear();
        if (current.IsAlive)
            GameObject.Destroy(current.GameObject);
    }

    protected override void Update()
    {
        foreach (var request in observedObjects)
            if (request.IsCompleted())
                removeList.Add(request);
        if (removeList.Count == 0)
            return;
        foreach (var request in removeList)
            observedObjects.Remove(request);
        var completed = removeList.ToArray();
        removeList.Clear();
        foreach (var request in completed)
        {
            try
            {
                request.ValidateConditionFulfilled();
            }
            catch (Exception e)
            {
                // One failing callback must not keep the others from hearing that their sound ended.
                Engine.Log.Exception(e, this);
            }
        }
    }
}
