namespace Veltrane.Plugins.Social;

/// <summary>The Graph API's methods, passed to the SDK value for value.</summary>
public enum HttpMethod
{
    Get = 0,
    Post = 1,
    Delete = 2,
}
