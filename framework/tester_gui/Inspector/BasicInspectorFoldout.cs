/*
 * Builds a lazily filled tree of the loaded scenes. FillContent passes each scene to HandleScene,
 * which gives each root object its own sub-section, and HandleSceneObject only hooks that
 * section's first opening. Fill then adds the active toggle, the component rows and the children,
 * which go back through HandleSceneObject, so the tree grows one level per opening. Derived
 * classes change the result by overriding the virtual steps, mainly HandleComponents and
 * HandleComponent. Rows are a snapshot taken at that first opening, and later changes in the scene
 * do not add or remove any.
 */
using System.Globalization;
using System.Reflection;
using Runtime.Content;
using Runtime.Scenes;
using Runtime.UI.Elements;
using Veltrane.Platform;

namespace Veltrane.TesterGUI.Inspector;

/// <summary>
/// "Basic Inspector": the loaded scenes' objects and their children, each switched on and off, with the public fields
/// of their components to edit and their public parameterless methods to call. Rows fill when first opened.
/// </summary>
[DefaultVisibility(false)]
public class BasicInspectorFoldout : ITesterGUIFoldout
{
    public const string Hidden = "(hidden)";

    /// <summary>
    /// Matched anywhere in a field name and without regard to case, so "authToken" is hidden and so
    /// is "tokenCount".
    /// </summary>
    private static readonly string[] SecretWords = ["token", "ticket", "secret", "password"];

    public virtual string Name => "Basic Inspector";

    /// <summary>
    /// When false, the component rows go straight among the object's own rows instead of under
    /// "[Components (n)]".
    /// </summary>
    public virtual bool ComponentsInSubFoldout => true;

    public virtual bool ChildrenInSubFoldout => true;

    public virtual void FillContent(IElementFactory factory)
    {
        // Compares the exact type, so a derived inspector does not show this hint.
        if (GetType() == typeof(BasicInspectorFoldout))
            factory.AddLabel("This foldout allows you to enable/disable game objects, but can be extended for other uses");
        var scenes = EngineBinding.Engine.Scenes;
        // A single scene needs no level of its own, so its root objects go directly into the
        // section. With several, each scene gets a sub-section under its name.
        if (scenes.LoadedScenes.Count == 1)
        {
            HandleScene(factory, scenes.ActiveScene);
            return;
        }
        foreach (var scene in scenes.LoadedScenes)
            HandleScene(factory.AddSubFactory(scene.Name), scene);
    }

    public virtual void HandleScene(IElementFactory factory, Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            HandleSceneObject(factory.AddSubFactory(Title(root)), root);
    }

    /// <summary>The object's name, a blank and its child count in brackets when it has children.</summary>
    public static string Title(GameObject gameObject) =>
        gameObject.Name + " " + (gameObject.Transform.ChildCount > 0 ? string.Format(CultureInfo.InvariantCulture, "({0})", gameObject.Transform.ChildCount) : "");

    public virtual void HandleSceneObject(IElementFactory factory, GameObject gameObject)
    {
        // The filling hangs on the foldout's open event, so a factory without a foldout gets no
        // rows.
        if (factory.Foldout is not { } foldout)
            return;
        // Captured by the callback below, so each object has its own flag and closing and
        // reopening does not add the rows twice.
        var filled = false;
        foldout.RegisterValueChangedCallback(evt =>
        {
            // Toggles and foldouts nested inside also send bool changes that bubble up to here.
            // Only this foldout's own opening may fill it.
            if (evt.target != foldout || !evt.newValue || filled)
                return;
            // Set before filling, so a fill that throws part way is not repeated on top of the
            // rows it already added.
            filled = true;
            Fill(factory, gameObject);
        });
    }

    private void Fill(IElementFactory factory, GameObject gameObject)
    {
        // The object may have been destroyed between the building of its row and the opening. The
        // section then stays empty.
        if (!gameObject.IsAlive)
            return;
        factory.AddToggle(gameObject.Name + " Active:", value => gameObject.SetActive(value), gameObject.ActiveSelf);
        var components = gameObject.GetComponents<Component>();
        HandleComponents(ComponentsInSubFoldout ? factory.AddSubFactory(string.Format(CultureInfo.InvariantCulture, "[Components ({0})]", components.Count)) : factory, components);
        // Copied to a list first, so the count in the heading and the loop below work on the same
        // children.
        var children = gameObject.Transform.Children.ToList();
        if (children.Count == 0)
            return;
        IElementFactory list;
        if (ChildrenInSubFoldout)
            list = factory.AddSubFactory(string.Format(CultureInfo.InvariantCulture, "[Children ({0})]", children.Count));
        else
        {
            factory.AddLabel("Children:");
            list = factory;
        }
        // This only hooks each child's opening, so a deep hierarchy costs nothing below this level
        // until someone opens it.
        foreach (var child in children)
            HandleSceneObject(list.AddSubFactory(Title(child.GameObject)), child.GameObject);
    }

    public virtual void HandleComponents(IElementFactory factory, IReadOnlyList<Component> components)
    {
        foreach (var component in components)
        {
            // Caught per component, so one that fails is logged and the rows of the others still
            // appear.
            try
            {
                if (component is MissingComponent)
                    factory.AddLabel("[Script missing]");
                else
                    HandleComponent(factory.AddSubFactory("[" + component.GetType().Name + "]"), component);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("[Inspector] " + component.GetType().Name + ": " + e.Message);
            }
        }
    }

    public virtual void HandleComponent(IElementFactory factory, Component component)
    {
        // Inherited public fields are included; static and non-public ones are not.
        foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            AddField(factory, component, field);
        factory.AddLabel("Public methods:");
        foreach (var method in component.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // Only methods that can be called without input and return nothing get a button.
            // Accessors and open generic methods are left out, and StopAllRoutines is excluded by
            // name.
            if (method.GetParameters().Length != 0 || method.ReturnType != typeof(void) || method.IsSpecialName || method.ContainsGenericParameters
                || method.Name == nameof(Component.StopAllRoutines))
                continue;
            var target = method;
            factory.AddButton(method.Name, () =>
            {
                // Reflection wraps an exception thrown by the method, so the inner one, when there
                // is one, carries the message worth logging.
                try
                {
                    target.Invoke(component, null);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("[Inspector] " + target.Name + " failed: " + (e.InnerException ?? e).Message);
                }
            });
        }
    }

    /// <summary>Whether the field's name says it holds a credential, whose value the inspector never shows.</summary>
    public static bool IsSecret(string fieldName) => SecretWords.Any(w => fieldName.Contains(w, StringComparison.OrdinalIgnoreCase));

    private static void AddField(IElementFactory factory, Component component, FieldInfo field)
    {
        // Tested before the value is read and whatever the field's type, so a matching field gets
        // neither its value shown nor a control to edit it.
        if (IsSecret(field.Name))
        {
            factory.AddLabel(field.Name + ": " + Hidden);
            return;
        }
        var range = field.GetCustomAttribute<Runtime.RangeAttribute>();
        // Without a range attribute the slider runs from 0 to 1.
        var (low, high) = range is null ? (0f, 1f) : (range.min, range.max);
        if (field.FieldType == typeof(float) || field.FieldType == typeof(int))
        {
            var isInt = field.FieldType == typeof(int);
            // The start is clamped to the slider's limits: a field at 5 with no range starts the
            // slider at 1. Slider values for an int field are cut toward zero, so 2.9 is written
            // as 2.
            var current = isInt ? (int)field.GetValue(component)! : (float)field.GetValue(component)!;
            // Starts at the field's value, so a first touch does not overwrite it with the slider's low end.
            factory.AddSlider(field.Name, low, high, Math.Clamp(current, low, high), value =>
                field.SetValue(component, isInt ? (object)(int)MathF.Truncate(value) : value));
        }
        else if (field.FieldType == typeof(bool))
            factory.AddToggle(field.Name, value => field.SetValue(component, value), field.GetValue(component) is true);
        else
            factory.AddLabel(string.Format(CultureInfo.InvariantCulture, "{0}: {1}", field.Name, field.GetValue(component)));
    }
}
