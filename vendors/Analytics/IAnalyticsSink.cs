namespace Vendors.Analytics;

/// <summary>Where the stand-in SDK delivers what it is told: a file of JSON lines, or memory in tests.</summary>
public interface IAnalyticsSink
{
    void Write(AnalyticsRecord record);
}

/// <summary>Keeps every record in order; safe to read while another thread writes.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> records = new();

    public IReadOnlyList<AnalyticsRecord> Records
    {
        get
        {
            lock (records)
                return records.ToArray();
        }
    }

    public void Write(AnalyticsRecord record)
    {
        lock (records)
            records.Add(record);
    }

    public void Clear()
    {
        lock (records)
            records.Clear();
    }
}
