using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>
/// An effector that moves, turns or scales its object. It never writes the transform itself: it posts its offset
/// under its own id to the object's <see cref="TransformationsController"/>, which composes all offsets.
/// </summary>
public abstract class TransformEffector : Effector
{
    private TransformationsController? effectorTransform;

    public int TransformationId { get; private set; }

    /// <summary>The object's transformations controller, added on first use; this effector registers with it once.</summary>
    public new TransformationsController Transform
    {
        get
        {
            if (effectorTransform is { IsAlive: true })
                return effectorTransform;
            var controller = GetComponent<TransformationsController>();
            if (controller is null)
            {
                controller = GameObject.AddComponent<TransformationsController>();
                controller.Initialize();
            }
            TransformationId = controller.Register(this);
            effectorTransform = controller;
            return controller;
        }
    }

    protected override void OnDestroy()
    {
        if (effectorTransform is { IsAlive: true } controller)
            controller.Unregister(this);
    }
}
