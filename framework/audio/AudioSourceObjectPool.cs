using Runtime.Audio;
using Runtime.Scenes;

namespace Veltrane.Audio;

/// <summary>The audio components of 2D sounds, on a container object that survives scene loads.</summary>
public class AudioSourceObjectPool : ComponentObjectPool<AudioSource>
{
    public AudioSourceObjectPool() => ContainerObject.KeepAcrossLoads();

    /// <summary>Destroys the pooled components and then the container.</summary>
    public override void Clear()
    {
        base.Clear();
        GameObject.Destroy(ContainerObject);
    }
}

[Obsolete("Use AudioSourceObjectPool.")]
public class AudioComponentObjectPool : AudioSourceObjectPool;

/// <summary>Scene objects with an audio component for 3D sounds, kept under one root that survives scene loads.</summary>
public class AudioSceneObjectPool : ObjectPool<GameObject>
{
    public AudioSceneObjectPool()
    {
        RootObject = new GameObject(typeof(AudioSceneObjectPool).FullName + "Root");
        RootObject.KeepAcrossLoads();
    }

    public GameObject RootObject { get; }

    public override void Release(GameObject element)
    {
        if (element is null)
            return;
        if (element.IsAlive)
        {
            if (RootObject.IsAlive)
                element.Transform.SetParent(RootObject.Transform, worldPositionStays: false);
            element.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        }
        base.Release(element);
    }

    public override void Clear()
    {
        base.Clear();
        GameObject.Destroy(RootObject);
    }

    protected override GameObject CreateElement()
    {
        var element = new GameObject("AudioSceneObject");
        var source = element.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.VelocityUpdateMode = AudioVelocityUpdateMode.Dynamic;
        if (RootObject.IsAlive)
            element.Transform.SetParent(RootObject.Transform, worldPositionStays: false);
        return element;
    }

    protected override void DestroyElement(GameObject element) => GameObject.Destroy(element);
}

[Obsolete("Use AudioSceneObjectPool.")]
public class AudioSceneobjectPool : AudioSceneObjectPool;
