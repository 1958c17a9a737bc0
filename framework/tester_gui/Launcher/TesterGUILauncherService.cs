using System.Numerics;
using Runtime.Input;
using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;

namespace Veltrane.TesterGUI.Launcher;

/// <summary>
/// Opens the console when one touch (the mouse's primary button on the desktop), without lifting, enters the
/// configured corners in order; crossing the middle between corners is allowed, another corner or a new touch
/// starts over. F1 opens a hidden console and hides a shown one. Both only while the console is not switched off.
/// </summary>
[InitializeAfterServices(typeof(ICallbackHostService), typeof(ITesterGUIService))]
[RequiredServices]
public sealed class TesterGUILauncherService : CoreService
{
    public const KeyCode ToggleKey = KeyCode.F1;

    private ScreenCorner lastCorner = ScreenCorner.None;
    private bool? orientation;
    private LauncherConfiguration? configuration;
    private Vector2 vTopLeft;
    private Vector2 vBottomLeft;
    private Vector2 vTopRight;
    private Vector2 vBottomRight;
    private int currentSequenceIndex;
    private ScreenCorner nextCorner = ScreenCorner.TopLeft;
    private ICallbackHostService? host;
    private bool listeningForStart;
    private int startVersion;

    /// <summary>The gesture and F1 are watched in this run.</summary>
    public bool IsTracking => host is not null;

    /// <summary>Raised when tracking starts or stops (the open button shows only while tracking).</summary>
    public event Action? TrackingChanged;

    public int CurrentSequenceIndex => currentSequenceIndex;

    public ScreenCorner NextCorner => nextCorner;

    public ScreenCorner LastCorner => lastCorner;

    public LauncherConfiguration? Configuration => configuration;

    protected override void Initialize()
    {
        startVersion++;
        if (Core.IsInitialized)
            _ = Start(startVersion);
        else
        {
            Core.InitializationSucceeded += OnInitializationSucceeded;
            listeningForStart = true;
        }
    }

    protected override void Deinitialize()
    {
        startVersion++;
        if (listeningForStart)
            Core.InitializationSucceeded -= OnInitializationSucceeded;
        listeningForStart = false;
        StopTracking();
    }

    public void ShowTesterGUI() => Core.GetService<ITesterGUIService>()?.Show();

    public void HideTesterGUI() => Core.GetService<ITesterGUIService>()?.Hide();

    private void OnInitializationSucceeded() => _ = Start(startVersion);

    private async Task Start(int version)
    {
        if (listeningForStart)
            Core.InitializationSucceeded -= OnInitializationSucceeded;
        listeningForStart = false;
        try
        {
            await EngineBinding.Engine.Tasks.NextFrame();
            var node = Core.Config?.GetConfigNode<TesterGUIConfigNode>(TesterGUIConfigNode.ConfigKey) ?? new TesterGUIConfigNode();
            var remote = await node.UpdateRemoteConfigAsync();
            if (version != startVersion || remote == RemoteFlagState.Disabled)
                return;
            configuration = node.launcherConfiguration;
            if (configuration?.sequence is not { Count: >= 3 } sequence)
                return;
            if (!node.generalConfiguration.disableTesterGUI && Core.Host is { } callbacks)
            {
                host = callbacks;
                callbacks.EveryFrame += OnUpdate;
                TrackingChanged?.Invoke();
            }
            nextCorner = sequence[0];
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Failed to initialize launcher service: {0}", e);
        }
    }

    private void StopTracking()
    {
        if (host is null)
            return;
        host.EveryFrame -= OnUpdate;
        host = null;
        orientation = null;
        TrackingChanged?.Invoke();
    }

    public void OnUpdate()
    {
        var engine = EngineBinding.Engine;
        var landscape = engine.Screen.Width >= engine.Screen.Height;
        if (orientation != landscape)
        {
            orientation = landscape;
            _ = RecomputeCorners();
        }
        var input = engine.Input;
        if (input.GetKeyDown(ToggleKey) && Core.GetService<ITesterGUIService>() is { } console)
        {
            if (console.IsVisible)
                console.Hide();
            else
                console.Show();
        }
        if (PlatformInfo.Current is not (PlatformInfo.Android or PlatformInfo.Amazon or PlatformInfo.iOS))
        {
            if (input.GetMouseButtonDown(0))
                ResetTracking();
            else if (input.GetMouseButton(0))
                TrackTouch(input.MousePosition);
            return;
        }
        if (input.TouchCount > 0)
            OnTouch(input.GetTouch(0));
    }

    /// <summary>The first touch of a frame on a phone: a new one starts over, a moved one is tracked, a still one changes nothing.</summary>
    public void OnTouch(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began)
            ResetTracking();
        else if (touch.Phase == TouchPhase.Moved)
            TrackTouch(touch.Position);
    }

    // A frame later: the screen has its new size by then.
    private async Task RecomputeCorners()
    {
        try
        {
            var engine = EngineBinding.Engine;
            await engine.Tasks.NextFrame();
            orientation = engine.Screen.Width >= engine.Screen.Height;
            CalculateScreenCorners();
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[TesterGUI] Failed to calculate screen corners: {0}", e);
        }
    }

    /// <summary>The inner corner point of each zone, in screen pixels from the bottom left.</summary>
    public void CalculateScreenCorners()
    {
        var screen = EngineBinding.Engine.Screen;
        float w = screen.Width, h = screen.Height;
        var s = configuration?.cornerSize ?? 0.2f;
        vTopLeft = new Vector2(s * w, (1f - s) * h);
        vBottomLeft = new Vector2(s * w, s * h);
        vTopRight = new Vector2((1f - s) * w, (1f - s) * h);
        vBottomRight = new Vector2((1f - s) * w, s * h);
    }

    /// <summary>The zone of a screen position (pixels from the bottom left), bounds inclusive.</summary>
    public ScreenCorner GetCorner(Vector2 position)
    {
        if (position.X <= vTopLeft.X && position.Y >= vTopLeft.Y)
            return ScreenCorner.TopLeft;
        if (position.X <= vBottomLeft.X && position.Y <= vBottomLeft.Y)
            return ScreenCorner.BottomLeft;
        if (position.X >= vTopRight.X && position.Y >= vTopRight.Y)
            return ScreenCorner.TopRight;
        if (position.X >= vBottomRight.X && position.Y <= vBottomRight.Y)
            return ScreenCorner.BottomRight;
        return ScreenCorner.None;
    }

    public void ResetTracking()
    {
        currentSequenceIndex = 0;
        nextCorner = configuration?.sequence is { Count: > 0 } sequence ? sequence[0] : ScreenCorner.TopLeft;
        lastCorner = ScreenCorner.None;
    }

    public void TrackTouch(Vector2 position)
    {
        var corner = GetCorner(position);
        if (configuration?.sequence is not { } sequence)
            return;
        if (currentSequenceIndex >= sequence.Count || corner == lastCorner)
            return;
        lastCorner = corner;
        if (corner == nextCorner)
        {
            currentSequenceIndex++;
            if (currentSequenceIndex < sequence.Count)
                nextCorner = sequence[currentSequenceIndex];
            else
            {
                ShowTesterGUI();
                ResetTracking();
            }
        }
        else if (corner != ScreenCorner.None)
            ResetTracking();
    }
}
