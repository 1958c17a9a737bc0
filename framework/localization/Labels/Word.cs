namespace Veltrane.Localization.Internal;

/// <summary>One word of a label's text, in logical order, with its measured width.</summary>
public sealed class Word
{
    /// <summary>The line break between the lines of a paragraph.</summary>
    public static readonly Word NewLine = new() { isNewLine = true };

    public string rawLogicalString = string.Empty;
    public bool isNonWhitespace;
    public int advance;
    public bool isNewLine;
    public int maxHeight;

    /// <summary>Whether a space separated this word from the next one in the text.</summary>
    public bool appendSpace;

    public override string ToString() => isNewLine ? "\\n" : rawLogicalString;
}
