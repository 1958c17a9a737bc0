namespace Runtime;

/// <summary>How an engine is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the engine's random generator.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// The clock for real time, delays and time-outs. Null gives a manual clock that frames advance by their
    /// delta (headless and tests), or the wall clock when <see cref="Headless"/> is false.
    /// </summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>No window, no GPU, no sound device.</summary>
    public bool Headless { get; init; } = true;

    public string FirstSceneName { get; init; } = "Main";

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public float ScreenDpi { get; init; } = 96f;

    /// <summary>Echo the engine log to the console.</summary>
    public bool EchoLog { get; init; }

    /// <summary>The allow-list of types content and data may name; null makes one holding the runtime's types.</summary>
    public Content.TypeRegistry? Types { get; init; }

    /// <summary>Where content comes from; null reads the folder <see cref="ContentRoot"/>.</summary>
    public Content.IContentSource? ContentSource { get; init; }

    /// <summary>The content folder; null looks for a "content" folder holding README.md above the application's base
    /// directory, then above the current directory.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The per-user writable folder (preferences, saves); null is the local application-data folder of
    /// <see cref="ProductName"/>. Tests give each engine a temporary folder.</summary>
    public string? PersistentDataRoot { get; init; }

    /// <summary>The application's data folder; null is the application's base directory.</summary>
    public string? DataRoot { get; init; }

    /// <summary>The temporary cache folder; null is a folder of <see cref="ProductName"/> in the system's temp folder.</summary>
    public string? TemporaryCacheRoot { get; init; }

    /// <summary>The file-system seam storage writes through; tests pass a <see cref="Storage.FailingFileSystem"/>.</summary>
    public Storage.IFileSystem? FileSystem { get; init; }

    public string ProductName { get; init; } = "Halvessa";

    /// <summary>The company the application is published under.</summary>
    public string CompanyName { get; init; } = "Halvessa";

    /// <summary>The application's identifier (the package name a store knows it by).</summary>
    public string ApplicationIdentifier { get; init; } = "com.nembrik.halvessa";

    /// <summary>The package of the store that installed the application; empty on the desktop (tests set one).</summary>
    public string InstallerPackageName { get; init; } = "";

    /// <summary>The application version; null reads the entry assembly's version.</summary>
    public string? ApplicationVersion { get; init; }

    /// <summary>The device model; null reads the machine's product name.</summary>
    public string? DeviceModel { get; init; }

    /// <summary>The system memory in megabytes; null reads the machine's.</summary>
    public int? SystemMemorySize { get; init; }

    /// <summary>The internet reachability the engine starts with.</summary>
    public Device.InternetReachability InternetReachability { get; init; } = Device.InternetReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The link the application was started with (a device's launch intent), or null.</summary>
    public string? LaunchLink { get; init; }
}
