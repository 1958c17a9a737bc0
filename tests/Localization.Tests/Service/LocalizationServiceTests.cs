/*
 * Runs the real localization service on a headless engine and checks its start language, lookups,
 * language changes, bidirectional text and font checks. Each engine test builds a
 * LocalizationSetup, which writes a configuration, starts the framework and undoes the static
 * state on disposal. Log messages are read from the setup's Log, and the order of notifications
 * from a list that RecordingObserver fills. The placeholder test needs no running service, as it
 * calls a static method with a loaded font.
 */
using Runtime.UI.Fonts;
using Veltrane.Localization;

namespace Localization.Tests.Service;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the framework's state is static.
/// </summary>
[Collection("Engine")]
public sealed class LocalizationServiceTests
{
    [Fact]
    public void The_service_starts_in_the_configured_system_language()
    {
        // A Canadian French system selects the configured French by language, not by region; the
        // active culture is then the configured fr-FR.
        using var setup = new LocalizationSetup(systemCulture: "fr-CA");
        Assert.Equal("French", setup.Service.ActiveLanguage?.Name);
        Assert.Equal("Bonjour", setup.Service.GetString("title"));
        Assert.Equal("fr-FR", setup.Service.ActiveLanguage!.CultureInfo.Name);
    }

    /// <summary>
    /// The rows walk down the chain of fallbacks: a configured default, then English, for which
    /// BritishEnglish also counts, then the first language listed. Klingon stands for a default
    /// that is not configured.
    /// </summary>
    public static TheoryData<string, string, string> StartLanguageCases => new()
    {
        // languages, defaultLanguage, expected start language (the system language, Korean, is never configured)
        { "French,English", "French", "French" },
        { "French,English", "Klingon", "English" },
        { "French,BritishEnglish", "Klingon", "BritishEnglish" },
        { "French,German", "Klingon", "French" },
    };

    [Theory]
    [MemberData(nameof(StartLanguageCases))]
    public void Without_the_system_language_the_start_falls_back_to_the_default_then_english_then_the_first(string languages, string defaultLanguage, string expected)
    {
        // Each name becomes a minimal entry, so "French,German" yields two objects with an empty
        // culture code. No translations are needed, as the test reads language names only.
        var list = string.Join(", ", languages.Split(',').Select(n => $"{{ \"name\": \"{n}\", \"cultureInfoName\": \"\" }}"));
        using var setup = new LocalizationSetup($"\"defaultLanguage\": \"{defaultLanguage}\", \"languages\": [ {list} ]", systemCulture: "ko-KR");
        Assert.Equal(expected, setup.Service.ActiveLanguage?.Name);
        Assert.Equal(languages.Split(','), setup.Service.GetAllLanguageNames());
    }

    [Fact]
    public void Forcing_the_default_language_ignores_the_system_language()
    {
        // Hebrew is configured and would be chosen from the system culture, so French can only
        // come from the forced default. The lower-case "french" also shows that case does not
        // matter.
        using var setup = new LocalizationSetup("\"forceDefaultLanguage\": true, \"defaultLanguage\": \"french\", " + LocalizationSetup.FourLanguages, systemCulture: "he-IL");
        Assert.Equal("French", setup.Service.ActiveLanguage?.Name);
    }

    [Fact]
    public void Without_languages_the_service_starts_with_no_active_language_and_lookups_give_the_key()
    {
        using var setup = new LocalizationSetup("\"languages\": []");
        Assert.Null(setup.Service.ActiveLanguage);
        // A failed lookup returns false and still fills the output with the key, so callers have
        // something to show.
        Assert.False(setup.Service.TryGetString("title", out var text));
        Assert.Equal("title", text);
        Assert.Empty(setup.Service.GetAllStrings());
    }

    [Fact]
    public void Lookups_give_the_translation_or_the_key_and_match_language_names_ignoring_case()
    {
        using var setup = new LocalizationSetup();
        var service = setup.Service;
        Assert.Equal("Hello", service.GetString("title"));
        Assert.Equal("Bonjour", service.GetString("title", "FRENCH"));
        Assert.Equal("Score: 7", service.GetStringFormat("score", 7));
        Assert.False(service.TryGetString("missing", out var missing));
        Assert.Equal("missing", missing);
        Assert.False(service.TryGetString("", out var empty));
        Assert.Equal("", empty);
        // An unknown language name does not throw: the lookup returns the key and a message goes
        // to the log.
        Assert.Equal("missing", service.GetString("missing", "Klingon"));
        Assert.Contains("There's no language with identifier: 'Klingon' in the Localization Config Node.", setup.Log);
        Assert.Equal(["Hello", "Score: {0}", "{0} and {1}", "Player"], service.GetAllStrings());
        Assert.Equal(["Bonjour", "Score : {0}", "{0} et {1}", "Joueur"], service.GetAllLocales("French"));
        // The pair text has two placeholders, so one argument makes formatting fail, and the
        // service lets the exception reach the caller.
        Assert.Throws<FormatException>(() => service.GetStringFormat("pair", "one"));
    }

    [Fact]
    public void An_unsupported_language_is_invisible_to_lookups()
    {
        using var setup = new LocalizationSetup();
        // German is in the configuration but marked unsupported. Looking it up gives null like an
        // unknown name, yet adds nothing to the log, hence the count taken beforehand.
        var logged = setup.Log.Count;
        Assert.Null(setup.Service.GetLanguage("German"));
        Assert.Equal(logged, setup.Log.Count);
        Assert.DoesNotContain("German", setup.Service.GetAllLanguageNames());
    }

    [Fact]
    public void Debug_info_replaces_the_key_in_failed_lookups()
    {
        // The option changes the text of a failed lookup to the reason followed by the key. The
        // cases are a missing key, an empty key and a null language; the cast picks the overload
        // that takes a language object.
        using var setup = new LocalizationSetup("\"returnDebugInfoInLocalizedStrings\": true, " + LocalizationSetup.FourLanguages + ", " + LocalizationSetup.Translations);
        Assert.Equal("key not found in lang English / missing", setup.Service.GetString("missing"));
        Assert.Equal("key is empty", setup.Service.GetString(""));
        Assert.Equal("language is null / title", setup.Service.GetString("title", (ILanguage?)null));
    }

    [Fact]
    public void A_language_switch_tells_observers_then_listeners_and_the_same_language_tells_nobody()
    {
        using var setup = new LocalizationSetup();
        var service = setup.Service;
        var calls = new List<string>();
        var observer = new RecordingObserver(calls, "observer");
        // Registering calls the observer back at once, which is why its entry comes first in the
        // expected list.
        service.RegisterILanguageChangeObserver(observer);
        service.LanguageChanged += language => calls.Add("listener " + language.Name);
        service.SetActiveLanguage("french");
        // French is already active, so this second call must add no entry, although it goes
        // through the overload for language objects.
        service.SetActiveLanguage(service.GetLanguage("French"));
        Assert.Equal(["observer registered", "observer French", "listener French"], calls);
        Assert.Equal("Bonjour", service.GetString("title"));
    }

    [Fact]
    public void Refused_language_changes_leave_the_active_language()
    {
        using var setup = new LocalizationSetup();
        var service = setup.Service;
        // The two overloads refuse differently: an unsupported name throws, while an unknown
        // language object is logged and ignored. English stays active in both cases.
        Assert.Throws<ArgumentException>(() => service.SetActiveLanguage("German"));
        service.SetActiveLanguage(new Language { name = "Klingon" });
        Assert.Contains("Attempting to set language 'Klingon' but it is not defined in Config", setup.Log);
        Assert.Equal("English", service.ActiveLanguage?.Name);
    }

    [Fact]
    public void Observers_may_register_and_unregister_others_while_they_are_told()
    {
        using var setup = new LocalizationSetup();
        var service = setup.Service;
        var calls = new List<string>();
        var late = new RecordingObserver(calls, "late");
        var removed = new RecordingObserver(calls, "removed");
        // Changes the set of observers from inside a notification, which would break a plain loop
        // over a live list.
        var first = new RecordingObserver(calls, "first")
        {
            OnChange = () =>
            {
                service.UnregisterILanguageChangeObserver(removed);
                service.RegisterILanguageChangeObserver(late);
            },
        };
        service.RegisterILanguageChangeObserver(first);
        service.RegisterILanguageChangeObserver(removed);
        // Drops the entries made by registration, so that the next check sees the language change
        // alone.
        calls.Clear();
        service.SetActiveLanguage("French");
        // The observer removed during the round is no longer told of French, and the one added
        // during it is not told until the next change.
        Assert.Equal(["first French", "removed unregistered", "late registered"], calls);
        // The callback runs again on this change and repeats both calls, so the check looks for
        // one entry instead of the exact list.
        service.SetActiveLanguage("English");
        Assert.Contains("late English", calls);
    }

    [Fact]
    public void Stopping_the_service_unregisters_every_observer()
    {
        // The list is created outside the using block so that it can still be read after disposal
        // has shut the framework down.
        var calls = new List<string>();
        using (var setup = new LocalizationSetup())
            setup.Service.RegisterILanguageChangeObserver(new RecordingObserver(calls, "observer"));
        Assert.Equal(["observer registered", "observer unregistered"], calls);
    }

    [Fact]
    public void Apply_bidi_marks_right_to_left_text_and_puts_it_in_display_order()
    {
        using var setup = new LocalizationSetup();
        Assert.Equal("\u05DD\u05D5\u05DC\u05E9", setup.Service.ApplyBiDi("\u05E9\u05DC\u05D5\u05DD"));
        // Digits keep their own order while the Hebrew around them is reversed: alef, bet, space,
        // 123 becomes 123, space, bet, alef. Text without right-to-left characters comes back
        // unchanged.
        Assert.Equal("123 \u05D1\u05D0", setup.Service.ApplyBiDi("\u05D0\u05D1 123"));
        Assert.Equal("abc", setup.Service.ApplyBiDi("abc"));
        // Arabic is shaped: lam alef is one ligature.
        Assert.Equal("\uFEFB", setup.Service.ApplyBiDi("\u0644\u0627"));
    }

    [Fact]
    public void A_font_supports_a_language_when_it_has_every_character_of_its_translations()
    {
        using var setup = new LocalizationSetup();
        var service = setup.Service;
        var font = Font.Load(Path.Combine(Repository.Resources, "Fonts", "DejaVuSans.ttf"));
        Assert.True(service.ValidateFont(font, "English"));
        Assert.True(service.ValidateFont(font, "Arabic"));
        Assert.True(service.ValidateFont(font, "Hebrew"));
        Assert.False(service.ValidateFont(font, "Japanese"));
        Assert.Same(font, service.ValidateFontForCurrentLanguage(font));
        service.SetActiveLanguage("Japanese");
        // The font lacks characters of the Japanese translation, so the engine's default font is
        // returned instead; in English the same call gave back the font passed in.
        Assert.Same(setup.Engine.UI.DefaultFont, service.ValidateFontForCurrentLanguage(font));
    }

    [Fact]
    public void Font_answers_are_cached_per_font_and_language_and_a_font_can_exclude_a_language()
    {
        using var setup = new LocalizationSetup(LocalizationSetup.FourLanguages + ", " + LocalizationSetup.Translations
            + ", \"fontsConfiguration\": [ { \"fontName\": \"DejaVuSans\", \"unsupportedLanguages\": [ \"Hebrew\" ] } ]");
        var service = setup.Service;
        var font = Font.Load(Path.Combine(Repository.Resources, "Fonts", "DejaVuSans.ttf"));
        // The font has the Hebrew characters, as the test above shows, so the false answer comes
        // from the configured exclusion.
        Assert.False(service.ValidateFont(font, "Hebrew"));
        Assert.True(service.ValidateFont(font, "French"));
        // A text the font cannot show, added after the first answer, does not change it.
        Veltrane.Core.Config!.GetPropertyTree("localization/languageTranslationsCollection/french")!.AddProperty("new", "\u65E5");
        Assert.True(service.ValidateFont(font, "French"));
        // A second object loaded from the same file has no cached answer. It is checked afresh,
        // meets the added character and fails, which shows that the cache goes by font object and
        // not by name.
        var other = Font.Load(Path.Combine(Repository.Resources, "Fonts", "DejaVuSans.ttf"));
        Assert.False(service.ValidateFont(other, "French"));
    }

    /// <summary>
    /// Text between single braces is a placeholder and is skipped, so a character the font lacks
    /// does no harm there. Doubled braces are escapes whose content is shown, so it is checked. A
    /// lone closing brace counts as ordinary text.
    /// </summary>
    [Theory]
    [InlineData("{\u65E5} and {0}", true)]
    [InlineData("{{\u65E5}}", false)]
    [InlineData("a } b", true)]
    [InlineData("\u65E5", false)]
    public void Placeholders_are_skipped_when_fonts_are_checked(string text, bool supported)
    {
        var font = Font.Load(Path.Combine(Repository.Resources, "Fonts", "DejaVuSans.ttf"));
        Assert.Equal(supported, LocalizationService.HasEveryCharacter(font, text));
    }

    private sealed class RecordingObserver(List<string> calls, string name) : ILanguageChangeObserver
    {
        public Action? OnChange { get; init; }

        public void OnRegisteredToLanguageChanges() => calls.Add(name + " registered");

        public void OnUnregisteredFromLanguageChanges() => calls.Add(name + " unregistered");

        public void OnLanguageChanged(ILanguage language)
        {
            // The entry is written before the callback runs, so whatever the callback causes
            // appears after it in the list.
            calls.Add(name + " " + language.Name);
            OnChange?.Invoke();
        }

        /// <summary>
        /// Writes the same entry as the other overload, so a service that called both would show up
        /// as a duplicate in the exact comparisons.
        /// </summary>
        public void OnLanguageChanged(string language) => calls.Add(name + " " + language);
    }
}
