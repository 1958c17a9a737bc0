/*
 * Builds the localized dialog, has the desktop host draw it for 30 frames, and lets the dialog's
 * own CheckCapture judge the picture. The host's exit code carries the verdict, and the screenshot
 * stays behind as an artifact.
 */
using Localization.Tests;
using Localization.Tests.Screenshot;
using Localization.Tests.Service;
using Runtime.Desktop;
using Runtime.Hosting;

namespace Desktop.Tests;

/// <summary>The localized dialog drawn by the desktop host in this test process; saves ci-artifacts/localized-dialog.png.</summary>
[Collection("Engine")]
public sealed class LocalizedDialogWindowTests
{
    [DisplayFact]
    public void The_desktop_host_draws_the_dialog_with_an_english_an_arabic_and_a_hebrew_line()
    {
        using var setup = new LocalizationSetup(LocalizedDialog.Greetings, width: 1280, height: 720, headless: false);
        var dialog = LocalizedDialog.Build(setup.Service, 1280, 720);
        var folder = Path.Combine(Repository.Root, "ci-artifacts");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "localized-dialog.png");
        // Removes an earlier run's picture, so the length check below can only pass on a new one.
        // The folder must exist first, or the delete throws.
        File.Delete(shot);
        var output = new StringWriter();
        var exit = new DesktopHost().Run(setup.Engine, new HostOptions
        {
            Frames = 30,
            ScreenshotPath = shot,
            CaptureCheck = dialog.CheckCapture,
            Output = output,
            Title = "Localized dialog",
        });
        // The host's collected output becomes the failure message.
        Assert.True(exit == HostExitCode.Ok, output.ToString());
        Assert.True(new FileInfo(shot).Length > 0);
    }
}
