namespace Vendors.Firebase;

public sealed class FirebaseRemoteConfigOptions
{
    /// <summary>The server that answers "POST /Firebase/RemoteConfig/Fetch" and ".../Listen"; without one a fetch fails at once and nothing listens.</summary>
    public Uri? ServerAddress { get; set; }

    /// <summary>The folder where the activated values are kept between runs; required.</summary>
    public string StorageFolder { get; set; } = "";

    /// <summary>The clock that bounds fetches, polls and retries; the caller's (the engine's), so a test controls it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Longest wait for the server's answer to a fetch; past it the fetch fails.</summary>
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest wait for one long poll of the listener; the server answers within 25 s, so past this the poll is lost and asked again.</summary>
    public TimeSpan ListenTimeout { get; set; } = TimeSpan.FromSeconds(40);

    /// <summary>The pause before the listener asks again after a failed poll (server down, bad answer).</summary>
    public TimeSpan ListenRetryDelay { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The HTTP handler (tests); a new one when null.</summary>
    public HttpMessageHandler? Handler { get; set; }
}
