/*
 * Opens the language window in a real rig, picks Hebrew with injected pointer events, and checks
 * the active language and the window's title before and after a restart. The language list and its
 * few translations come from the Languages node, whose order also sets the button order the test
 * relies on.
 */
using Game.Tests.Match.Support;
using Runtime.UI;
using Tarvik.UI;
using UI.Windows;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>Choosing a right-to-left language in the language window: the shown texts follow, and the choice outlives a restart.</summary>
[Collection("Engine")]
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// The text in logical order, as the translation stores it. ApplyBiDi gives the display order,
    /// which is what the label is expected to hold.
    /// </summary>
    private const string Title = "שפה";

    private const string Languages = """
        "localization": { "defaultLanguage": "English", "languages": [
          { "name": "English", "isSupported": true, "translatedName": "English" }, { "name": "Polish", "isSupported": true, "translatedName": "Polski" },
          { "name": "German", "isSupported": true, "translatedName": "Deutsch" }, { "name": "French", "isSupported": true, "translatedName": "Français" },
          { "name": "Hebrew", "isSupported": true, "translatedName": "עברית", "rightToLeft": true } ],
          "languageTranslationsCollection": { "english": { "languageTitle": "Language" }, "hebrew": { "languageTitle": "שפה" } } }
        """;

    /// <summary>
    /// Finds the title by its text, since the label is not known by name. It accepts the English
    /// title and the Hebrew one in either order, so a wrong order fails in the later comparison and
    /// not here. Single throws when no label or more than one matches.
    /// </summary>
    private static Label TitleLabel(LanguageWindow window) =>
        window.GameObject.GetComponentsInChildren<Label>(includeInactive: true).Single(l => l.Text == "Language" || l.Text == Core.Localization!.ApplyBiDi(Title) || l.Text == Title);

    [Fact]
    public void Hebrew_chosen_by_a_click_turns_the_window_s_texts_and_is_still_the_language_after_a_restart()
    {
        using var rig = new Game.Tests.Support.GameRig(Languages, [.. MatchRig.CoreServices, .. MatchRig.Presentation, typeof(Veltrane.Input.IInputService)],
            copy: ["Resources/Windows", "Resources/UI", "Resources/Fonts"]);
        var window = Core.UI!.GetOrLoadWindow<LanguageWindow>()!;
        window.Show();
        rig.Frames(30);
        var title = TitleLabel(window);
        Assert.Equal("Language", title.Text);

        // Hebrew is the fifth language in the list, hence index 4; reordering Languages breaks
        // this and the last button check.
        var hebrew = window.view!.cachedButtons[4];
        var r = UIGeometry.ScreenRect(hebrew.GameObject.RectTransform!);
        // The centre of the button, so the click lands inside it whatever its size: X 100 and
        // width 80 give 140.
        var (x, y) = (r.X + r.Width / 2f, r.Y + r.Height / 2f);
        rig.Engine.Input.Inject(Runtime.Input.InputEvent.Move(x, y));
        // Each pointer event gets its own frame, so move, press and release are seen one after the
        // other as in a real click.
        rig.Frames(1);
        rig.Engine.Input.Inject(Runtime.Input.InputEvent.Down(x, y));
        rig.Frames(1);
        rig.Engine.Input.Inject(Runtime.Input.InputEvent.Up(x, y));
        rig.Frames(30);

        Assert.Equal("Hebrew", Core.Localization!.ActiveLanguage!.Name);
        Assert.True(window.IsHidden);
        // Shown again, the title is in the new language, put in display order as right-to-left texts are.
        window.Show();
        rig.Frames(30);
        Assert.Equal(Core.Localization.ApplyBiDi(Title), title.Text);
        // Guards the check above: if ApplyBiDi returned its input unchanged, that check would pass
        // without any reordering.
        Assert.NotEqual(Title, title.Text);
        window.Hide();
        rig.Frames(30);

        rig.Restart();
        Assert.Equal("Hebrew", Core.Localization!.ActiveLanguage!.Name);
        // Core's services and the window are fetched again, because the objects from before the
        // restart belong to the ended run.
        var again = Core.UI!.GetOrLoadWindow<LanguageWindow>()!;
        again.Show();
        rig.Frames(30);
        Assert.Equal([false, false, false, false, true], again.view!.cachedButtons.Select(b => b.IsOn));
        Assert.Equal(Core.Localization.ApplyBiDi(Title), TitleLabel(again).Text);
    }
}
