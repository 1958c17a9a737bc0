using System.Numerics;
using Runtime.Content;
using Runtime.Scenes;

namespace Runtime.Rendering.Rig;

/// <summary>Makes impulses that every <see cref="ImpulseListener"/> of the rig feels.</summary>
public sealed class ImpulseSource : Component
{
    [SerializeField] private ImpulseDefinition impulseDefinition = new();

    public ImpulseDefinition ImpulseDefinition
    {
        get => impulseDefinition;
        set => impulseDefinition = value ?? new ImpulseDefinition();
    }

    /// <summary>Starts a shake at a world position, its direction and strength given by the velocity.</summary>
    public void GenerateImpulseAt(Vector3 position, Vector3 velocity) =>
        Engine.CameraRig.AddImpulse(new CameraImpulse(position, velocity, Engine.Time.Time,
            MathF.Max(0f, impulseDefinition.impulseDuration), impulseDefinition.dissipationDistance));
}

/// <summary>The settings of the impulses a source makes.</summary>
[Serializable]
[RegisteredType]
public sealed class ImpulseDefinition
{
    /// <summary>Seconds the shake holds before its release.</summary>
    public float impulseDuration = 0.2f;

    /// <summary>Distance at which the shake is halved.</summary>
    public float dissipationDistance = 20f;
}
