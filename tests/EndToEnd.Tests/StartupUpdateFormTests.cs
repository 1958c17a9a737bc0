using Project;
using Project.Startup;
using UI.Windows;
using Veltrane;

namespace EndToEnd.Tests;

/// <summary>The real start-up against a server that requires a newer version than the one installed.</summary>
[Collection("Engine")]
public sealed class StartupUpdateFormTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-update-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_required_version_of_9_0_0_keeps_the_start_on_the_update_form_whose_button_opens_the_download_page()
    {
        using var game = new FlowRig(folder, debugServer: true, applicationVersion: "1.2.3");
        game.SetRemoteValue(AppUpdateCheckLoaderCommand.MinimumVersionKey, "9.0.0");

        MaintenanceUpdateWindow? form = null;
        game.Until(() => (form = game.Window<MaintenanceUpdateWindow>()) is { IsVisible: true } || game.Match is not null || FlowScriptWaits.IsInState(FlowStates.Menu), "the update form or a way past it");
        Assert.True(form is { IsVisible: true }, "the start went on past the version check");
        Assert.True(form!.view!.updateButton!.ActiveSelf);

        // Ten seconds on, the start still stands there: no match, no menu, and back does not leave the form.
        Core.RequestBack();
        game.Frames(600);
        Assert.True(form.IsVisible);
        Assert.Null(game.Match);
        Assert.False(FlowScriptWaits.IsInState(FlowStates.Menu));

        form.OnUpdateButton();
        var opened = Assert.Single(game.Engine.Application.UrlRequests).Url;
        Assert.StartsWith("https://", opened, StringComparison.Ordinal);
        Assert.DoesNotContain("market://", opened, StringComparison.Ordinal);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
