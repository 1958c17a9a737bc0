namespace Veltrane.UI.PredefinedWindows;

/// <summary>The framework's loading window: a modal that only stores the progress its owner feeds it.</summary>
public class LoadingWindow : ModalWindow, ILoadingWindow
{
    private float loadingProgress;

    public float LoadingProgress
    {
        get => loadingProgress;
        set => loadingProgress = Math.Clamp(value, 0f, 1f);
    }
}
