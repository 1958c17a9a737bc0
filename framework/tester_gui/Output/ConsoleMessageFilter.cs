namespace Veltrane.TesterGUI.Output;

/// <summary>The text filter of the console: an entry passes when it holds one of the strings (inverted: none of them).</summary>
public sealed class ConsoleMessageFilter
{
    public List<string> filterStrings = new();
    public bool ignoreCase;
    public bool invert;

    public bool ShouldDisplayMessage(ConsoleMessage message)
    {
        var text = message?.message ?? "";
        if (ignoreCase)
            text = text.ToLowerInvariant();
        foreach (var filter in filterStrings)
        {
            if (string.IsNullOrEmpty(filter))
                continue;
            if (text.Contains(filter, StringComparison.Ordinal))
                return !invert;
        }
        return invert;
    }

    public void SetFilters(IEnumerable<string> newFilters, bool invertFilter)
    {
        filterStrings = newFilters?.ToList() ?? new List<string>();
        invert = invertFilter;
    }
}
