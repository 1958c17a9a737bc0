using System.Numerics;
using Runtime.Scenes;

namespace UI.Widgets;

/// <summary>Turns its object about one of its own axes at <see cref="speed"/> degrees a second, in game or real time.</summary>
public sealed class RotatingComponent : Component
{
    public enum Axis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public float speed = 90f;
    public Axis axis = Axis.Z;
    public bool isScaledTime = true;
    [NonSerialized] public Transform? trans;

    protected override void Awake() => trans = Transform;

    protected override void Update()
    {
        if (trans is not { IsAlive: true } t)
            return;
        var time = GameObject.Engine.Time;
        var step = speed * (isScaledTime ? time.DeltaTime : time.UnscaledDeltaTime);
        var around = axis switch
        {
            Axis.X => Vector3.UnitX,
            Axis.Y => Vector3.UnitY,
            _ => Vector3.UnitZ,
        };
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Quaternion.CreateFromAxisAngle(around, step * MathF.PI / 180f));
    }
}
