using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Veltrane.Engine;
using Veltrane.States;
using Veltrane.UI.Configuration;
using Veltrane.UI.PredefinedWindows;

namespace Veltrane.UI;

/// <summary>
/// The framework's window service: builds the UI root with its camera and canvases, the hierarchy and the window
/// pools from the "UI" node, registers the predefined windows and the windows placed in scenes, loads windows from
/// resources on request, answers window queries, republishes the hierarchy's events and turns the back key into the
/// facade's back request.
/// </summary>
[InitializeAfterServices(typeof(ICallbackHostService), typeof(IStateService))]
public partial class UIService : AsyncCoreService, IUIService, IUIWindowRegistry, UIModule
{
    public const string RootObjectName = "Core UI";

    private UIConfigNode configNode = new();
    private Hierarchy? hierarchy;
    private IWindowsPools? windowsPools;
    private IStateService? subscribedStates;
    private bool subscribedToFacade;
    private bool subscribedToSceneLoads;
    private ICallbackHostService? backKeyHost;
    private bool isSystemBackPlatform;
    private readonly HashSet<object> backKeyOwners = new(ReferenceEqualityComparer.Instance);
    private int backKeyReleasedFrame = -1;

    public int Layer { get; private set; }

    public GameObject? RootObject { get; private set; }

    public Transform? Transform => RootObject?.Transform;

    public Camera? Camera { get; private set; }

    public bool IsShrankToSafeArea { get; private set; }

    public IPredefinedWindows? PredefinedWindows { get; private set; }

    public IDefinedWindows? DefinedWindows { get; private set; }

    public Hierarchy? Hierarchy => hierarchy;

    public IWindowsPools WindowsPools => windowsPools ?? throw new InvalidOperationException("The UI service has not started: its window pools do not exist yet.");

    /// <summary>The "UI" node read at start.</summary>
    public UIConfigNode ConfigNode => configNode;

    public bool IsHistoryInTransition => hierarchy?.IsHistoryInTransition ?? false;

    public bool IsFocusInTransition => hierarchy?.IsFocusInTransition ?? false;

    public event Action<string>? ButtonClicked;

    protected override void Initialize(Action<bool> callback)
    {
        windowsPools = new WindowsPools(() => this);
        windowsPools.Initialize();
        configNode = Core.Config?.GetDeserializedPropertyTree<UIConfigNode>(UIConfigNode.ConfigKey) ?? new UIConfigNode();
        configNode.UpgradeVersion();
        configNode.Validate();
        BuildUI();
        var accessor = new PredefinedWindows.PredefinedWindows();
        PredefinedWindows = accessor;
        DefinedWindows = accessor;
        foreach (var path in configNode.predefinedWindowsConfiguration.preloadedWindowsTemplatesPaths.ToList())
            LoadAndRegisterWindow(path);
        SubscribeSearch();
        // Read once: the platform does not change while the game runs.
        isSystemBackPlatform = PlatformInfo.Current is PlatformInfo.Android or PlatformInfo.Amazon;
        if (IsBackHandlingOn() && Core.Host is { } host)
        {
            backKeyHost = host;
            host.EveryFrame += CheckBackKey;
        }
        callback(true);
    }

    protected override void Deinitialize(Action callback)
    {
        UnsubscribeSearch();
        if (!Core.IsShuttingDown && hierarchy is not null)
        {
            foreach (var window in hierarchy.GetWindows().ToList())
            {
                if (window is Window concrete)
                    concrete.SourceScene = "";
                UnloadAndUnregisterWindow(window);
            }
        }
        if (backKeyHost is not null)
        {
            backKeyHost.EveryFrame -= CheckBackKey;
            backKeyHost = null;
        }
        windowsPools?.Deinitialize();
        hierarchy?.Dispose();
        if (RootObject is { IsAlive: true } root)
        {
            UIRootCanvas.DestroyCanvasesOf(root);
            GameObject.Destroy(root);
        }
        RootObject = null;
        hierarchy = null;
        callback();
    }

    private void BuildUI()
    {
        RootObject = new GameObject(RootObjectName) { Layer = configNode.uiLayer };
        Layer = configNode.uiLayer;
        RootObject.Transform.Position = configNode.instantiateAtPosition;
        RootObject.Transform.LocalScale = Vector3.One;
        if (configNode.mainCanvas.renderMode == Runtime.UI.RenderMode.ScreenSpaceCamera)
        {
            Camera = CanvasUtility.CreateUiCamera(configNode, RootObject.Transform);
            if (CanvasUtility.IsStackingPipeline)
                CanvasUtility.AddCameraToPipelineStack(Camera.Main, Camera);
        }
        else
            Camera = Camera.Main;
        RootObject.KeepAcrossLoads();
        hierarchy = configNode.useCanvasHierarchy
            ? new CanvasHierarchy(RootObject, Camera, configNode)
            : new TransformHierarchy(RootObject, Camera, configNode);
        IsShrankToSafeArea = hierarchy.IsShrankToSafeArea;
    }

    /// <summary>The key that asks for back where the platform has no system back button (a tool may move it off a key it uses).</summary>
    public Runtime.Input.KeyCode StandaloneBackKey
    {
        get => configNode.standaloneBackKeyCode;
        set => configNode.standaloneBackKeyCode = value;
    }

    private bool IsBackHandlingOn() => isSystemBackPlatform ? configNode.enableBackWithSystemButton : configNode.enableBack;

    /// <summary>Takes the back key from the windows while <paramref name="owner"/> holds it (an overlay that closes with it).</summary>
    public void ClaimBackKey(object owner) => backKeyOwners.Add(owner ?? throw new ArgumentNullException(nameof(owner)));

    public void ReleaseBackKey(object owner)
    {
        if (owner is not null && backKeyOwners.Remove(owner))
            backKeyReleasedFrame = Runtime.Engine.Current.Time.FrameCount;
    }

    /// <summary>Someone holds the back key, or gave it up this frame (the press that closed it is not the windows' too).</summary>
    public bool IsBackKeyClaimed => backKeyOwners.Count > 0 || backKeyReleasedFrame == Runtime.Engine.Current.Time.FrameCount;

    private void CheckBackKey()
    {
        if (IsBackKeyClaimed)
            return;
        // The system back button arrives as Escape.
        var key = isSystemBackPlatform ? Runtime.Input.KeyCode.Escape : configNode.standaloneBackKeyCode;
        if (Runtime.Engine.Current.Input.GetKeyDown(key))
            Core.RequestBack();
    }

    public void ButtonWasClicked(string trackingId) => ButtonClicked?.Invoke(trackingId);
}
