using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Runtime.Scenes;
using Runtime.Storage;

namespace Runtime.Device;

/// <summary>
/// Facts about the device the game runs on. The device id is 128 random bits made on first use and kept in its
/// own file in the persistent-data root, so it survives restarts and clearing the preferences (a device login
/// must find the same account); it is an account credential for device login, so it is never logged.
/// </summary>
public sealed class DeviceInfo
{
    /// <summary>Preferences key under which earlier builds kept the device id; an id found there moves to its file.</summary>
    public const string DeviceIdKey = "Runtime.DeviceUniqueIdentifier";

    /// <summary>File of the device id in the persistent-data root.</summary>
    public const string DeviceIdFile = "device-id";

    private readonly Preferences preferences;
    private readonly Screen screen;
    private readonly Logging.EngineLog log;
    private string? deviceId;

    internal DeviceInfo(EngineOptions options, Preferences preferences, Screen screen, Logging.EngineLog log)
    {
        this.preferences = preferences;
        this.screen = screen;
        this.log = log;
        DeviceModel = options.DeviceModel ?? ReadModel();
        OperatingSystem = $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";
        SystemMemorySize = options.SystemMemorySize ?? ReadMemoryMegabytes();
        ProductName = options.ProductName;
        CompanyName = options.CompanyName;
        ApplicationIdentifier = options.ApplicationIdentifier;
        InstallerPackageName = options.InstallerPackageName ?? "";
        ApplicationVersion = options.ApplicationVersion ?? ReadVersion();
        InternetReachability = options.InternetReachability;
        LaunchLink = options.LaunchLink;
    }

    /// <summary>32 lower-case hex digits (128 random bits), the same on every run on this persistent-data folder.</summary>
    public string DeviceUniqueIdentifier => deviceId ??= LoadOrCreateId();

    public string DeviceModel { get; }

    /// <summary>The operating system's description and architecture.</summary>
    public string OperatingSystem { get; }

    /// <summary>Memory available to the process, in megabytes.</summary>
    public int SystemMemorySize { get; }

    public string ProductName { get; }

    public string CompanyName { get; }

    public string ApplicationVersion { get; }

    /// <summary>The package name a store knows the application by.</summary>
    public string ApplicationIdentifier { get; }

    /// <summary>The package of the store that installed the application; empty when none did.</summary>
    public string InstallerPackageName { get; }

    public int ScreenWidth => screen.Width;

    public int ScreenHeight => screen.Height;

    public Rect SafeArea => screen.SafeArea;

    /// <summary>As the host last measured it; tests set it to simulate going offline.</summary>
    public InternetReachability InternetReachability { get; set; }

    /// <summary>The link the application was started with, or null.</summary>
    public string? LaunchLink { get; }

    public override string ToString() => $"{DeviceModel}, {OperatingSystem}";

    private string LoadOrCreateId()
    {
        var storage = preferences.Storage;
        var file = storage.Path(StorageRoot.PersistentData, DeviceIdFile);
        var stored = storage.ReadText(file)?.Trim();
        if (IsId(stored))
            return stored!;
        if (stored is not null)
            log.Warning($"'{file.FullPath}' does not hold a device id; a new one is made.");
        var earlier = preferences.GetString(DeviceIdKey, "");
        var id = IsId(earlier) ? earlier : Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var saved = storage.WriteText(file, id);
        if (!saved.Ok)
            log.Error($"The new device id could not be kept; it will change on the next run. {saved.Error}");
        return id;
    }

    private static bool IsId(string? text) => text is { Length: 32 } && text.All(Uri.IsHexDigit);

    private static string ReadModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (System.OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0)
                    return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Falls through to the generic name.
        }
        return $"Desktop {RuntimeInformation.OSArchitecture}";
    }

    // The GC's figure is 0 until its first collection; /proc/meminfo has the machine's total on Linux.
    private static int ReadMemoryMegabytes()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        try
        {
            if (bytes <= 0 && System.OperatingSystem.IsLinux() && File.Exists("/proc/meminfo"))
            {
                var line = File.ReadLines("/proc/meminfo").FirstOrDefault(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
                if (line is not null && long.TryParse(line["MemTotal:".Length..].Trim().Split(' ')[0], out var kilobytes))
                    bytes = kilobytes * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unknown memory reads as 0.
        }
        return (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
            return informational.Split('+')[0];
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
