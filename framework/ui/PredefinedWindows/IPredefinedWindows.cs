namespace Veltrane.UI;

/// <summary>The framework's predefined windows, looked up in the UI service.</summary>
public interface IPredefinedWindows
{
    ILoadingWindow? LoadingWindow { get; }

    IMessageDialog? MessageDialog { get; }

    IMessageDialogWindow? MessageDialogWindow { get; }

    IActivityWindow? ActivityWindow { get; }
}

/// <summary>The same accessor under its second name.</summary>
public interface IDefinedWindows : IPredefinedWindows
{
}
