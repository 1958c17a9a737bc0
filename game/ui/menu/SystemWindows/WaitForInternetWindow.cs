using Project.Services;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>The blocking overlay with a blinking icon that the internet checker shows while the device is offline.</summary>
public class WaitForInternetWindow : BaseModalWindow<WaitForInternetWindowView>, IWaitForInternetWindow
{
    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.StartBlink();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.ResetEffect();
    }
}
