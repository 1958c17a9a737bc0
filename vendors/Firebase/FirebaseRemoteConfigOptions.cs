namespace Vendors.Firebase;

public sealed class FirebaseRemoteConfigOptions
{
    /// <summary>The server that answers "POST /Firebase/RemoteConfig/Fetch"; a fetch without one fails at once.</summary>
    public Uri? ServerAddress { get; set; }

    /// <summary>The folder where the activated values are kept between runs; required.</summary>
    public string StorageFolder { get; set; } = "";

    /// <summary>The clock that bounds a fetch; the caller's (the engine's), so a test controls it.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Longest wait for the server; past it the fetch fails.</summary>
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The HTTP handler (tests); a new one when null.</summary>
    public HttpMessageHandler? Handler { get; set; }
}
