using System.Globalization;
using System.Reflection;
using Runtime.UI.Elements;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Foldouts;
using Veltrane.TesterGUI.FpsCounter;
using Veltrane.TesterGUI.Launcher;
using Veltrane.TesterGUI.Output;
using Veltrane.Utility;
using Rect = Runtime.Scenes.Rect;

namespace Veltrane.TesterGUI;

/// <summary>
/// The tester console: a full-screen overlay with the product's header, a toolbar of sections (every class
/// implementing <see cref="ITesterGUIFoldout"/>, sorted by name), the log console and a status line. It opens at
/// start when the configuration or the remembered state says so, by the launcher's gesture or F1, or by other code.
/// </summary>
[RequiredServices(typeof(ICallbackHostService))]
public class TesterGUIService : ITesterGUIService
{
    private List<ITesterGUIFoldout>? toolFoldouts;
    private TesterGUIConfigNode? configNode;
    private StatusDisplayer? statusDisplayHandler;
    private readonly HashSet<Type> filled = new();
    private int failedFoldouts;
    private bool listeningForStart;

    /// <summary>The console's one log panel, made when the service starts and kept for its life.</summary>
    public OutputPanel? console;

    public Action<bool>? OnVisibilityChanged { get; set; }

    public Action? Hidden { get; set; }

    public bool IsVisible { get; private set; }

    /// <summary>Started by the facade (until its stop).</summary>
    public bool IsInitialized { get; private set; }

    public TesterGUIConfigNode ConfigNode => configNode ??= Core.Config?.GetConfigNode<TesterGUIConfigNode>(TesterGUIConfigNode.ConfigKey) ?? new TesterGUIConfigNode();

    /// <summary>The sections, in toolbar order; null until the console was first attached.</summary>
    public IReadOnlyList<ITesterGUIFoldout>? ToolFoldouts => toolFoldouts;

    /// <summary>Section classes left out because they could not be created.</summary>
    public int FailedFoldouts => failedFoldouts;

    /// <summary>The status bar of the attached document, or null.</summary>
    public StatusDisplayer? StatusDisplayer => statusDisplayHandler;

    /// <summary>The binding of the current opening, or null.</summary>
    public DocumentBinding? Binding { get; private set; }

    /// <summary>Whether the section of that class was filled in the current opening.</summary>
    public bool IsFilled(Type sectionType) => filled.Contains(sectionType);

    internal void MarkFilled(ITesterGUIFoldout section) => filled.Add(section.GetType());

    public void Initialize()
    {
        console = new OutputPanel(new ElementFactory());
        console.Setup();
        ConfigNode.SwitchedOnRemotely += StartCapture;
        Core.Deinitialized -= OnFacadeStopped;
        Core.Deinitialized += OnFacadeStopped;
        IsInitialized = true;
        if (Core.IsInitialized)
            _ = OnFacadeStarted();
        else
        {
            Core.InitializationSucceeded += OnInitializationSucceeded;
            listeningForStart = true;
        }
    }

    public void Deinitialize()
    {
        if (listeningForStart)
            Core.InitializationSucceeded -= OnInitializationSucceeded;
        listeningForStart = false;
        ConfigNode.SwitchedOnRemotely -= StartCapture;
        if (toolFoldouts is not null)
            foreach (var section in toolFoldouts)
                if (section is IStartOnTesterGUIServiceInitialize started)
                    started.OnDeinitialize();
        console?.Teardown();
        IsInitialized = false;
    }

    private void OnInitializationSucceeded() => _ = OnFacadeStarted();

    // A console the remote flag switched on captures from then on.
    private void StartCapture() => console?.StartCapture();

    private async Task OnFacadeStarted()
    {
        if (listeningForStart)
            Core.InitializationSucceeded -= OnInitializationSucceeded;
        listeningForStart = false;
        try
        {
            // On the main thread, in a frame: the awaits below come back there.
            await EngineBinding.Engine.Tasks.NextFrame();
            await ConfigNode.UpdateRemoteConfigAsync();
            if (IsInitialized && ConfigNode.ShouldShowOnStart && !IsVisible)
                TesterGUIDocumentHandler.ShowStatic();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Exception when getting remote configuration {0}", e);
        }
    }

    // A console open when the framework stops keeps its remembered state for the next start.
    private void OnFacadeStopped()
    {
        Core.Deinitialized -= OnFacadeStopped;
        Hide(savePreference: false);
    }

    public void Show()
    {
        if (!IsVisible)
            TesterGUIDocumentHandler.ShowStatic();
    }

    public void Hide() => Hide(savePreference: true);

    public void Hide(bool savePreference)
    {
        if (!IsVisible)
            return;
        if (savePreference)
            RememberVisibility(false);
        IsVisible = false;
        Binding = null;
        TesterGUIDocumentHandler.HideStatic();
        OnVisibilityChanged?.Invoke(false);
        Hidden?.Invoke();
    }

    public void AttachToDocument(ElementDocument document) => _ = Attach(document);

    private async Task Attach(ElementDocument document)
    {
        try
        {
            await EngineBinding.Engine.Tasks.NextFrame();
            // Hidden, or the framework stopped, before this frame came: nothing to build on.
            if (!IsInitialized || document is not { IsAlive: true, Enabled: true } || document.rootVisualElement is null)
                return;
            statusDisplayHandler = new StatusDisplayer(document);
            if (toolFoldouts is not { Count: > 0 })
                CreateToolInstances();
            filled.Clear();
            Binding = new DocumentBinding(document, this);
            IsVisible = true;
            RememberVisibility(true);
            OnVisibilityChanged?.Invoke(true);
            DisplayStatus(string.Format(CultureInfo.InvariantCulture, "TesterGUI started with {0} foldouts.", toolFoldouts!.Count));
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Exception {0}", e);
        }
    }

    private static void RememberVisibility(bool visible)
    {
        var prefs = EngineBinding.Preferences;
        prefs.SetString(TesterGUIConfigNode.VisibilityPrefsKey, visible ? "1" : "0");
        prefs.Save();
    }

    /// <summary>Shows the message on the status line while the console is visible; otherwise it is dropped.</summary>
    public void DisplayStatus(string message)
    {
        if (IsVisible)
            statusDisplayHandler?.DisplayStatus(message);
    }

    /// <summary>Creates every shown section class, sorted by name in the invariant culture (not by character code).</summary>
    private void CreateToolInstances()
    {
        toolFoldouts = new List<ITesterGUIFoldout>();
        failedFoldouts = 0;
        var visibility = ConfigNode.enabledStatusConfiguration ?? new FoldoutVisibility();
        var made = new List<(string Name, ITesterGUIFoldout Section)>();
        foreach (var type in SectionTypes())
        {
            if (!visibility.ShouldDisplayFoldout(type))
                continue;
            try
            {
                var section = (ITesterGUIFoldout)ReflectionUtility.CreateInstance(type)!;
                if (section is IStartOnTesterGUIServiceInitialize started)
                    started.OnInitialize();
                made.Add((section.Name ?? "", section));
            }
            catch (Exception e)
            {
                failedFoldouts++;
                var reason = e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
                Log.ErrorFormat("[{0}] Error while  creating foldout of type {1}: {2}.", nameof(TesterGUIService), type, reason);
            }
        }
        var compare = CultureInfo.InvariantCulture.CompareInfo;
        made.Sort((a, b) => compare.Compare(a.Name, b.Name, CompareOptions.None));
        toolFoldouts.AddRange(made.Select(m => m.Section));
    }

    /// <summary>Every class of the program that can be a section: non-abstract, non-generic implementers of <see cref="ITesterGUIFoldout"/>.</summary>
    public static IEnumerable<Type> SectionTypes() =>
        ReflectionUtility.GetInheritingTypes(typeof(ITesterGUIFoldout), includeAbstract: false)
            .Where(t => t is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false });

    public void ShowFPSCounter() => Core.GetService<FpsCounterService>()?.SetVisbile(true);

    public void HideFPSCounter() => Core.GetService<FpsCounterService>()?.SetVisbile(false);

    public void PlaceFPSMarker(string description) => Core.GetService<FpsCounterService>()?.PlaceFPSMarker(description);

    public void SetFPSPosition(Rect normalizedRect)
    {
        if (Core.GetService<FpsCounterService>()?.Displayer is not { } displayer)
            return;
        displayer.XStart = normalizedRect.X;
        displayer.XEnd = normalizedRect.X + normalizedRect.Width;
        displayer.YStart = normalizedRect.Y;
        displayer.YEnd = normalizedRect.Y + normalizedRect.Height;
    }
}
