/*
 * Applies each styling shortcut to a fresh element and compares a text picture of its inline style
 * with an expected string. A row of Operations pairs a shortcut with the text Describe should
 * give, so a listed property set by mistake fails the row just as a missing one does. The theory
 * chooses the element to act on from the operation's name, and a separate fact covers calls made
 * on a null parent.
 */
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.Utility;
using ElementLabel = Runtime.UI.Elements.Label;

namespace Framework.Tests.Utility;

/// <summary>The styling shortcuts set the inline values the debug panels rely on; no engine is needed for that.</summary>
[ParallelSafe]
public sealed class UIElementExtensionsTests
{
    private static readonly Color Bubble = new(0.35f, 0.35f, 0.35f, 0.35f);

    private static string Describe(VisualElement e)
    {
        var s = e.style;
        // A null prints as nothing, so four unset sides give "(, , , )" and are filtered out with
        // the plain nulls. A group with some sides set stays: padding on right and left alone
        // prints as "(, 4, , 4)".
        return string.Join(" ", new (string Name, object? Value)[]
        {
            ("font", s.fontSize), ("opacity", s.opacity), ("color", s.color), ("bg", s.backgroundColor), ("overflow", s.overflow),
            ("height", s.height),
            ("radius", (s.borderTopLeftRadius, s.borderTopRightRadius, s.borderBottomLeftRadius, s.borderBottomRightRadius)),
            ("padding", (s.paddingTop, s.paddingRight, s.paddingBottom, s.paddingLeft)),
            ("margin", (s.marginTop, s.marginRight, s.marginBottom, s.marginLeft)),
            ("border", (s.borderTopWidth, s.borderRightWidth, s.borderBottomWidth, s.borderLeftWidth)),
            ("borderColor", (s.borderTopColor, s.borderRightColor, s.borderBottomColor, s.borderLeftColor)),
        }.Where(p => p.Value is not null && p.Value.ToString() != "(, , , )").Select(p => $"{p.Name}={p.Value}"));
    }

    /// <summary>
    /// Expected text must follow the order of the array in Describe. The name is more than a label:
    /// the prefix "Add" makes the theory pass the container, while other rows get a label, which is
    /// what the casts to ElementLabel rely on.
    /// </summary>
    public static TheoryData<string, Func<VisualElement, VisualElement>, string> Operations => new()
    {
        { "SetFontSize", e => ((ElementLabel)e).SetFontSize(13), "font=13" },
        { "SetOpacity", e => e.SetOpacity(0.4f), "opacity=0.4" },
        { "SetColor", e => ((ElementLabel)e).SetColor(Color.Red), $"color={Color.Red}" },
        { "SetBorderRadius", e => e.SetBorderRadius(3), "radius=(3, 3, 3, 3)" },
        { "SetPadding", e => e.SetPadding(6), "padding=(6, 6, 6, 6)" },
        { "SetMargin", e => e.SetMargin(2), "margin=(2, 2, 2, 2)" },
        { "SetBorder", e => e.SetBorder(1), "border=(1, 1, 1, 1)" },
        { "SetBorderWidth", e => e.SetBorderWidth(2), "border=(2, 2, 2, 2)" },
        { "SetBorderColor", e => e.SetBorderColor(Color.Blue), $"borderColor=({Color.Blue}, {Color.Blue}, {Color.Blue}, {Color.Blue})" },
        { "MakeElementBubble", e => e.MakeElementBubble(), $"bg={Bubble} overflow=Hidden radius=(5, 5, 5, 5) padding=(5, 4, 5, 4) margin=(5, 5, 5, 5)" },
        { "AddLabel", e => e.AddLabel("x"), "" },
        { "AddLabelSmall", e => e.AddLabelSmall("x"), "font=10 opacity=0.65 padding=(, 4, , 4)" },
        { "AddLabelHeader", e => e.AddLabelHeader("x"), "font=16" },
        { "AddSpace", e => e.AddSpace(12), "height=12px" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_shortcut_sets_the_values_of_its_row_and_returns_its_element(string operation, Func<VisualElement, VisualElement> apply, string expected)
    {
        var content = new VisualElement();
        var given = new ElementLabel("given");
        content.Add(given);
        var result = apply(operation.StartsWith("Add", StringComparison.Ordinal) ? content : given);
        Assert.Equal(expected, Describe(result));
        if (operation.StartsWith("Add", StringComparison.Ordinal))
        {
            // Made new and appended after what was there.
            Assert.Same(result, content[1]);
            if (result is ElementLabel label)
                Assert.Equal("x", label.text);
        }
        else
        {
            Assert.Same(given, result);
        }
    }

    [Fact]
    public void Adding_without_content_still_makes_the_element()
    {
        // The calls below work on null because an extension method receives its target as an
        // ordinary argument. The element is still made and styled, but has no parent.
        VisualElement? none = null;
        var label = none.AddLabelSmall("alone");
        Assert.Null(label.parent);
        Assert.Equal(10f, label.style.fontSize);
        Assert.Null(none.AddSpace(4).parent);
    }
}
