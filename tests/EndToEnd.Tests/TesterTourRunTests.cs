/*
 * Plays the packed tester-tour input script against the running game and watches the console while
 * it runs. The script supplies the input, and FlowScriptWaits answers its waits as well as the
 * test's own questions about section contents. What appears only in passing is recorded during the
 * tour and asserted after it ends.
 */
using Project;
using Runtime.Input;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.Advertisements.TesterGUI;
using Veltrane.TesterGUI;

namespace EndToEnd.Tests;

/// <summary>The tester tour played in the headless game as the desktop plays it: every click lands where its waits
/// expect, the chosen failure is logged and the rewarded unit's status shows its active provider.</summary>
[Collection("Engine")]
public sealed class TesterTourRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("halvessa-tester-tour-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_tester_tour_fails_a_purchase_as_chosen_and_opens_the_rewarded_units_status()
    {
        using var game = new FlowRig(folder, tester: true);
        game.PlayTutorial();
        var text = game.Engine.Resources.LoadText("Scripts/tester-tour") ?? throw new InvalidOperationException("content/Resources/Scripts/tester-tour.txt is missing.");
        var script = InputScript.Parse(text, "tester-tour.txt");
        // The clock and the waits are attached before the input system receives the script as a
        // source.
        script.Attach(game.Engine.Clock, new FlowScriptWaits());
        game.Engine.Input.AddSource(script);
        var console = Core.GetService<TesterGUIService>()!;
        string? adsShot = null;
        var failedLogged = false;
        game.Until(() =>
        {
            // Latched with |=, because the line need not still be showing when the tour ends.
            failedLogged |= FlowScriptWaits.SectionShows("In App Purchases", "← PurchaseUpdated:Failed [halvessa_gems_80]");
            // The state the tour's last picture shows, read before its close.
            if (adsShot is null && FlowScriptWaits.SectionShows("Advertisements Tester", "Controller Status Rewarded  Ready")
                && FlowScriptWaits.SectionShows("Advertisements Tester", "Active provider: ["))
            {
                var rewarded = console.ToolFoldouts!.OfType<AdvertisementsFoldout>().Single().SubElements.OfType<AdvertisementsControllerFoldout<IRewardedAdResult>>().Single();
                var status = rewarded.Status!;
                var controller = (AdUnitController<IRewardedAdResult>)Core.GetService<IAdvertisementsService>()!.GetAdUnitController<IRewardedAdResult>()!;
                // Judged once, at the first check where both labels are present: the status must
                // be open and the current provider's label in the selected colour. Any other state
                // is kept as "not as pictured" and fails below.
                adsShot = status.content.value && controller.CurrentProvider is { } current && status.ProviderLabel(current)!.style.backgroundColor == status.SelectedProviderColor
                    ? "open, highlighted" : "not as pictured";
            }
            // A script failure also ends the wait, so the test reports it at once instead of
            // running into the limit of 300.
            return script.IsFinished || script.Failure is not null;
        }, "the end of the tour", 300);
        Assert.Null(script.Failure);
        Assert.Equal("open, highlighted", adsShot);
        Assert.True(failedLogged, "the purchases section never logged the failed purchase");
        // The tour must close the console itself; the test does nothing to hide it.
        Assert.False(console.IsVisible);
    }
}
