using Runtime.Scenes;

namespace Veltrane.CrossPromo;

/// <summary>
/// Marks a canvas template as a layout document: its root element and the DPI its sizes were made for. Elements
/// are the root's descendants with a rect transform; their style classes are their <see cref="StyleClasses"/>.
/// </summary>
public sealed class LayoutDocument : Component
{
    public RectTransform? root;
    public float ReferenceDpi = 160f;

    public RectTransform? Root => root ?? GameObject.RectTransform;

    /// <summary>The elements under the root carrying the class, in hierarchy order.</summary>
    public List<GameObject> Query(string className) =>
        Root is not { } top
            ? []
            : top.GameObject.GetComponentsInChildren<StyleClasses>(true)
                .Where(c => c.Has(className) && c.GameObject != top.GameObject)
                .Select(c => c.GameObject)
                .ToList();
}

/// <summary>The style classes of a layout element.</summary>
public sealed class StyleClasses : Component
{
    public List<string> classes = [];

    public bool Has(string className) => classes.Contains(className, StringComparer.Ordinal);
}
