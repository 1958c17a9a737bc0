using Veltrane.Platform;

namespace Veltrane.TesterGUI;

/// <summary>"Basic App Info": the device's and the build's facts as the engine reports them.</summary>
public sealed class BasicAppInfoFoldout : ITesterGUIFoldout
{
    /// <summary>This engine writes no log file: its log goes to the standard output.</summary>
    public const string NoLogFile = "none (the log goes to the standard output)";

    public string Name => "Basic App Info";

    public void FillContent(IElementFactory factory)
    {
        var engine = EngineBinding.Engine;
        var device = engine.Device;
        factory.AddLabel("Region :" + SystemLocaleProvider.RegionInfo.TwoLetterISORegionName);
        factory.AddLabel("System language :" + SystemLocaleProvider.CultureInfo.EnglishName);
        factory.AddLabel("Platform: " + PlatformInfo.CurrentPlatformName);
        if (!string.IsNullOrEmpty(device.InstallerPackageName))
            factory.AddLabel("Installer: " + device.InstallerPackageName);
        factory.AddLabel("Company name: " + device.CompanyName);
        factory.AddCopiableValue("Product Name", device.ProductName);
        factory.AddCopiableValue("Engine Version", EngineVersion);
        factory.AddCopiableValue("Operating System", device.OperatingSystem);
        factory.AddCopiableValue("Version:", device.ApplicationVersion);
        factory.AddCopiableValue("Persistent Data Path", engine.Storage.PersistentDataPath);
        factory.AddCopiableValue("Console log path", NoLogFile);
    }

    /// <summary>The version of the runtime's assembly.</summary>
    public static string EngineVersion => typeof(Runtime.Engine).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";
}
