/*
 * Reuses the scene and object tree of the base class and replaces only how components are shown.
 * HandleComponents adds a sub-section for a component whose type is in FoldoutDict and a plain
 * label for one that is not. HandleComponent then creates the declared class and lets it fill that
 * sub-section, so the base class's list of fields and methods does not appear.
 */
using Runtime.Content;
using Runtime.Scenes;
using Veltrane.Utility;

namespace Veltrane.TesterGUI.Inspector;

/// <summary>"Inspector": the same tree as "Basic Inspector", each component shown through the foldout declared for its type.</summary>
[DefaultVisibility(false)]
public class InspectorFoldout : BasicInspectorFoldout
{
    /// <summary>
    /// Null until FoldoutDict is first read, then kept for this instance, so declarations in types
    /// loaded later are not picked up.
    /// </summary>
    private Dictionary<Type, Type>? foldoutDict;

    public override string Name => "Inspector";

    /// <summary>Component type to the class of its foldout, built once.</summary>
    public Dictionary<Type, Type> FoldoutDict => foldoutDict ??= BuildFoldoutDict();

    public override void HandleComponents(IElementFactory factory, IReadOnlyList<Component> components)
    {
        foreach (var component in components)
        {
            try
            {
                var name = component.GetType().Name;
                // The lookup below uses the exact runtime type: a component derived from a
                // declared type still gets the "not declared" label.
                if (component is MissingComponent)
                    factory.AddLabel("[Script missing]");
                else if (FoldoutDict.ContainsKey(component.GetType()))
                    HandleComponent(factory.AddSubFactory("[" + name + "]"), component);
                else
                    factory.AddLabel("[" + name + "] Component foldout not declared");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("[Inspector] " + component.GetType().Name + ": " + e.Message);
            }
        }
    }

    public override void HandleComponent(IElementFactory factory, Component component)
    {
        // Looked up again because this method is public and may be called without the check in
        // HandleComponents. A null or undeclared component adds no rows.
        if (component is null || !FoldoutDict.TryGetValue(component.GetType(), out var foldout))
            return;
        ((IComponentFoldout)ReflectionUtility.CreateInstance(foldout)!).FillComponent(factory, component);
    }

    /// <summary>An overridable declaration yields to any other; between two that are not, the later wins.</summary>
    public static Dictionary<Type, Type> BuildFoldoutDict()
    {
        var map = new Dictionary<Type, Type>();
        // Attributes are read without inheritance, so a class derived from a declared foldout
        // needs a declaration of its own.
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(IComponentFoldout), includeAbstract: false))
            foreach (var declared in type.GetCustomAttributes(typeof(ComponentFoldoutAttribute), false).Cast<ComponentFoldoutAttribute>())
            {
                if (declared.Type is not { } served)
                    continue;
                // If an overridable class is found first, one that is not overridable replaces it;
                // in the opposite order the first stays. Between two overridable ones the first
                // found wins.
                if (!map.ContainsKey(served) || !declared.Overridable)
                    map[served] = type;
            }
        return map;
    }
}
