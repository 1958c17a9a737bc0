using Tarvik.UI;

namespace UI.Windows;

/// <summary>A blocking window over a cover and spinner: clear when it begins to show, its fades stopped once hidden or gone.</summary>
public abstract class CoverSpinnerWindow<TView> : BaseModalWindow<TView> where TView : CoverSpinnerView
{
    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Kill();
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.ResetGraphics();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.Kill();
    }
}
