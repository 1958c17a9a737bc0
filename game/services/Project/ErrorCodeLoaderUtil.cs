using System.Globalization;
using Project.Services;
using Tarvik.Backend;
using Veltrane;
using Veltrane.Localization;
using DialogContent = Veltrane.UI.MessageDialogContent;

namespace Project;

/// <summary>
/// The connection error dialog with a code that tells support what failed: "cantConnect", the "noInternetPopup"
/// text followed by " ERROR CODE: " and the code, and one "okText" button.
/// </summary>
public static class ErrorCodeLoaderUtil
{
    /// <summary>The device is offline.</summary>
    public const int NoInternet = 1;

    /// <summary>The backend has not logged the player in.</summary>
    public const int BackendNotReady = 2;

    /// <summary>The player's cloud data has not arrived.</summary>
    public const int CloudDataMissing = 4;

    public const string TitleKey = "cantConnect";
    public const string MessageKey = "noInternetPopup";
    public const string ButtonKey = "okText";
    public const string CodePrefix = " ERROR CODE: ";

    /// <summary>Shows the dialog; the press (or a hide without one) calls back with the button index. False when there is no dialog to show.</summary>
    public static bool ShowErrorCodePopup(int code, Action<int>? onPress)
    {
        if (GameWindows.GetOrLoad<Veltrane.UI.IMessageDialogWindow>(InternetCheckerService.MessageDialogWindowClass) is not { } dialog)
        {
            Runtime.Engine.Current.Log.Error($"[ErrorCodeLoaderUtil] No message dialog to show error code {code.ToString(CultureInfo.InvariantCulture)}.");
            return false;
        }
        dialog.Show(Content(code), onPress);
        return true;
    }

    /// <summary>The dialog's content for a code.</summary>
    public static DialogContent Content(int code)
    {
        var message = new LocalizedText(MessageKey).Value + CodePrefix + code.ToString(CultureInfo.InvariantCulture);
        return new DialogContent(new LocalizedText(TitleKey), new LocalizedText(message, false), [new LocalizedText(ButtonKey)]);
    }

    /// <summary>The start-up conditions that fail now, as a bit mask (0 when none does).</summary>
    public static int GetErrorCode()
    {
        var code = 0;
        if (Core.GetService<InternetCheckerService>() is { IsInitialized: true, ConnectedToInternet: false })
            code |= NoInternet;
        if (Core.GetService<IBackendService>() is not { IsReady: true })
            code |= BackendNotReady;
        if (Core.Data is not { } data || data.DefaultCloudContainerKey is not { } key || !data.IsContainerInitialized(key))
            code |= CloudDataMissing;
        return code;
    }
}
