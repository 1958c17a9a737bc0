namespace Runtime.UI.Elements;

/// <summary>
/// Resolves an element's style: its type's defaults, then the type rules of every sheet that applies (the panel's
/// theme, then those of its ancestors from the top down, then its own), then the class rules of those sheets for
/// each class it carries, in sheet order, then its inline values.
/// </summary>
internal sealed class StyleResolver
{
    private readonly StyleValue?[] slots = new StyleValue?[StyleProperties.Count];
    private readonly List<StyleSheet> sheets = new();
    private readonly List<(int Sheet, StyleRule Rule)> classRules = new();

    /// <summary>Resolves <paramref name="e"/>; returns the changes as <see cref="ResolvedStyle.Assign"/> reports them.</summary>
    public int Resolve(VisualElement e, StyleSheet? theme)
    {
        Array.Clear(slots);
        e.Defaults?.ApplyTo(slots);
        Sheets(e, theme);
        foreach (var sheet in sheets)
            if (sheet.TypeRules(e.TypeName) is { } rules)
                for (var r = 0; r < rules.Count; r++)
                    rules[r].Values.ApplyTo(slots);
        classRules.Clear();
        var classes = e.ClassList;
        for (var c = 0; c < classes.Count; c++)
            for (var i = 0; i < sheets.Count; i++)
                if (sheets[i].ClassRules(classes[c]) is { } rules)
                    for (var r = 0; r < rules.Count; r++)
                        classRules.Add((i, rules[r]));
        if (classRules.Count > 1)
            classRules.Sort(static (a, b) => a.Sheet != b.Sheet ? a.Sheet.CompareTo(b.Sheet) : a.Rule.Order.CompareTo(b.Rule.Order));
        foreach (var (_, rule) in classRules)
            rule.Values.ApplyTo(slots);
        e.style.Values.ApplyTo(slots);
        return e.resolvedStyle.Assign(slots, e.parent?.resolvedStyle);
    }

    private void Sheets(VisualElement e, StyleSheet? theme)
    {
        sheets.Clear();
        for (var a = e; a is not null; a = a.parent)
            if (a.OwnSheets is { } own)
                for (var i = own.count - 1; i >= 0; i--)
                    sheets.Add(own[i]);
        if (theme is not null)
            sheets.Add(theme);
        sheets.Reverse();
    }
}
