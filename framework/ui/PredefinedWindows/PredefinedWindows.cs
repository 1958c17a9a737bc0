namespace Veltrane.UI.PredefinedWindows;

/// <summary>Finds the predefined windows in the facade's UI service; null without one.</summary>
public sealed class PredefinedWindows : IDefinedWindows
{
    private static IUIService? Service => Core.GetService<IUIService>() ?? Core.UI;

    public ILoadingWindow? LoadingWindow => Service?.GetWindow<ILoadingWindow>();

    public IMessageDialog? MessageDialog => Service?.GetWindow<IMessageDialogWindow>() as IMessageDialog;

    public IMessageDialogWindow? MessageDialogWindow => Service?.GetWindow<IMessageDialogWindow>();

    public IActivityWindow? ActivityWindow => Service?.GetWindow<IActivityWindow>();
}
