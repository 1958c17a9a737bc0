/*
 * Keeps an element's own sheets in the order they were added, each once, and calls the owner's
 * SubtreeStyleChanged after a change that took effect. StyleResolver applies them in this order,
 * so among type rules, or among class rules, a later sheet overrides an earlier one.
 */
namespace Runtime.UI.Elements;

/// <summary>The style sheets an element brings for itself and everything below it (<c>element.styleSheets</c>).</summary>
public sealed class StyleSheetList
{
    private readonly VisualElement owner;
    private readonly List<StyleSheet> sheets = new();

    internal StyleSheetList(VisualElement owner) => this.owner = owner;

    public int count => sheets.Count;

    public StyleSheet this[int index] => sheets[index];

    public void Add(StyleSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        // Adding a sheet again does not move it: A, B, A leaves A, B.
        if (sheets.Contains(sheet))
            return;
        sheets.Add(sheet);
        owner.SubtreeStyleChanged();
    }

    public bool Remove(StyleSheet sheet)
    {
        if (!sheets.Remove(sheet))
            return false;
        owner.SubtreeStyleChanged();
        return true;
    }

    public void Clear()
    {
        if (sheets.Count == 0)
            return;
        sheets.Clear();
        owner.SubtreeStyleChanged();
    }

    public bool Contains(StyleSheet sheet) => sheets.Contains(sheet);
}
