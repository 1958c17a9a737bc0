/*
 * Pairs component types with classes that draw their rows. InspectorFoldout collects the
 * attributes into a map, creates the class found for a component and calls FillComponent on it.
 * The camera and transform classes here are declared overridable, so a declaration for the same
 * type that is not overridable takes their place.
 */
using Runtime.UI.Elements;
using Runtime.Scenes;

namespace Veltrane.TesterGUI.Inspector;

/// <summary>The rows "Inspector" shows for one component of the type it is declared for.</summary>
public interface IComponentFoldout
{
    /// <summary>
    /// The factory is the component's own sub-section. The component arrives as the base type, so
    /// an implementation checks for its own type first and adds nothing on a mismatch.
    /// </summary>
    void FillComponent(IElementFactory factory, Component component);
}

/// <summary>Declares an <see cref="IComponentFoldout"/> for a component type; an overridable one yields to any other.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class ComponentFoldoutAttribute : Attribute
{
    /// <summary>
    /// Leaves Overridable false, so this declaration replaces one already found for the type.
    /// </summary>
    public ComponentFoldoutAttribute(Type type) => Type = type;

    public ComponentFoldoutAttribute(Type type, bool overridable)
    {
        Type = type;
        Overridable = overridable;
    }

    /// <summary>
    /// A declaration whose type is null is skipped when the map is built.
    /// </summary>
    public Type? Type { get; set; }

    public bool Overridable { get; set; }
}

/// <summary>A camera's field of view.</summary>
[ComponentFoldout(typeof(Runtime.Rendering.Camera), true)]
public sealed class CameraFoldout : IComponentFoldout
{
    public void FillComponent(IElementFactory factory, Component component)
    {
        if (component is not Runtime.Rendering.Camera camera)
            return;
        factory.AddLabel("Camera");
        var fov = factory.AddSlider("Fov", 0f, value => camera.FieldOfView = value);
        // The limits are set before the value, so a field of view such as 60 already lies inside
        // them when it is assigned.
        fov.lowValue = 0f;
        fov.highValue = 360f;
        fov.value = camera.FieldOfView;
    }
}

/// <summary>A transform's local scale (halved to doubled) and position (two units either way).</summary>
[ComponentFoldout(typeof(Transform), true)]
public sealed class TransformComponentFoldout : IComponentFoldout
{
    public void FillComponent(IElementFactory factory, Component component)
    {
        if (component is not Transform transform)
            return;
        // Read once, at filling, and the limits stay fixed from then on: a scale of 2 gives a
        // slider from 1 to 4, a position of 5 one from 3 to 7.
        var scale = transform.LocalScale;
        var position = transform.LocalPosition;
        void Add(string label, float low, float high, float value, Action<float> write)
        {
            var slider = factory.GetSlider(label, low, high, value);
            // Registered after the slider has its start value, so building the row does not write
            // to the transform.
            slider.RegisterValueChangedCallback(evt =>
            {
                if (evt.target == slider)
                    write(evt.newValue);
            });
            factory.Add(slider);
        }
        // Each write reads the transform again and replaces one axis. Using the captured vector
        // instead would put the other two axes back to their values at filling.
        Add("Scale X", scale.X * 0.5f, scale.X * 2f, scale.X, v => transform.LocalScale = transform.LocalScale with { X = v });
        Add("Scale Y", scale.Y * 0.5f, scale.Y * 2f, scale.Y, v => transform.LocalScale = transform.LocalScale with { Y = v });
        Add("Scale Z", scale.Z * 0.5f, scale.Z * 2f, scale.Z, v => transform.LocalScale = transform.LocalScale with { Z = v });
        Add("Pos X", position.X - 2f, position.X + 2f, position.X, v => transform.LocalPosition = transform.LocalPosition with { X = v });
        Add("Pos Y", position.Y - 2f, position.Y + 2f, position.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v });
        Add("Pos Z", position.Z - 2f, position.Z + 2f, position.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v });
    }
}
