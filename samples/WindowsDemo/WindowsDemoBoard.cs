using Veltrane.UI;

namespace Halvessa;

/// <summary>The demo's standard window: a board whose title bar shows whether it has the focus.</summary>
public sealed class WindowsDemoBoard : StandardWindow
{
    public FocusTitleBar? titleBar;

    /// <summary>The board's panel, under the title bar.</summary>
    public Runtime.UI.Image? panel;

    protected override void Initialize()
    {
        base.Initialize();
        titleBar?.Follow(this);
    }

    protected override void Deinitialize()
    {
        titleBar?.Unfollow();
        base.Deinitialize();
    }
}
