namespace Veltrane.AppLinks;

/// <summary>
/// A link parsed into its host, text, query and query tree. A query pair the tree refuses (a repeated key, the
/// key-less pair of a trailing "&amp;") ends the tree there: the pairs before it stay, so
/// "?openPage=bp&amp;openPage=events" gives openPage = bp.
/// </summary>
public sealed class AppLink : IAppLink
{
    /// <summary>Parses <paramref name="link"/> as an absolute URI; <see cref="UriFormatException"/> when it is none.</summary>
    public AppLink(string link)
        : this(new Uri(link ?? throw new ArgumentNullException(nameof(link)), UriKind.Absolute), link)
    {
    }

    public AppLink(Uri uri)
        : this(uri, uri.OriginalString)
    {
    }

    private AppLink(Uri uri, string text)
    {
        if (!uri.IsAbsoluteUri)
            throw new UriFormatException($"The app link '{text}' is not an absolute URI.");
        Domain = uri.Host;
        FullPath = text;
        RawQuery = uri.Query;
        ParsedQuery = new PropertyTree();
        foreach (var pair in HttpUtility.ParseQueryString(RawQuery))
        {
            try
            {
                if (pair.Key is null || ParsedQuery.ContainsKey(pair.Key) || ParsedQuery.AddProperty(pair.Key, pair.Value) is null)
                    break;
            }
            catch (ArgumentException)
            {
                break;
            }
        }
    }

    public string Domain { get; }

    public string FullPath { get; }

    public string RawQuery { get; }

    public PropertyTree ParsedQuery { get; }

    public override string ToString() => FullPath;
}
