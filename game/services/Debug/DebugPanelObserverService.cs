using Game.Debug;
using Project.Analytics;
using Runtime.Content;
using Veltrane;
using Veltrane.TesterGUI;
using Vendors.DebugPanel;

namespace Project.Services;

/// <summary>
/// Whether a debug surface is open: the debug options panel, the tester console or a tester panel that reports
/// itself (the ads tester). Each opening of the panel or the console marks the player as a tester in analytics;
/// the panel holds the back key while shown; and when the console closes with the debug mode on, the panel is
/// switched on.
/// </summary>
[RegisteredType]
public class DebugPanelObserverService : ICoreService
{
    private readonly HashSet<object> open = new(ReferenceEqualityComparer.Instance);
    private TesterGUIService? testerGui;
    private bool testerGUIOpened;
    private bool debugPanelOpened;

    public bool IsInitialized { get; private set; }

    /// <summary>True while the panel, the console or any panel that reported itself open is shown.</summary>
    public bool IsDebugPanelOpened => testerGUIOpened || debugPanelOpened || open.Count > 0;

    public void Initialize()
    {
        DebugPanel.VisibilityChanged += OnDebugPanelVisibilityChanged;
        testerGui = Core.GetService<TesterGUIService>();
        if (testerGui is not null)
            testerGui.OnVisibilityChanged += OnTesterGuiShown;
        IsInitialized = true;
        debugPanelOpened = DebugPanel.IsVisible;
    }

    public void Deinitialize()
    {
        DebugPanel.VisibilityChanged -= OnDebugPanelVisibilityChanged;
        if (testerGui is not null)
            testerGui.OnVisibilityChanged -= OnTesterGuiShown;
        testerGui = null;
        open.Clear();
        ReleaseBackKey();
        IsInitialized = false;
        testerGUIOpened = false;
        debugPanelOpened = false;
    }

    /// <summary>A tester panel of its own opened (true) or closed (false).</summary>
    public void SetPanelOpened(object panel, bool opened)
    {
        if (opened)
            open.Add(panel);
        else
            open.Remove(panel);
    }

    public void OnDebugPanelVisibilityChanged(object panel, bool isVisible)
    {
        if (isVisible)
        {
            MarkTester();
            Core.GetService<AnalyticsEventsWrapper>()?.DebugConsoleOpened();
            (Core.UI as Veltrane.UI.UIService)?.ClaimBackKey(this);
        }
        else
            ReleaseBackKey();
        debugPanelOpened = isVisible;
    }

    public void OnTesterGuiShown(bool shown)
    {
        if (shown)
        {
            MarkTester();
            Core.GetService<AnalyticsEventsWrapper>()?.TesterGuiOpened();
            testerGUIOpened = true;
            return;
        }
        if (DebugMode.IsOn)
            DebugPanel.Initialize();
        testerGUIOpened = false;
    }

    private static void MarkTester() => Core.GetService<DevToDevAnalyticsService>()?.UpdateUserProperty(DevToDevAnalyticsService.testerUserDataKey, true);

    private void ReleaseBackKey() => (Core.UI as Veltrane.UI.UIService)?.ReleaseBackKey(this);
}
