using System.Globalization;
using Runtime.Rendering;
using Runtime.UI.Elements;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Styles;

namespace Veltrane.TesterGUI.Output;

/// <summary>The display switches shared by the console panel, its line handler and the console foldout.</summary>
public sealed class ConsoleLineHandlerConfiguration
{
    public ConsoleConfiguration settings = new();
    public bool enableColorFiltering;
    public bool dimNotColored = true;
    public float notColoredOpacity = 0.4f;
    public bool lineNumbers;
    public bool caseInsensitive;
    public bool invertFilter;

    /// <summary>Longer lines are cut; negative never cuts.</summary>
    public int maxMessageLen = 300;

    public bool useMessageZoom;
    public int zoomStart = 20;
    public int zoomLength = 200;
}

/// <summary>
/// Renders one entry as a console line: cut, zoomed or numbered at bind time (the stored entry stays whole), and
/// coloured by the first matching colour filter or by severity.
/// </summary>
public sealed class ConsoleLineHandler
{
    public const string Trimmed = " (log trimmed)";
    public const string ZoomOpen = "\u3016  ";
    public const string ZoomClose = " \u3017";

    public readonly ConsoleLineHandlerConfiguration settings;
    private MessageList buffer = new(0, 0);

    public ConsoleLineHandler(ConsoleLineHandlerConfiguration settings) => this.settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public MessageList Buffer => buffer;

    public void SetBuffer(MessageList list) => buffer = list ?? throw new ArgumentNullException(nameof(list));

    public VisualElement MakeItem() => new Label();

    public void BindItem(VisualElement item, int index)
    {
        if (index < 0 || index >= buffer.Count)
        {
            Log.ErrorFormat("requested index {0} is larger than {1}", index, buffer.Count);
            return;
        }
        var entry = buffer[index];
        if (item is not Label label)
            return;
        var text = LineText(entry);
        label.text = text;
        label.style.color = LineColor(entry);
    }

    /// <summary>What the line reads for an entry.</summary>
    public string LineText(ConsoleMessage entry)
    {
        var text = entry.message ?? "";
        if (settings.useMessageZoom)
        {
            var start = Math.Clamp(settings.zoomStart, 0, text.Length);
            var length = Math.Clamp(settings.zoomLength, 0, text.Length - start);
            text = ZoomOpen + text.Substring(start, length) + ZoomClose;
        }
        else if (settings.maxMessageLen >= 0 && text.Length > settings.maxMessageLen)
            text = text[..settings.maxMessageLen] + Trimmed;
        if (settings.lineNumbers)
            text = entry.sequenceNumber.ToString(CultureInfo.InvariantCulture) + " " + text;
        return text;
    }

    /// <summary>The first enabled colour filter found in the line (dimmed when none), or the severity's colour.</summary>
    public Color LineColor(ConsoleMessage entry)
    {
        if (settings.enableColorFiltering)
        {
            var text = Fold(entry.message ?? "");
            foreach (var filter in settings.settings?.colorFilters ?? [])
                if (filter is { enabled: true } && text.Contains(Fold(filter.filterString ?? ""), StringComparison.Ordinal))
                    return filter.color?.ToColor() ?? UIStyles.normalColor;
            return UIStyles.dimColor;
        }
        return entry.type switch
        {
            4 => UIStyles.exceptionColor,
            2 => UIStyles.warningColor,
            0 => UIStyles.errorColor,
            _ => UIStyles.normalColor,
        };
    }

    private string Fold(string text) => settings.caseInsensitive ? text.ToLowerInvariant() : text;
}
