namespace Veltrane.Localization.Internal;

/// <summary>A label's text as words and line breaks, with its line count and the longest line and word.</summary>
public sealed class Paragraph
{
    public List<Word> words = new();
    public int lines;
    public int longestLineLength;
    public int longestWordLength;

    public void Clear()
    {
        words.Clear();
        lines = 0;
        longestLineLength = 0;
        longestWordLength = 0;
    }
}
