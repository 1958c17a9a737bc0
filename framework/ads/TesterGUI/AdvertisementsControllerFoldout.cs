/*
 * Builds the tester section of a single ad unit and logs what is asked of its controller and what
 * comes back. AdvertisementsFoldout creates the section by reflection, sets its own factory and
 * only then calls GetPanelElement, which builds the elements once and keeps them. The buttons call
 * the controller, whose results return through OnPrepare and OnShowResult to the log panel.
 * Changes of the controller's state retitle the section until its factory is destroyed, and an
 * AdUnitControllerStatus at the bottom shows the providers.
 */
using System.Globalization;
using Runtime.UI.Elements;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.Advertisements.TesterGUI;

/// <summary>One ad unit of the "Advertisements Tester" section: show and prepare (hide and destroy for the banner),
/// the calls and callbacks logged, the controller's status below.</summary>
public sealed class AdvertisementsControllerFoldout<T> : IPanelElement where T : IAdResult
{
    /// <summary>
    /// Held once per T and read at each press, so a change applies to buttons that already exist.
    /// </summary>
    public static string placement = AdvertisementsService.DefaultPlacement;

    private readonly string nameString;
    private readonly AdvertisementsFoldout source;
    private Foldout? foldout;
    private IElementFactory? factory;
    private ILogFoldout? logPanel;

    /// <summary>
    /// Must not use source.factory: FillContent assigns it after the sections are constructed. A
    /// missing controller is only logged here, and GetPanelElement later shows it as a label.
    /// </summary>
    public AdvertisementsControllerFoldout(AdvertisementsFoldout source, string nameString)
    {
        this.source = source;
        this.nameString = nameString;
        if (controller is null)
            Log.Error("[" + GetType().Name + ":" + typeof(T).Name + "] Controller was not returned");
    }

    private static IAdvertisementsService? service => Core.GetService<IAdvertisementsService>();

    /// <summary>
    /// Looked up on each access and null when the service is missing or returns another controller
    /// type. GetPanelElement therefore takes one copy for its buttons and its subscription.
    /// </summary>
    private static AdUnitController<T>? controller => service?.GetAdUnitController<T>() as AdUnitController<T>;

    /// <summary>
    /// The invariant culture keeps the decimal point: 12.3 seconds gives "(t=12.30s)", and no
    /// running engine gives "(t=0.00s)".
    /// </summary>
    public static string RealtimeSinceStartup =>
        "(t=" + (Runtime.Engine.CurrentOrNull?.Time.RealtimeSinceStartup ?? 0f).ToString("F2", CultureInfo.InvariantCulture) + "s)";

    public string DisplayName => nameString;

    public ILogFoldout? LogPanel => logPanel;

    public AdUnitControllerStatus<T>? Status { get; private set; }

    /// <summary>
    /// Returns null only when the source has no factory yet; nothing is cached then, so a later
    /// call can still build. After that the same foldout comes back, including one built without a
    /// controller.
    /// </summary>
    public VisualElement? GetPanelElement()
    {
        if (foldout is not null)
            return foldout;
        if (source.factory is not { } parent)
        {
            Log.Error("no source IElementFactory");
            return null;
        }
        factory = parent.GetSubFactory(nameString);
        foldout = factory.Foldout;
        logPanel = factory.AddLogFoldout("Logs");
        var prefix = "[" + GetType().Name + ":" + typeof(T).Name + "]";
        var autoPrepare = false;
        // The key is checked before the node is fetched. If the config, the key or the node is
        // missing, both errors are logged and autoPrepare stays false.
        if (Core.Config is { } config && config.ContainsPropertyTreeKey(Configuration.AdvertisementsConfigNode.ConfigKey)
            && config.GetConfigNode<Configuration.AdvertisementsConfigNode>(Configuration.AdvertisementsConfigNode.ConfigKey) is { } node)
            autoPrepare = node.GetConfigForAdUnit<T>().autoPrepare;
        else
        {
            Log.Error(prefix + " Config node was not returned");
            Log.Error(prefix + " Ad unit config was not returned");
        }
        var current = controller;
        if (current is null)
        {
            // Without its controller the unit has nothing to drive.
            factory.AddLabel("Controller was not returned");
            return foldout;
        }
        factory.AddButton("Show()", () =>
        {
            logPanel.LogSent("Called: Show(OnShowResult,\"" + placement + "\");");
            current.Show(OnShowResult, placement);
        });
        var prepare = factory.AddButton("Prepare()", () =>
        {
            logPanel.LogSent("Called: .Prepare(OnPrepare,\"" + placement + "\");");
            current.Prepare(OnPrepare, placement);
        });
        factory.AddLabel("Auto prepare: " + (autoPrepare ? "Enabled" : "Disabled"));
        // Only a visual hint that preparing happens by itself; the button still works.
        if (autoPrepare)
            prepare.style.opacity = 0.8f;
        // An exact match with the name FillContent passes in. If the controller is no
        // IBannerController, the press is logged and nothing else happens.
        if (nameString == "Banner")
        {
            factory.AddLabel("Hide:");
            factory.AddButton("Hide()", () =>
            {
                logPanel.LogSent("Called: Hide();");
                (current as IBannerController)?.Hide();
            });
            factory.AddButton("Destroy()", () =>
            {
                logPanel.LogSent("Called: Destroy()");
                (current as IBannerController)?.Destroy();
            });
        }
        factory.Add(logPanel.GetPanelElement());
        // Starts closed and takes this section as its parent, so its Refresh rests while the
        // section is closed.
        Status = new AdUnitControllerStatus<T>(factory, foldout, false);
        current.StateChanged += UpdateTitle;
        // The controller comes from the service and can outlive this panel; without the removal it
        // would keep the section alive and go on calling it. The captured variable makes sure the
        // handler leaves the same controller it was added to.
        factory.Destroyed += () => current.StateChanged -= UpdateTitle;
        // Sets the first title, since the callback only comes with a state change. The argument is
        // ignored.
        UpdateTitle(AdState.Default);
        factory.Add(Status.content);
        return foldout;
    }

    /// <summary>
    /// Takes readiness from the controller, not from the state passed in: "Banner Ready" when
    /// ready, otherwise the name and a space.
    /// </summary>
    private void UpdateTitle(AdState _)
    {
        if (factory is not null)
            factory.Text = nameString + " " + (controller?.IsReady == true ? "Ready" : "");
    }

    private void OnPrepare(bool ready) =>
        logPanel?.LogIncoming(string.Format(CultureInfo.InvariantCulture, "PrepareResult Callback for {0} Ready : {1} {2}", nameString, ready, RealtimeSinceStartup));

    private void OnShowResult(T result)
    {
        // Tested on the result object, so the reward is logged whatever T is. A null result takes
        // the other branch and prints as empty text.
        if (result is IRewardedAdResult rewarded)
            logPanel?.LogIncoming(string.Format(CultureInfo.InvariantCulture, "ShowResult Callback: {0} WasRewarded:{1} Result: {2} {3}", nameString, rewarded.WasRewarded, result, RealtimeSinceStartup));
        else
            logPanel?.LogIncoming(string.Format(CultureInfo.InvariantCulture, "ShowResult Callback for {0} Result: {1} {2}", nameString, result, RealtimeSinceStartup));
    }
}
