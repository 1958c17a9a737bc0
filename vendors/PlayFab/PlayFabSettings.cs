namespace Vendors.PlayFab;

/// <summary>Settings of one client: where the service is, which title it logs in to, and how long a call may take.</summary>
public sealed class PlayFabSettings
{
    /// <summary>Filled into every login request whose own title id is empty.</summary>
    public string TitleId { get; set; } = "";

    /// <summary>Base address of the service; operations are posted to paths under it.</summary>
    public Uri? ServerAddress { get; set; }

    /// <summary>The longest any one call may take before it fails with a connection error.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>Kept for the game, which switches it off around a login into a second context; this client collects no focus time.</summary>
    public bool DisableFocusTimeCollection { get; set; }

    /// <summary>The largest reply body the client reads; larger replies fail as connection errors.</summary>
    public int MaxReplyBytes { get; set; } = 64 * 1024 * 1024;
}
