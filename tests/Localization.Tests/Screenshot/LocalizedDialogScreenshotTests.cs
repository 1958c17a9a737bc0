using Localization.Tests.Service;

namespace Localization.Tests.Screenshot;

/// <summary>The dialog's lines laid out headless; the desktop host draws it in tests/Desktop.Tests.</summary>
[Collection("Engine")]
public sealed class LocalizedDialogScreenshotTests
{
    [Fact]
    public void The_dialog_lines_are_laid_out_in_their_languages()
    {
        using var setup = new LocalizationSetup(LocalizedDialog.Greetings);
        var dialog = LocalizedDialog.Build(setup.Service, 1280, 720);
        setup.Engine.Frame(1f / 60f);
        var texts = dialog.Lines.Select(l => l.Label.TextLabel.Text).ToArray();
        Assert.Equal("Welcome to the course!", texts[0]);
        // Arabic: presentation forms, last word first; Hebrew: reversed.
        Assert.All(texts[1], c => Assert.True(c == ' ' || c >= '\uFE70', $"U+{(int)c:X4} is not a presentation form"));
        Assert.Equal("\u05DC\u05D5\u05DC\u05E1\u05DE\u05DC \u05DD\u05D9\u05D0\u05D1\u05D4 \u05DD\u05D9\u05DB\u05D5\u05E8\u05D1", texts[2]);
    }
}
