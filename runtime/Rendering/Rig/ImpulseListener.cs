using Runtime.Scenes;

namespace Runtime.Rendering.Rig;

/// <summary>Lets the impulses of the rig shake the virtual camera on the same object.</summary>
public sealed class ImpulseListener : Component
{
    [SerializeField] private float gain = 1f;

    public float Gain
    {
        get => gain;
        set => gain = value;
    }
}
