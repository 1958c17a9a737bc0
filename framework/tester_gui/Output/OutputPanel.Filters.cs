/*
 * Applies the text filter and decides which list the console shows. SetFilters stores the strings
 * and calls SetFilterEnabled, which rebuilds the filtered list and hands it to the view, or
 * returns to the full one. The live feed and an opened file each have their own full and filtered
 * list, and liveFeed picks the pair.
 */
using System.Globalization;

namespace Veltrane.TesterGUI.Output;

public sealed partial class OutputPanel
{
    /// <summary>Applies text filter strings (lower-cased, empty ones dropped, when comparing case-insensitively).</summary>
    public void SetFilters(List<string> filters, bool inverted)
    {
        var strings = filters ?? new List<string>();
        // The message filter lowers the entry's text but not the filter strings, so an unlowered
        // "Error" could not match.
        if (lineConfig.caseInsensitive)
            strings = strings.Where(f => !string.IsNullOrEmpty(f)).Select(f => f.ToLowerInvariant()).ToList();
        filter.SetFilters(strings, inverted);
        SetFilterEnabled(strings.Count > 0);
    }

    public void SetFilterEnabled(bool value)
    {
        filtersEnabled = value;
        // Must precede the rebuild below, which reads this flag for each entry.
        filter.ignoreCase = lineConfig.caseInsensitive;
        if (!value)
        {
            DisplayStatusViaService("Filters disabled. ");
            SetListView(liveFeed ? allMessages : fileMessages);
            return;
        }
        if (liveFeed)
        {
            FilterIncomingMessages();
            SetListView(filteredMessages);
        }
        else
        {
            FilterFileMessages();
            SetListView(filteredFileMessages);
        }
        DisplayStatusViaService(string.Format(CultureInfo.InvariantCulture, "Filtered {0} vs {1} ({2})",
            filteredMessages.Count, allMessages.Count, string.Join(", ", filter.filterStrings)));
    }

    /// <summary>Rebuilds the filtered live list from the full one; new entries join it as they arrive.</summary>
    public void FilterIncomingMessages() => Rebuild(filteredMessages, allMessages);

    public void FilterFileMessages() => Rebuild(filteredFileMessages, fileMessages);

    private void Rebuild(MessageList target, MessageList source)
    {
        target.Clear();
        // Iterates over a copy, so a change to the source during the loop does not break the
        // enumeration.
        foreach (var entry in source.list.ToArray())
            if (filter.ShouldDisplayMessage(entry))
                target.Add(entry);
    }
}
