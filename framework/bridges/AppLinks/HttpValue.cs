namespace Veltrane.AppLinks;

/// <summary>One query pair; a segment without "=" has no key.</summary>
public sealed class HttpValue
{
    public HttpValue(string? key, string value)
    {
        Key = key;
        Value = value;
    }

    public string? Key { get; set; }

    public string Value { get; set; }
}
