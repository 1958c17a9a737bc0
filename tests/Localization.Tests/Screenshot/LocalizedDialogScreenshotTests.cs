using Localization.Tests.Service;
using Runtime;
using Runtime.Desktop;
using Runtime.Hosting;

namespace Localization.Tests.Screenshot;

/// <summary>
/// The dialog drawn by the desktop host. Under a display it saves ci-artifacts/localized-dialog.png; the same
/// capture check runs headless on the layout.
/// </summary>
[Collection("Engine")]
public sealed class LocalizedDialogScreenshotTests
{
    private const string Greetings = """
        "languages": [ { "name": "English", "cultureInfoName": "en-US" }, { "name": "Arabic", "rightToLeft": true, "cultureInfoName": "ar-SA" },
                       { "name": "Hebrew", "rightToLeft": true, "cultureInfoName": "he-IL" } ],
        "languageTranslationsCollection": {
          "english": { "greeting": "Welcome to the course!" },
          "arabic": { "greeting": "مرحبا بك في الملعب" },
          "hebrew": { "greeting": "ברוכים הבאים למסלול" }
        }
        """;

    [Fact]
    public void The_dialog_lines_are_laid_out_in_their_languages()
    {
        using var setup = new LocalizationSetup(Greetings);
        var dialog = LocalizedDialog.Build(setup.Service, 1280, 720);
        setup.Engine.Frame(1f / 60f);
        var texts = dialog.Lines.Select(l => l.Label.TextLabel.Text).ToArray();
        Assert.Equal("Welcome to the course!", texts[0]);
        // Arabic: presentation forms, last word first; Hebrew: reversed.
        Assert.All(texts[1], c => Assert.True(c == ' ' || c >= '\uFE70', $"U+{(int)c:X4} is not a presentation form"));
        Assert.Equal("\u05DC\u05D5\u05DC\u05E1\u05DE\u05DC \u05DD\u05D9\u05D0\u05D1\u05D4 \u05DD\u05D9\u05DB\u05D5\u05E8\u05D1", texts[2]);
    }

    [DisplayFact]
    public void The_desktop_host_draws_the_dialog_with_an_english_an_arabic_and_a_hebrew_line()
    {
        using var setup = new LocalizationSetup(Greetings, width: 1280, height: 720, headless: false);
        var dialog = LocalizedDialog.Build(setup.Service, 1280, 720);
        var folder = Path.Combine(Repository.Root, "ci-artifacts");
        Directory.CreateDirectory(folder);
        var shot = Path.Combine(folder, "localized-dialog.png");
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
        Assert.True(exit == HostExitCode.Ok, output.ToString());
        Assert.True(new FileInfo(shot).Length > 0);
    }
}
