namespace Server.Hosting;

/// <summary>Everything the server is started with.</summary>
public sealed class ServerOptions
{
    /// <summary>Where to listen. Plain http only on loopback; any other address needs https and a certificate.</summary>
    public List<string> Urls { get; set; } = new() { "http://127.0.0.1:5080" };

    /// <summary>The folder holding the database; created when missing.</summary>
    public string DataDirectory { get; set; } = "server-data";

    /// <summary>A PostgreSQL connection string ("Host=...;Database=...;Username=..."), for several instances sharing one
    /// database; null keeps the SQLite file in <see cref="DataDirectory"/>.</summary>
    public string? Database { get; set; }

    /// <summary>The folder holding "title-data/*.json"; found next to the program or above it when null.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Allows the "Debug..." functions, impersonation and the admin endpoints.</summary>
    public bool Debug { get; set; }

    /// <summary>The title every login and merge must name.</summary>
    public string TitleId { get; set; } = "HALV";

    public string? CertificatePath { get; set; }
    public string? CertificatePassword { get; set; }

    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>How long after a link conflict its caller may merge into the account that owns the identity.</summary>
    public TimeSpan MergeConflictWindow { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>How long download and upload addresses, and a pending upload, stay valid.</summary>
    public TimeSpan FileTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan AuthCodeLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Calls without a session (logins, the sign-in stand-in, file addresses, the date) that one client
    /// address may make in a burst, and how fast the allowance refills per second; large, since many players can
    /// share one address.</summary>
    public int ThrottleBurst { get; set; } = 4000;
    public int ThrottlePerSecond { get; set; } = 2000;

    /// <summary>Calls one player may make in a burst and per second with its session tickets (and, apart, with its entity
    /// tokens), however many sessions it holds; an eighth of the address allowance when not set.</summary>
    public int? SessionThrottleBurst { get; set; }
    public int? SessionThrottlePerSecond { get; set; }

    public int MaxJsonBodyBytes { get; set; } = 8 * 1024 * 1024;
    public int MaxFileBytes { get; set; } = 16 * 1024 * 1024;
    public int MaxUserDataValueLength { get; set; } = 300_000;
    public int MaxUserDataKeysPerUpdate { get; set; } = 64;

    /// <summary>The UTF-8 bytes of keys and values one player may keep in user data (the cloud save's 5 MB profile
    /// fits with room); GetUserData replies are bounded by it too.</summary>
    public long MaxUserDataBytes { get; set; } = 16 * 1024 * 1024;

    /// <summary>Entity files one player may keep, counting pending uploads, and their total size.</summary>
    public int MaxEntityFiles { get; set; } = 16;
    public long MaxEntityFileBytes { get; set; } = 32 * 1024 * 1024;

    /// <summary>A request body slower than this, after the grace period, is cut by Kestrel (408).</summary>
    public double MinRequestBodyBytesPerSecond { get; set; } = 240;
    public TimeSpan MinRequestBodyGracePeriod { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long an instance trusts its copy of what the database shares between instances (title data, the
    /// maintenance switch); a change made on this instance is seen at once.</summary>
    public TimeSpan SharedStateCacheLifetime { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>How long the function call log gathers entries before writing them as one batch; a crash loses
    /// about this much of the log (never player data).</summary>
    public TimeSpan CallLogInterval { get; set; } = TimeSpan.FromMilliseconds(50);

    /// <summary>The platform store's public key (PEM) that checks purchase receipts; without it and without the
    /// simulated store every validation is refused with "storeNotConfigured".</summary>
    public string? StorePublicKeyPath { get; set; }

    /// <summary>The simulated store's private key (PEM, made once when missing): the server then takes payments itself
    /// at "/Store/Purchase" and checks receipts with this key unless <see cref="StorePublicKeyPath"/> names another.
    /// Null (the default of a server started alone) leaves payments to the platform store: "/Store/Purchase" is 404.</summary>
    public string? SimulatedStoreKeyPath { get; set; }

    /// <summary>Accounts one client address may make in an hour.</summary>
    public int MaxNewAccountsPerHour { get; set; } = 30;

    /// <summary>Live sessions one player may hold; a login past it ends the oldest.</summary>
    public int MaxSessionsPerPlayer { get; set; } = 5;

    /// <summary>Logins of one player in a minute.</summary>
    public int MaxLoginsPerMinute { get; set; } = 10;

    /// <summary>Large replies (all of a player's user data, at a login or from GetUserData) one player may have
    /// in flight at once; a further one waits up to <see cref="LargeReplyWait"/>, then gets 429.</summary>
    public int MaxLargeRepliesPerPlayer { get; set; } = 2;

    public TimeSpan LargeReplyWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Entity file downloads of one player running at once; a further one gets 429.</summary>
    public int MaxDownloadsPerPlayer { get; set; } = 4;

    /// <summary>How long the cloud-function call log keeps its entries.</summary>
    public TimeSpan CallLogRetention { get; set; } = TimeSpan.FromDays(7);

    /// <summary>How often the sweeper removes what has outlived its time (call log entries, expired matches and
    /// sessions); never in a call's path.</summary>
    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Changes the shipped title data (key to text) after it is loaded and before it is checked: for runs whose
    /// game time passes faster than the server's clock (tests of whole matches) and for benchmarks.</summary>
    public Action<Dictionary<string, string>>? AdjustTitleData { get; set; }

    /// <summary>Starts with the maintenance switch on, answering this code (1295 or 1191) to every call.</summary>
    public int? MaintenanceErrorCode { get; set; }
}
