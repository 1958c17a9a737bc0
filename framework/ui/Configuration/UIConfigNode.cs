/*
 * Holds the UI settings and repairs nodes loaded with missing or outdated values. Validate
 * guarantees a main canvas under its fixed name, which canvas lookup relies on, and UpgradeVersion
 * carries version 1 template paths into the preloaded list once. CanvasUtility reads the layer,
 * camera depth, canvas and safe-area values from here.
 */
using System.Numerics;
using Runtime.Input;

namespace Veltrane.UI.Configuration;

/// <summary>The configuration node "UI": canvases, camera, predefined windows, safe area and back key.</summary>
[Serializable]
public class UIConfigNode : ConfigNode, IVersionedConfigNode
{
    public const string ConfigKey = "UI";
    public const int CurrentVersion = 2;

    public List<CanvasConfiguration> alternativeCanvases = [];
    /// <summary>
    /// Starts at 1, so a newly constructed node still counts as not upgraded.
    /// </summary>
    public int version = 1;
    public int cameraDepth = 10;
    public PredefinedWindowsConfiguration predefinedWindowsConfiguration = new();
    public bool disableInactiveCanvas;
    public bool enableBack = true;
    public bool enableBackWithSystemButton = true;
    public bool enableCameraMsaa;
    public bool forceHorizontalBottomOffsetInEditor;
    public Vector3 instantiateAtPosition;
    public StateEvent lookForNewWindowsEvent = StateEvent.StateChange;
    public CanvasConfiguration mainCanvas = new() { name = MainCanvasName };
    public int orderInLayerRelativeDistance = 10;
    public bool resetWindowPositionAtInit = true;
    /// <summary>
    /// Bottom inset in reference units, applied only in CanvasConfiguration mode, to canvases wider
    /// than tall, on the device models listed below.
    /// </summary>
    public float safeAreaHorizontalBottomOffset = 134;
    public List<string> safeAreaHorizontalBottomOffsetDevices = ["iPhone10,3", "iPhone10,6", "iPhone11,2", "iPhone11,4", "iPhone11,6", "iPhone11,8"];
    public SafeAreaMode safeAreaMode = SafeAreaMode.CanvasConfiguration;
    /// <summary>
    /// Largest single inset in reference units; below 1 there is no limit.
    /// </summary>
    public int maximumCanvasSafeAreaOffset;
    public bool alwaysUseCanvasConfigurationModeInEditor;
    /// <summary>
    /// Share of the surplus length given to the top or left; the rest goes to the bottom or right.
    /// </summary>
    public float safeAreaProportions = 0.5f;
    public bool matchShorterDimensionForSafeArea;
    public float safeAreaTriggerThreshold = 0.001f;
    public KeyCode standaloneBackKeyCode = KeyCode.Escape;
    public int inputSystemBackKeyCode = 60;
    /// <summary>
    /// A layer index, not a mask; the UI camera shifts it into one.
    /// </summary>
    public int uiLayer = 5;
    public bool useCanvasHierarchy;

    public const string MainCanvasName = "main";

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    public override bool Validate()
    {
        var changed = base.Validate();
        // The replacement has an empty name, so the check below names it and also reports the
        // change.
        mainCanvas ??= new CanvasConfiguration();
        if (mainCanvas.name != MainCanvasName)
        {
            mainCanvas.name = MainCanvasName;
            changed = true;
        }
        return changed;
    }

    void IVersionedConfigNode.UpgradeVersion() => UpgradeVersion();

    /// <summary>Moves the legacy template paths into the preloaded list; true when the node was upgraded.</summary>
    public bool UpgradeVersion()
    {
        // Makes a repeated call harmless, since the version is raised before the paths move.
        if (version > 1)
            return false;
        version = CurrentVersion;
        var windows = predefinedWindowsConfiguration ??= new PredefinedWindowsConfiguration();
        var paths = windows.preloadedWindowsTemplatesPaths ??= [];
        // Clears the legacy field even when its path is already listed, so the list gains no
        // duplicate. Empty paths are skipped.
        void Move(Func<string> read, Action clear)
        {
            var path = read();
            if (string.IsNullOrEmpty(path))
                return;
            if (!paths.Contains(path))
                paths.Add(path);
            clear();
        }
        // The delegates below dereference both entries, so null ones must be replaced first.
        windows.activityWindow ??= new PredefinedWindowConfiguration();
        windows.loadingWindow ??= new PredefinedWindowConfiguration();
        Move(() => windows.activityWindow.windowTemplatePath, () => windows.activityWindow.windowTemplatePath = "");
        Move(() => windows.loadingWindow.windowTemplatePath, () => windows.loadingWindow.windowTemplatePath = "");
        Move(() => windows.messageDialogTemplatePath, () => windows.messageDialogTemplatePath = "");
        return true;
    }
}
