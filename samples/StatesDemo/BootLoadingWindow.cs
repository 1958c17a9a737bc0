/*
 * Turns a load's progress into a bar fill and a whole-number percentage; BootState reaches it
 * through ILoadingWindow and sets the progress on each step of its load.
 */
using Runtime.UI;
using Veltrane.UI;

namespace Halvessa;

/// <summary>The game's loading window: a bar and a percentage of <see cref="ILoadingWindow.LoadingProgress"/>.</summary>
public sealed class BootLoadingWindow : ModalWindow, ILoadingWindow
{
    public Image? bar;
    public Label? percent;
    private float progress;

    public float LoadingProgress
    {
        get => progress;
        set
        {
            progress = Math.Clamp(value, 0f, 1f);
            if (bar is not null)
                bar.FillAmount = progress;
            // Frame 1 of 90 gives 0.011, shown as 1%.
            if (percent is not null)
                percent.Text = $"Loading {MathF.Round(progress * 100):0}%";
        }
    }
}
