using Runtime;
using Runtime.Scenes;

namespace Tarvik.Systems;

/// <summary>
/// A cascade controller of which one runs at a time: a second one destroys its own object when it starts and is
/// never initialized.
/// </summary>
public abstract class SystemsCascadeSingleton<T> : SystemsCascadeController where T : SystemsCascadeSingleton<T>
{
    [SerializeField]
    private bool isDestroyableOnLoad = true;

    private static T? instance;

    /// <summary>The running controller of type T, or null.</summary>
    public static T? Instance => instance;

    /// <summary>Whether the object goes with its scene; when false it is kept across scene loads.</summary>
    public bool IsDestroyableOnLoad
    {
        get => isDestroyableOnLoad;
        set => isDestroyableOnLoad = value;
    }

    protected override void Start()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        instance = (T)this;
        if (!isDestroyableOnLoad)
            GameObject.KeepAcrossLoads();
        base.Start();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
        base.OnDestroy();
    }
}
