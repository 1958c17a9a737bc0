using System.Globalization;
using Veltrane.Platform;

namespace Veltrane;

/// <summary>
/// The platform the build was made for, read once from the text resource "Core/BuildDefines/platformInfo" written
/// at build time. (Named PlatformInfo because the namespace Veltrane.Platform holds the platform layer.)
/// </summary>
public static class PlatformInfo
{
    public const int MissingPlatformFile = -2;
    public const int Unknown = 0;
    public const int iOS = 1;
    public const int tvOS = 2;
    public const int Android = 3;
    public const int Amazon = 4;
    public const int Windows = 5;
    public const int WSAPlayer = 5;
    public const int macOS = 7;
    public const int WindowsStandalone = 8;
    public const int Linux = 9;
    public const int WebGL = 10;
    public const int SamsungTV = 11;
    public const int Switch = 12;
    public const int DedicatedServer = 13;
    public const int PS4 = 14;
    public const int PS5 = 15;
    public const int XboxOne = 16;
    public const int XboxSeries = 17;

    public const string CoreResourcesPath = "Assets/Core/Resources/";
    public const string PlatformFileResourcePath = "Core/BuildDefines/platformInfo";

    public static readonly IReadOnlyList<int> AllPlatforms = [1, 2, 4, 3, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17];

    private static int current = -1;

    /// <summary>The build's platform; a missing file gives -2 and is looked for again at the next read.</summary>
    public static int Current
    {
        get
        {
            if (Volatile.Read(ref current) < 0)
                ReloadCurrentPlatformFile();
            return Volatile.Read(ref current);
        }
    }

    public static string CurrentPlatformName => GetPlatformName(Current);

    public static string GetPlatformName(int value) => value switch
    {
        1 => "iOS",
        2 => "tvOS",
        3 => "Android",
        4 => "Amazon",
        5 => "WSAPlayer",
        7 => "macOS",
        8 => "WindowsStandalone",
        9 => "Linux",
        10 => "WebGL",
        11 => "SamsungTV",
        12 => "Nintendo Switch",
        13 => "Dedicated Server",
        14 => "PS4",
        15 => "PS5",
        16 => "XboxOne",
        17 => "XboxSeries",
        _ => "Unknown",
    };

    public static void ReloadCurrentPlatformFile() => Volatile.Write(ref current, ReadPlatformFile());

    /// <summary>-2 without the resource; the decimal number it holds, or 0 when it holds none.</summary>
    public static int ReadPlatformFile()
    {
        var text = EngineBinding.Engine.Resources.ReadText(PlatformFileResourcePath);
        if (text is null)
            return MissingPlatformFile;
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : Unknown;
    }
}
