using System.Globalization;
using System.Text.RegularExpressions;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Veltrane.Utility;

namespace Veltrane.BusinessLogic;

/// <summary>The last <see cref="HistoryLength"/> events of one tracker with their local times, for the tester console.</summary>
public sealed partial class EventHistory
{
    public const int HistoryLength = 20;

    private readonly object gate = new();
    private readonly string name;
    private readonly string formattedName;
    private readonly List<string> eventHistory = new();
    private readonly List<long> timeStamps = new();
    private int entriesRemoved;
    private int totalEvents;
    private Foldout? contentsFoldout;
    private IElementFactory? elementFactory;

    public EventHistory(string name)
    {
        this.name = name ?? "";
        formattedName = AddSpacesToClassName(this.name);
    }

    public string Name => name;

    public string FormattedName => formattedName;

    public int EntriesRemoved
    {
        get
        {
            lock (gate)
                return entriesRemoved;
        }
    }

    public int TotalEvents
    {
        get
        {
            lock (gate)
                return totalEvents;
        }
    }

    /// <summary>The kept texts, oldest first, with their local times.</summary>
    public IReadOnlyList<(DateTime Time, string Text)> Entries
    {
        get
        {
            lock (gate)
                return eventHistory.Select((text, i) => (new DateTime(timeStamps[i]), text)).ToArray();
        }
    }

    public static string AddSpacesToClassName(string name) => CapitalAfterFirst().Replace(name ?? "", " $1");

    public void AddToHistory(string eventToLog)
    {
        var now = EngineBinding.Clock.GetLocalNow().DateTime.Ticks;
        lock (gate)
        {
            eventHistory.Add(eventToLog ?? "");
            timeStamps.Add(now);
            totalEvents++;
            while (eventHistory.Count > HistoryLength)
            {
                eventHistory.RemoveAt(0);
                timeStamps.RemoveAt(0);
                entriesRemoved++;
            }
        }
        ThreadUtility.ExecuteOnMainThread(RebuildVisualElementContents);
    }

    /// <summary>
    /// Sends <paramref name="eventName"/> to a destination and records <paramref name="entry"/> (the name itself when
    /// none is given); without the destination's service (<paramref name="send"/> null) nothing is sent or recorded.
    /// </summary>
    public void Send(Action<string>? send, string eventName, string? entry = null)
    {
        if (send is null)
            return;
        send(eventName);
        AddToHistory(entry ?? eventName);
    }

    /// <summary>The console view: a sub-foldout titled with the tracker's name, filled now.</summary>
    public Foldout GetVisualElement(IElementFactory factory)
    {
        elementFactory = factory ?? throw new ArgumentNullException(nameof(factory));
        contentsFoldout = factory.GetSubFoldout(name);
        RebuildVisualElementContents();
        return contentsFoldout;
    }

    /// <summary>Stops writing into <paramref name="foldout"/> when it is the view built last (its console was hidden).</summary>
    public void DetachVisualElement(Foldout foldout)
    {
        if (contentsFoldout != foldout)
            return;
        contentsFoldout = null;
        elementFactory = null;
    }

    public void RebuildVisualElementContents()
    {
        if (contentsFoldout is not { } foldout || elementFactory is not { } factory)
            return;
        string[] texts;
        long[] times;
        int removed, total;
        lock (gate)
        {
            texts = eventHistory.ToArray();
            times = timeStamps.ToArray();
            removed = entriesRemoved;
            total = totalEvents;
        }
        foldout.text = formattedName + " Event Log" + (total > 0 ? " (" + total + ")" : "");
        foldout.Clear();
        if (removed > 0)
            foldout.Add(factory.GetLabel(string.Format(CultureInfo.CurrentCulture, "({0} earlier entries removed)", removed)));
        if (texts.Length == 0)
        {
            foldout.Add(factory.GetLabel("Nothing logged yet."));
            return;
        }
        for (var i = 0; i < texts.Length; i++)
            foldout.Add(factory.GetValueLabel(new DateTime(times[i]).ToString("yyyy-MM-dd  : HH:mm:ss", CultureInfo.InvariantCulture), texts[i], true));
    }

    [GeneratedRegex("(?<!^)([A-Z])")]
    private static partial Regex CapitalAfterFirst();
}
