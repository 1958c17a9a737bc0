using System.Globalization;
using Tarvik.Systems.Loader;
using Tarvik.UI;
using Veltrane;
using Veltrane.States;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// The game's loading screen, and the window the state service shows between states. While it is up, every
/// progress report of a loader (<see cref="OnLoaderProgress"/>) or of the state service moves the bar, names the
/// step with its number of the total, turns the tips and, once the backend is ready, writes the version and the
/// player id.
/// </summary>
public class LoadingWindow : BaseModalWindow<LoadingWindowView>, ILoadingWindow
{
    /// <summary>The step text while a state switch reports progress before any loader named its step.</summary>
    public const string DefaultStepKey = "loading";

    private string stepKey = DefaultStepKey;
    private string stepParam1 = "";
    private string stepParam2 = "";
    private int tipFrame = -1;

    /// <summary>Stored for the state service; the bar shows what <see cref="UpdateView"/> is given.</summary>
    public float LoadingProgress { get; set; }

    /// <summary>What a loader's progress event feeds: the progress, the step's text key, its number and the total.</summary>
    public static void OnLoaderProgress(LoaderProgressEvent progress)
    {
        if (progress is null || Core.UI?.GetWindow<LoadingWindow>() is not { } window || !window.IsUp)
            return;
        window.UpdateView(progress.Progress, progress.Description,
            progress.CurrentStepIndex.ToString(CultureInfo.InvariantCulture), progress.TotalSteps.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Showing or visible: the window takes progress only then.</summary>
    public bool IsUp => IsShowing || IsVisible;

    public void UpdateView(float value, string localeKey, string param1, string param2)
    {
        stepKey = string.IsNullOrEmpty(localeKey) ? DefaultStepKey : localeKey;
        stepParam1 = param1 ?? "";
        stepParam2 = param2 ?? "";
        view?.SetProgress(value, stepKey, stepParam1, stepParam2);
        // Two sources may report in one frame; the tips count each frame's time once.
        var time = GameObject.Engine.Time;
        if (view is not null && tipFrame != time.FrameCount)
        {
            tipFrame = time.FrameCount;
            view.TryUpdatingTip(time.UnscaledDeltaTime, GameObject.Engine.Random);
        }
        if (Core.GetService<Tarvik.Backend.IBackendService>() is { } backend && (backend.IsReady || !string.IsNullOrEmpty(backend.PlayerId)))
        {
            view?.UpdateGameVersion(GameObject.Engine.Device.ApplicationVersion);
            view?.UpdatePlayerID(backend.PlayerId ?? "");
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        ListenToStates(null);
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        ListenToStates(Core.States as StateService);
        if (view is null)
            return;
        view.UpdateRandomTip(GameObject.Engine.Random);
        view.currentTipTime = 0f;
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        ListenToStates(null);
        // The next loading names its own steps.
        stepKey = DefaultStepKey;
        stepParam1 = stepParam2 = "";
    }

    private StateService? states;

    // The state service may start after the UI: it is taken when the window shows.
    private void ListenToStates(StateService? service)
    {
        if (ReferenceEquals(service, states))
            return;
        if (states is not null)
            states.ProgressChangedTo -= OnStateProgress;
        states = service;
        if (states is not null)
            states.ProgressChangedTo += OnStateProgress;
    }

    // A state switch reports a bare value: the step text stays the one a loader named last.
    private void OnStateProgress(float value)
    {
        LoadingProgress = value;
        if (IsUp)
            UpdateView(value, stepKey, stepParam1, stepParam2);
    }
}
