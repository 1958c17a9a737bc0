namespace Tarvik.EventBus;

/// <summary>The inspector's snapshot of a collector: one entry per stored type and the total count.</summary>
[Serializable]
public sealed class EventCollectorSerializedData
{
    public int eventsCount;

    public List<EventSerializedData> eventsData = new();

    public void Fill(IReadOnlyDictionary<Type, int> countsByType)
    {
        Clear();
        foreach (var (type, count) in countsByType)
        {
            if (count == 0)
                continue;
            eventsData.Add(new EventSerializedData { eventName = type.Name, eventCount = count });
            eventsCount += count;
        }
    }

    public void Clear()
    {
        eventsData.Clear();
        eventsCount = 0;
    }
}

/// <summary>One stored event type: its short name and how many of it are stored.</summary>
[Serializable]
public sealed class EventSerializedData
{
    public string eventName = "";

    public int eventCount;
}
