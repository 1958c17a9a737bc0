namespace Veltrane.AppLinks;

public static class HttpUtility
{
    /// <summary>The pairs of <paramref name="query"/>, one leading "?" removed, percent-decoded.</summary>
    public static HttpValueCollection ParseQueryString(string query)
    {
        ArgumentNullException.ThrowIfNull(query);
        return new HttpValueCollection(query.StartsWith('?') ? query[1..] : query, urlencoded: true);
    }
}
