using Runtime.Scenes;

namespace Runtime.UI.Elements;

/// <summary>
/// Shows an element tree: enabling it builds a panel on a canvas object of its own (under this object) from the
/// assigned layout and panel settings; disabling it destroys the tree, and the next enabling builds everything
/// again. The panel sorts at 31,000 plus the settings' sorting order: above the game's windows, below the immediate
/// pass (32,000) and the vendors' sheets and overlays (33,000).
/// </summary>
public sealed class ElementDocument : Component
{
    public const int SortingOrderBase = 31_000;

    [SerializeField] private ElementLayout? visualTree;
    [SerializeField] private PanelSettings? settings;

    /// <summary>The layout the tree is built from; assigning one while enabled builds the tree again.</summary>
    public ElementLayout? visualTreeAsset
    {
        get => visualTree;
        set
        {
            visualTree = value;
            if (panel is not null)
                Rebuild();
        }
    }

    /// <summary>The settings the panel is shown with (default settings when none).</summary>
    public PanelSettings? panelSettings
    {
        get => settings;
        set
        {
            settings = value;
            if (panel is not null)
                Rebuild();
        }
    }

    /// <summary>The shown panel, while enabled.</summary>
    public ElementPanel? panel { get; private set; }

    /// <summary>The root of the document's tree while enabled; null while disabled.</summary>
    public VisualElement? rootVisualElement => panel?.documentRoot;

    protected internal override void OnEnable() => Build();

    protected internal override void OnDisable() => Teardown();

    protected internal override void OnDestroy() => Teardown();

    // Scheduled items run in the document's update, on the engine's unscaled clock.
    protected internal override void Update() => panel?.Tick();

    private void Rebuild()
    {
        Teardown();
        Build();
    }

    private void Build()
    {
        if (panel is not null || !IsAlive)
            return;
        var canvasObject = GameObject.CreateUI($"{Name} Panel");
        canvasObject.Transform.SetParent(Transform, false);
        panel = new ElementPanel(Engine, canvasObject, settings ?? new PanelSettings { name = Name });
        try
        {
            visualTree?.CloneTree(panel.documentRoot);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, this);
        }
    }

    private void Teardown()
    {
        var shown = panel;
        panel = null;
        shown?.Dispose();
    }
}
