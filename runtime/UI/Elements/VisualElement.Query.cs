namespace Runtime.UI.Elements;

public partial class VisualElement
{
    /// <summary>The first element of type T at or below this one (depth first, in child order) with the name and class when given.</summary>
    public T? Q<T>(string? name = null, string? className = null) where T : VisualElement
    {
        foreach (var match in Query<T>(name, className))
            return match;
        return null;
    }

    /// <summary>The first element at or below this one with the name (and class when given).</summary>
    public VisualElement? Q(string? name = null, string? className = null) => Q<VisualElement>(name, className);

    /// <summary>Every element of type T at or below this one (depth first, in child order) with the name and class when given.</summary>
    public IEnumerable<T> Query<T>(string? name = null, string? className = null) where T : VisualElement
    {
        var stack = new Stack<VisualElement>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (e is T match && (name is null || e.name == name) && (className is null || e.ClassListContains(className)))
                yield return match;
            var kids = e.HierarchyChildren;
            for (var i = kids.Count - 1; i >= 0; i--)
                stack.Push(kids[i]);
        }
    }
}
