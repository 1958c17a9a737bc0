using System.Numerics;

namespace Runtime.UI.Elements;

/// <summary>An element that shows a text (rich text on), drawn by a canvas label inside its content box.</summary>
public class TextElement : VisualElement
{
    private string value = "";

    public virtual string text
    {
        get => value;
        set
        {
            value ??= "";
            if (value == this.value)
                return;
            this.value = value;
            View?.MarkVisualsDirty();
            MarkLayoutDirty();
        }
    }

    internal override string TypeName => nameof(TextElement);

    /// <summary>Whether code points the font lacks are drawn from glyph pictures (not in an editable field).</summary>
    internal virtual bool SubstitutesGlyphs => true;

    /// <summary>The text's size through the canvas label: its natural width, and its height wrapped at the width given.</summary>
    internal override Vector2? MeasureContent(float? innerWidth, float? innerHeight)
    {
        if (View is not { } view)
            return null;
        return view.Text.PreferredSizeAt(innerWidth);
    }
}
