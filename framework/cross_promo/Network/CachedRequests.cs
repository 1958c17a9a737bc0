namespace Veltrane.CrossPromo;

/// <summary>A handler's GET addresses that failed for want of a connection, to be sent again; at most 15.</summary>
public sealed class CachedRequests
{
    public const int Size = 15;

    private readonly List<string> requests = new(Size);

    public int Count => requests.Count;

    public void AddRequest(string url)
    {
        if (requests.Count < Size && !requests.Contains(url))
            requests.Add(url);
    }

    public string? ConsumeRequest()
    {
        if (requests.Count == 0)
            return null;
        var first = requests[0];
        requests.RemoveAt(0);
        return first;
    }
}
