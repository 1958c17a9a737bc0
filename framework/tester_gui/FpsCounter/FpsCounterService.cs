using Veltrane.Engine;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;

namespace Veltrane.TesterGUI.FpsCounter;

/// <summary>
/// Measures every frame's unscaled time into a ring buffer (from the start, or from the console's first showing)
/// and, while shown, redraws and draws the graph over the game.
/// </summary>
[RequiredServices(typeof(ICallbackHostService))]
[InitializeAfterServices(typeof(ITesterGUIService))]
public sealed class FpsCounterService : CoreService
{
    public const int MinimumSampleCount = 16;

    private FpsGraphDisplayer? displayer;
    private FrameTimeBuffer? samples;
    private FPSCounterSettings settings = new();
    private bool isMeasuring;
    private ICallbackHostService? host;
    private ITesterGUIService? console;

    public bool IsVisible { get; set; }

    public bool IsMeasuring => isMeasuring;

    public FpsGraphDisplayer? Displayer => displayer;

    public FrameTimeBuffer? Samples => samples;

    public FPSCounterSettings Settings => settings;

    public Runtime.Rendering.Texture2D? texture => displayer?.Texture;

    protected override void Initialize()
    {
        settings = Core.Config?.GetConfigNode<TesterGUIConfigNode>(TesterGUIConfigNode.ConfigKey)?.fpsCounterSettings ?? new FPSCounterSettings();
        settings.sampleCount = Math.Max(MinimumSampleCount, settings.sampleCount);
        settings.textureHeight = Math.Max(1, settings.textureHeight);
        samples = new FrameTimeBuffer(settings.sampleCount);
        displayer = new FpsGraphDisplayer(settings, samples);
        if (settings.captureInTheBackground)
            StartMeasurements();
        else if (Core.GetService<ITesterGUIService>() is { } service)
        {
            console = service;
            service.OnVisibilityChanged += OnConsoleVisibility;
        }
    }

    protected override void Deinitialize()
    {
        if (console is not null)
            console.OnVisibilityChanged -= OnConsoleVisibility;
        console = null;
        SetVisbile(false);
        StopMeasurements();
    }

    // Hiding the console does not stop the measuring.
    private void OnConsoleVisibility(bool visible)
    {
        if (visible)
            StartMeasurements();
    }

    public void Show() => SetVisbile(true);

    public void Hide() => SetVisbile(false);

    /// <summary>Shows the graph where the stored edges put it (the bottom band by default) or hides it; measuring goes on.</summary>
    public void SetVisbile(bool visible)
    {
        if (visible == IsVisible || displayer is null)
            return;
        if (visible)
        {
            displayer.XStart = new FloatParam("fpsXStart", 0.02f).Value;
            displayer.XEnd = new FloatParam("fpsXEnd", 0.98f).Value;
            displayer.YStart = new FloatParam("fpsYStart", 0.86f).Value;
            displayer.YEnd = new FloatParam("fpsYEnd", 0.95f).Value;
            IsVisible = true;
            if (TesterGUIDocumentHandler.Instance is { } handler)
                handler.guiPassEvent += displayer.DrawGraph;
            StartMeasurements();
            return;
        }
        IsVisible = false;
        if (TesterGUIDocumentHandler.Existing is { } shown)
            shown.guiPassEvent -= displayer.DrawGraph;
    }

    /// <summary>A marker in the graph: a tall red column.</summary>
    public void PlaceFPSMarker(string description) => samples?.Add(FrameTimeBuffer.Marker);

    public float GetAverageOfLastFrameTimes(int frameCount) => samples?.GetAverageFrameTime(frameCount) ?? 0f;

    /// <summary>Empties the buffer; the graph fills from the left again.</summary>
    public void Reset() => samples?.Clear();

    public void StartMeasurements()
    {
        if (isMeasuring || Core.Host is not { } callbacks)
            return;
        isMeasuring = true;
        host = callbacks;
        // In this order: each frame's sample is in before that frame's redraw.
        callbacks.EveryFrame += OnUpdate;
        callbacks.EveryFrame += RedrawTextureIfVisible;
    }

    public void StopMeasurements()
    {
        if (!isMeasuring)
            return;
        isMeasuring = false;
        if (host is not null)
        {
            host.EveryFrame -= OnUpdate;
            host.EveryFrame -= RedrawTextureIfVisible;
        }
        host = null;
    }

    public void OnUpdate() => CaptureSample();

    /// <summary>One store of the frame's unscaled time; nothing allocated.</summary>
    public void CaptureSample() => samples?.Add(EngineBinding.Engine.Time.UnscaledDeltaTime);

    public void RedrawTextureIfVisible()
    {
        if (IsVisible)
            displayer?.RedrawTexture();
    }
}
