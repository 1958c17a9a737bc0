using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>
/// The one overlay canvas of the menus' fly-in effects (coins, gems, trophies, battle-pass tokens), kept for the
/// whole run. It is drawn only while an effect runs. A second copy destroys itself when initialized.
/// </summary>
public sealed class ParticlesCanvas : Component
{
    /// <summary>The resource the start-up copies the live canvas from.</summary>
    public const string ResourcePath = "ParticlesCanvas";

    public Canvas? canvas;
    public CurrencyAnimationController? SoftCurrency;
    public CurrencyAnimationController? HardCurrency;
    public CurrencyAnimationController? Trophies;
    public CurrencyAnimationController? BattlePassTokens;
    [NonSerialized] public int runningParticles;

    /// <summary>The live canvas, or null.</summary>
    public static ParticlesCanvas? Instance { get; private set; }

    public void Initialize()
    {
        SetCanvasEnabled(false);
        if (Instance is { IsAlive: true } && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        if (Transform.Parent is null)
            GameObject.KeepAcrossLoads();
        foreach (var controller in new[] { SoftCurrency, HardCurrency, Trophies, BattlePassTokens })
            if (controller is { IsAlive: true })
                controller.Initialize(this);
    }

    /// <summary>An effect starts: the canvas shows.</summary>
    public void OnParticlesTriggered()
    {
        runningParticles = Math.Max(runningParticles + 1, 1);
        SetCanvasEnabled(true);
    }

    /// <summary>An effect ended: the canvas hides once none runs.</summary>
    public void OnParticlesEnded()
    {
        runningParticles--;
        if (runningParticles <= 0)
            SetCanvasEnabled(false);
    }

    /// <summary>
    /// Lays the canvas out now, even while it is off (the layout pass skips it then): a burst places its icons and
    /// label in world space, which needs the canvas placed on the screen and every new icon known to the layout,
    /// or the first pass after the canvas comes on would put them back where their anchors say.
    /// </summary>
    public void LayOut()
    {
        if (canvas is not { IsAlive: true } c || !c.GameObject.ActiveInHierarchy)
            return;
        var wasEnabled = c.Enabled;
        c.Enabled = true;
        Canvas.ForceUpdateCanvases();
        c.Enabled = wasEnabled;
    }

    /// <summary>
    /// Where an element of any canvas shows, as a point of this overlay canvas (screen pixels): a page drawn through
    /// the UI camera has its world positions in that camera's space, which are no points of the screen.
    /// </summary>
    public static Vector3 OnScreen(Transform element)
    {
        ArgumentNullException.ThrowIfNull(element);
        var camera = element is RectTransform rect ? UIGeometry.ViewingCamera(rect) : null;
        return UIGeometry.WorldToScreen(camera, element.Position) is { } point ? new Vector3(point, 0f) : element.Position;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    private void SetCanvasEnabled(bool enabled)
    {
        if (canvas is { IsAlive: true } c)
            c.Enabled = enabled;
    }
}
