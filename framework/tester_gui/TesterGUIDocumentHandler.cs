using Runtime.Content;
using Runtime.Input;
using Runtime.Scenes;
using Runtime.UI;
using Runtime.UI.Elements;
using Runtime.UI.Elements.Immediate;
using Veltrane.Engine;
using Veltrane.TesterGUI.Configuration;
using Veltrane.UI;

namespace Veltrane.TesterGUI;

/// <summary>The console's assets: the document component, its layout and its panel settings.</summary>
[Serializable]
public sealed class AssetCollection
{
    public ElementDocument? doc;
    public ElementLayout? layoutAsset;
    public PanelSettings? panelSettings;

    public void ApplyCollection()
    {
        if (doc is null)
            return;
        doc.visualTreeAsset = layoutAsset;
        doc.panelSettings = panelSettings;
    }
}

/// <summary>
/// The scene component on "TesterGUI" (kept across loads) that owns the console's document. Showing prepares the
/// document once, enables it, lets the console's own event system take the input from the game's (the console's
/// document is a canvas like any other) and holds the back key; Escape closes the console. It relays the immediate
/// pass and the application's quit to the console's parts.
/// </summary>
public sealed class TesterGUIDocumentHandler : Component
{
    public const string TesterGUIObjectName = "TesterGUI";

    private static TesterGUIDocumentHandler? instance;
    private static bool inputEventsExisted;
    private static EventSystem? inputEvents;

    /// <summary>Invoked from the immediate pass every frame (the frame-rate graph draws there).</summary>
    public Action? guiPassEvent;

    /// <summary>Invoked when the application quits (the console recording ends there).</summary>
    public Action? onApplicationQuitEvent;

    private bool wasChecked;
    private AssetCollection? collection;
    private bool isShowing;
    private bool isDocumentValid;
    // This engine has no developer console to hide while the tester console is shown.
    private bool developerConsoleVisible;

    /// <summary>Set on a handler placed in a scene: it shows its document at start.</summary>
    public bool showOnStart;

    private EventSystem? ownEvents;
    private ImmediateGui? gui;
    private ICallbackHostService? quitSource;

    /// <summary>The one handler: the known one, else the first in the loaded scenes, else a new object "TesterGUI".</summary>
    public static TesterGUIDocumentHandler Instance
    {
        get
        {
            if (Existing is { } known)
                return known;
            var engine = Runtime.Engine.Current;
            if (engine.FindObjectOfType<TesterGUIDocumentHandler>(includeInactive: true) is { IsAlive: true } found)
                return instance = found;
            var go = new GameObject(TesterGUIObjectName);
            go.SetActive(false);
            go.KeepAcrossLoads();
            go.AddComponent<ElementDocument>().Enabled = false;
            go.AddComponent<EventSystem>().Enabled = false;
            instance = go.AddComponent<TesterGUIDocumentHandler>();
            go.SetActive(true);
            return instance;
        }
    }

    /// <summary>The handler when there is one, without making it.</summary>
    public static TesterGUIDocumentHandler? Existing =>
        instance is { IsAlive: true } known && known.Engine == Runtime.Engine.CurrentOrNull ? known : null;

    /// <summary>The prepared document, or null.</summary>
    public ElementDocument? Doc => collection?.doc;

    public AssetCollection? Collection => collection;

    /// <summary>The document is shown.</summary>
    public bool IsShowing => isShowing;

    public bool DeveloperConsoleVisible => developerConsoleVisible;

    /// <summary>The immediate pass the console draws its graph in.</summary>
    public ImmediateGui? Gui => gui;

    /// <summary>The console's own event system, enabled while it is shown.</summary>
    public EventSystem? ConsoleEvents => ownEvents;

    /// <summary>The game's event system remembered at the last showing.</summary>
    public static EventSystem? RememberedInputEvents => inputEvents;

    public static void ShowStatic()
    {
        if (!Instance.ShowUIDocument())
            Log.Error("[TesterGUI] Could not show UI Document.");
    }

    public static void HideStatic() => Existing?.HideUIDocument();

    protected override void Awake()
    {
        if ((ownEvents = GetComponent<EventSystem>()) is null)
        {
            ownEvents = GameObject.AddComponent<EventSystem>();
            ownEvents.Enabled = false;
        }
        gui = ImmediateGui.For(Engine);
        gui.OnGui += RaiseGuiPass;
        FollowQuitSource();
    }

    protected override void Start()
    {
        if (Existing is null)
            instance = this;
        else if (instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (showOnStart)
            ShowUIDocument();
    }

    protected override void Update()
    {
        FollowQuitSource();
        if (!isShowing || !Engine.Input.GetKeyDown(KeyCode.Escape))
            return;
        var service = Core.GetService<TesterGUIService>();
        if (service?.ConfigNode.launcherConfiguration?.allowClosingWithBack != false)
            service?.Hide();
    }

    protected override void OnDestroy()
    {
        if (gui is { IsAlive: true })
            gui.OnGui -= RaiseGuiPass;
        if (quitSource is not null)
            quitSource.ApplicationQuit -= RaiseQuit;
        quitSource = null;
        ReleaseBackKey();
        if (instance == this)
            instance = null;
    }

    private void RaiseGuiPass() => guiPassEvent?.Invoke();

    private void RaiseQuit() => onApplicationQuitEvent?.Invoke();

    // The callback host of the running framework: a restart brings a new one.
    private void FollowQuitSource()
    {
        var host = Core.Host;
        if (host == quitSource)
            return;
        if (quitSource is not null)
            quitSource.ApplicationQuit -= RaiseQuit;
        quitSource = host;
        if (host is not null)
            host.ApplicationQuit += RaiseQuit;
    }

    /// <summary>Shows the document (preparing it the first time) and has the console built on it; false when it cannot be shown.</summary>
    public bool ShowUIDocument()
    {
        if (isShowing)
            return true;
        developerConsoleVisible = false;
        if (collection?.doc is null)
            isDocumentValid = CheckDocument();
        if (!isDocumentValid)
            return false;
        var doc = collection!.doc!;
        doc.Enabled = true;
        isShowing = true;
        TakeInput();
        if (doc.rootVisualElement is null)
        {
            Log.Error("[TesterGUI] Could not find root visual element, loading document failed?");
            return false;
        }
        Core.GetService<ITesterGUIService>()?.AttachToDocument(doc);
        return true;
    }

    public void HideUIDocument()
    {
        if (collection?.doc is { IsAlive: true } doc)
            doc.Enabled = false;
        isShowing = false;
        GiveInputBack();
    }

    /// <summary>Prepares the document once: its component, the configured layout and a copy of the panel settings.</summary>
    private bool CheckDocument()
    {
        collection ??= new AssetCollection();
        collection.doc = GetComponent<ElementDocument>() ?? GameObject.AddComponent<ElementDocument>();
        if (collection.doc.Enabled && collection.doc.panel is null)
            collection.doc.Enabled = false;
        var display = (Core.Config?.GetConfigNode<TesterGUIConfigNode>(TesterGUIConfigNode.ConfigKey) ?? new TesterGUIConfigNode()).displayConfiguration ?? new DisplayConfiguration();
        if (collection.doc.visualTreeAsset is null)
        {
            if (Load<ElementLayout>(display.layoutFileName) is not { } layout)
            {
                Log.ErrorFormat("[{0}:{1}] Failed to load UI Layout.", nameof(TesterGUIDocumentHandler), nameof(CheckDocument));
                return false;
            }
            collection.layoutAsset = layout;
        }
        if (collection.panelSettings is null)
        {
            if (Load<PanelSettings>(display.panelSettingsFileName) is not { } settings)
                return false;
            var copy = settings.Clone();
            copy.name = TesterGUIObjectName;
            copy.sortingOrder = (int)display.sortingOrder;
            collection.panelSettings = copy;
        }
        collection.ApplyCollection();
        wasChecked = true;
        return true;
    }

    public bool WasChecked => wasChecked;

    private T? Load<T>(string? name) where T : class
    {
        if (string.IsNullOrEmpty(name) || !Engine.Resources.Exists(name, typeof(T)))
            return null;
        try
        {
            return Engine.Resources.Load<T>(name);
        }
        catch (ContentException e)
        {
            Engine.Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// The console's event system takes over from the game's (the one remembered and switched off), and the console
    /// holds the back key, while it is shown.
    /// </summary>
    private void TakeInput()
    {
        var current = Engine.UI.EventSystem;
        if (current == ownEvents)
            current = null;
        inputEventsExisted = current is not null;
        if (inputEvents is not { IsAlive: true })
            inputEvents = current;
        ownEvents!.Enabled = true;
        if (inputEvents is { IsAlive: true } game)
            game.Enabled = false;
        (Core.UI as UIService)?.ClaimBackKey(this);
    }

    private void GiveInputBack()
    {
        if (ownEvents is { IsAlive: true })
            ownEvents.Enabled = false;
        if (Engine.UI.EventSystem is null)
        {
            if (inputEvents is { IsAlive: true } game)
                game.Enabled = true;
            else if (inputEventsExisted)
                new GameObject("InputEvents").AddComponent<EventSystem>();
        }
        ReleaseBackKey();
    }

    private void ReleaseBackKey() => (Core.UI as UIService)?.ReleaseBackKey(this);

    /// <summary>An event system other than the console's is on.</summary>
    public bool OtherInputEventsActive()
    {
        foreach (var events in Engine.FindObjectsOfType<EventSystem>())
            if (events != ownEvents && events.IsActiveAndEnabled)
                return true;
        return false;
    }

    /// <summary>Switches off the event system in use when it is not the console's.</summary>
    public void DisableOtherInputEvents()
    {
        foreach (var events in Engine.FindObjectsOfType<EventSystem>())
            if (events != ownEvents && events.IsActiveAndEnabled)
                events.Enabled = false;
    }
}
