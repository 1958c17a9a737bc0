using Runtime.Content;
using Runtime.Rendering;
using Veltrane.Platform;
using Veltrane.TesterGUI.Launcher;

namespace Veltrane.TesterGUI.Configuration;

/// <summary>When the console's sections are filled.</summary>
public enum FillContentMoment
{
    OnFoldoutFirstExpanded = 0,
    OnTesterGUIOpened = 1,
}

/// <summary>What the remote flag "testergui_enabled" says.</summary>
public enum RemoteFlagState
{
    Unspecified = 0,
    Enabled = 1,
    Disabled = 2,
}

/// <summary>The console's parts of the node, read-only.</summary>
public interface IConfigProvider
{
    DisplayConfiguration DisplayConfiguration { get; }

    FPSCounterSettings FPSCounterSettings { get; }

    GeneralConfiguration GeneralConfiguration { get; }

    LauncherConfiguration LauncherConfiguration { get; }

    ConsoleConfiguration ConsoleConfiguration { get; }

    FoldoutVisibility EnabledStatusConfiguration { get; }

    FPSCounterSettings FpsCounterSettings { get; }
}

/// <summary>
/// The node "TesterGUIConfigNode": the console's general switches, the launcher's gesture, the display, console,
/// frame-rate counter and section-visibility settings, and the remote enable check.
/// </summary>
[Serializable]
[RegisteredType]
public class TesterGUIConfigNode : ConfigNode, IConfigProvider
{
    public const string ConfigKey = "TesterGUIConfigNode";
    public const string VisibilityPrefsKey = "TesterGUIVisibilityKey";

    public GeneralConfiguration generalConfiguration = new();
    public LauncherConfiguration launcherConfiguration = new();
    public DisplayConfiguration displayConfiguration = new();
    public ConsoleConfiguration console = new();
    public FPSCounterSettings fpsCounterSettings = new();
    public FoldoutVisibility enabledStatusConfiguration = new();

    [NonSerialized]
    private FirebaseRemoteEnableCheck? firebaseChecker;

    public override string Key => ConfigKey;

    public DisplayConfiguration DisplayConfiguration => displayConfiguration;

    public FPSCounterSettings FPSCounterSettings => fpsCounterSettings;

    public GeneralConfiguration GeneralConfiguration => generalConfiguration;

    public LauncherConfiguration LauncherConfiguration => launcherConfiguration;

    public ConsoleConfiguration ConsoleConfiguration => console;

    public FoldoutVisibility EnabledStatusConfiguration => enabledStatusConfiguration;

    public FPSCounterSettings FpsCounterSettings => fpsCounterSettings;

    /// <summary>Raised when the remote check switched on a console the configuration had switched off.</summary>
    public event Action? SwitchedOnRemotely;

    /// <summary>The console was open at the end of the last run (and the node says to remember it).</summary>
    public bool SavedState
    {
        get
        {
            var prefs = EngineBinding.Preferences;
            return generalConfiguration.rememberStateBetweenSessions && prefs.HasKey(VisibilityPrefsKey)
                && int.TryParse(prefs.GetString(VisibilityPrefsKey), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var stored)
                && stored == 1;
        }
    }

    public bool ShouldShowOnStart => !generalConfiguration.disableTesterGUI && (generalConfiguration.showOnStartup || SavedState);

    /// <summary>
    /// Lets the remote flag switch the console on or off. A failed fetch fails the returned task; its callers log it.
    /// </summary>
    public async Task<RemoteFlagState> UpdateRemoteConfigAsync()
    {
        if (!generalConfiguration.useFirebaseRemoteConfig)
            return RemoteFlagState.Unspecified;
        firebaseChecker ??= new FirebaseRemoteEnableCheck();
        var state = await firebaseChecker.CheckIfRemoteDisabled();
        switch (state)
        {
            case RemoteFlagState.Enabled:
                var wasOff = generalConfiguration.disableTesterGUI;
                generalConfiguration.disableTesterGUI = false;
                if (wasOff)
                    SwitchedOnRemotely?.Invoke();
                break;
            case RemoteFlagState.Disabled:
                generalConfiguration.disableTesterGUI = true;
                break;
        }
        return state;
    }
}

[Serializable]
public class GeneralConfiguration
{
    public bool showOnStartup;

    /// <summary>The global off switch: no gesture, no opening at start, no capture of the log.</summary>
    public bool disableTesterGUI;

    public bool rememberStateBetweenSessions = true;
    public FillContentMoment fillContentMoment = FillContentMoment.OnFoldoutFirstExpanded;

    /// <summary>Let the remote flag enable or disable the console.</summary>
    public bool useFirebaseRemoteConfig = true;
}

[Serializable]
public class DisplayConfiguration
{
    public float sortingOrder = 100f;
    public string panelSettingsFileName = "TesterGUI_PanelSettings";
    public string layoutFileName = "TesterGUI_Layout";
    public bool showAutoScrollOnMain = true;

    /// <summary>Alpha of the console's background, 0 to 1.</summary>
    public float backgroundOpacity = 0.7f;
}

[Serializable]
public class ConsoleConfiguration
{
    public bool showConsole = true;

    /// <summary>Capacity of the console's message lists; below 1 they never trim.</summary>
    public int bufferLength = 3000;

    /// <summary>How many of the oldest messages one trim removes.</summary>
    public int bufferRemoveChunk = 100;

    /// <summary>Longer lines are shown cut to this length; a negative value never cuts.</summary>
    public int maxMessageLen = 300;

    public List<ColorFilterConfiguration> colorFilters =
    [
        new("VelsdkSelector", new ConfigColor(0.2f, 0.7f, 0.2f, 1f), false),
        new("Advertisements", new ConfigColor(0.6f, 0.4f, 0.8f, 1f), false),
        new("Engine", new ConfigColor(0.8f, 0.2f, 0.7f, 1f), false),
        new("CrossPromotion", new ConfigColor(0.6f, 0.4f, 0.4f, 1f), false),
        new("the", new ConfigColor(0.6f, 0.7f, 0.4f, 1f), false),
    ];

    public List<string> predefinedFilters = ["VelsdkSelector", "Advertisements", "CrossPromotion", "Engine", "error"];
}

/// <summary>A colour as the configuration writes it (red, green, blue, alpha, 0 to 1).</summary>
[Serializable]
public class ConfigColor
{
    public float r;
    public float g;
    public float b;
    public float a = 1f;

    public ConfigColor()
    {
    }

    public ConfigColor(float r, float g, float b, float a) => (this.r, this.g, this.b, this.a) = (r, g, b, a);

    public Color ToColor() => new(r, g, b, a);
}

/// <summary>A text that colours the console lines holding it.</summary>
[Serializable]
public class ColorFilterConfiguration
{
    public string filterString = "VelsdkSelector";
    public ConfigColor color = new(0f, 1f, 0f, 1f);

    [DontSerializeToConfig]
    public bool enabled = true;

    public ColorFilterConfiguration()
    {
    }

    public ColorFilterConfiguration(string filterString, ConfigColor color, bool enabled)
    {
        this.filterString = filterString;
        this.color = color;
        this.enabled = enabled;
    }
}

/// <summary>An 8-bit RGBA colour of the frame-rate graph.</summary>
[Serializable]
public class ByteColor
{
    public byte r;
    public byte g;
    public byte b;
    public byte a = 255;

    public ByteColor()
    {
    }

    /// <summary>Each channel clamped to 0..1, times 255 in single precision, halves rounded to even.</summary>
    public ByteColor(float r, float g, float b, float a)
    {
        this.r = ToByte(r);
        this.g = ToByte(g);
        this.b = ToByte(b);
        this.a = ToByte(a);
    }

    public Pixel ToPixel() => new(r, g, b, a);

    public static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);
}

/// <summary>A rectangle in fractions of the screen.</summary>
[Serializable]
public class NormalizedRect
{
    public float x;
    public float y;
    public float width;
    public float height;

    public NormalizedRect()
    {
    }

    public NormalizedRect(float x, float y, float width, float height) => (this.x, this.y, this.width, this.height) = (x, y, width, height);
}

[Serializable]
public class FPSCounterSettings
{
    public bool captureInTheBackground = true;

    /// <summary>Samples kept and pixel columns of the graph; at least 16.</summary>
    public int sampleCount = 240;

    public int textureHeight = 40;
    public ByteColor plotColor = new(0f, 1f, 0f, 1f);
    public ByteColor guidesColor = new(0.2f, 0.7f, 0.7f, 0.5f);
    public ByteColor bgColor = new(0.12f, 0.4f, 0.3f, 0.6f);
    public ByteColor bgColorAlt = new(0.4f, 0.5f, 0.5f, 0.6f);
    public ByteColor markerColor = new(0.9f, 0.2f, 0.2f, 1f);
    public NormalizedRect initialRectNormalized = new(0.01f, 0.01f, 0.98f, 0.2f);
    public int fontSize = 20;

    /// <summary>0.3 to 1.</summary>
    public float opacity = 0.6f;

    /// <summary>Seconds of unscaled time between redraws of the graph.</summary>
    public float textureRefreshInterval = 0.1f;
}

/// <summary>Which sections the console shows beyond their classes' defaults.</summary>
[Serializable]
public class FoldoutVisibility
{
    public List<FoldoutVisibilityPreference> foldoutStatus = [];

    /// <summary>
    /// The first entry whose name is the type's simple name decides; without one, the type's
    /// <see cref="DefaultVisibilityAttribute"/>; without that, the section is shown.
    /// </summary>
    public bool ShouldDisplayFoldout(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var entry in foldoutStatus)
            if (entry is not null && entry.foldoutName == type.Name)
                return entry.enabled;
        return GetDefaultEnabledStatus(type);
    }

    public static bool GetDefaultEnabledStatus(Type type) =>
        (Attribute.GetCustomAttribute(type, typeof(DefaultVisibilityAttribute), inherit: true) as DefaultVisibilityAttribute)?.enabledByDefault ?? true;
}

[Serializable]
public class FoldoutVisibilityPreference
{
    public string foldoutType = "";
    public string foldoutName = "";
    public bool enabled;
    public bool enabledByDefault;
}
