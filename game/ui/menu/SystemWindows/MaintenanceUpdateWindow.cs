using System.Text.Json;
using Runtime.Scenes;
using Tarvik.UI;
using Utils;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>The update form's and the maintenance form's controls: one button each, a title and a description.</summary>
[Serializable]
public class MaintenanceUpdateWindowView : BaseWindowView
{
    public GameObject? updateButton;
    public GameObject? maintenanceButton;
    public LocalizedTextLabel? titleText;
    public LocalizedTextLabel? descriptionText;
}

/// <summary>
/// Blocks the game when the installed version is too old (the update form) or, in its second form, during
/// maintenance. The desktop has no store page: update opens the download page of the build's links.
/// </summary>
public class MaintenanceUpdateWindow : BaseModalWindow<MaintenanceUpdateWindowView>, Veltrane.UI.IBackRequestHandler
{
    public const string LinksResource = "Core/BuildDefines/links";
    public const string DownloadPageField = "downloadPage";

    public void ShowUpdate() => ShowForm(update: true, "updateLabel", "differentGameVersions");

    public void ShowMaintenance() => ShowForm(update: false, "weWillBeBackSoon", "sorryForTheInconvenience");

    /// <summary>Opens the game's download page (an https address of the build's links), never a store link.</summary>
    public void OnUpdateButton()
    {
        if (DownloadPage() is { } page)
            GameObject.Engine.Application.OpenURL(page);
        else
            Log.Warning($"[MaintenanceUpdateWindow] Resources/{LinksResource}.json gives no https \"{DownloadPageField}\"; nothing is opened.");
    }

    public void OnExitButton() => GameObject.Engine.Application.Quit();

    /// <summary>Back never leaves a form that must block the game.</summary>
    public void ProcessBackRequest()
    {
    }

    private void ShowForm(bool update, string title, string description)
    {
        Show();
        if (view is null)
            return;
        view.updateButton?.SetActive(update);
        view.maintenanceButton?.SetActive(!update);
        view.titleText?.SetText(title);
        view.descriptionText?.SetText(description);
    }

    private string? DownloadPage()
    {
        var text = GameObject.Engine.Resources.ReadText(LinksResource);
        if (text is null)
            return null;
        try
        {
            using var json = JsonDocument.Parse(text);
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty(DownloadPageField, out var value)
                && value.ValueKind == JsonValueKind.String && value.GetString() is { } page && BuildLinks.IsHttpsAddress(page)
                ? new Uri(page).AbsoluteUri
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
