using Runtime.UI;
using Veltrane.UI;

namespace Halvessa;

/// <summary>The demo's modal: its close button hides it (with its transition), which hands the focus back.</summary>
public sealed class WindowsDemoModal : ModalWindow
{
    public FocusTitleBar? titleBar;
    public Button? closeButton;

    /// <summary>The modal's body, behind its title bar and button.</summary>
    public Image? body;

    /// <summary>How often the close button was pressed.</summary>
    public int ClosePresses { get; private set; }

    protected override void Initialize()
    {
        base.Initialize();
        titleBar?.Follow(this);
        closeButton?.OnClick.AddListener(OnClose);
    }

    protected override void Deinitialize()
    {
        closeButton?.OnClick.RemoveListener(OnClose);
        titleBar?.Unfollow();
        base.Deinitialize();
    }

    private void OnClose()
    {
        ClosePresses++;
        Hide();
    }
}
