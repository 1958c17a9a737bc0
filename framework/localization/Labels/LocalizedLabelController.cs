/*
 * Holds a label's text source, parameters and display settings, and decides when the label is laid
 * out again. The text is a translation key or raw text, whichever was set last, and both share one
 * parameter list. Setters for text, parameters and fonts end in MarkDirty, which sets the dirty
 * flag and calls UpdateIfDirty at once. Initialize has to come first, as nothing is laid out
 * without a label and its font. The localization service reports registration and language changes
 * through the observer callbacks, and a language change marks the label dirty too.
 */
using System.Text.RegularExpressions;
using Runtime.UI.Fonts;
using Veltrane.Utility;

namespace Veltrane.Localization.Internal;

/// <summary>
/// Lays out a label's localized text: translation, letter case, right-to-left conversion, font substitution for
/// languages the label's font cannot show, word wrapping and shrink-to-fit, following language changes.
/// </summary>
public sealed partial class LocalizedLabelController : ILanguageChangeObserver
{
    private static readonly char[] inclusiveWordSplitChars = ['\uFF0C', '\u3002', '\u3001'];
    private static readonly char[] exclusiveWordSplitChars = [' ', '\n', '\r', '\f'];
    /// <summary>
    /// The two-character break is listed first, so a split that tries the entries in order takes
    /// "a\r\nb" as one break and not as two with an empty line between them.
    /// </summary>
    private static readonly string[] linesSplitStrings = ["\r\n", "\n", "\r"];

    /// <summary>Rich-text tags: an opening or closing tag, or a tag with a colour or number value.</summary>
    public static readonly Regex RichTextRegex = new(@"</?\w+>|<\w+=(?:""?#\w+""?|\d+(?:\.\d+)?)>", RegexOptions.Compiled);

    private WrapMode wrapMode;
    private bool useNonLocalizedTextInput;
    private string nonLocalizedText = string.Empty;
    private bool useLanguageFontForNonLocalized;
    private string localizedStringKey = string.Empty;
    private readonly List<string> parameters = new();
    private int maxWrapLines;
    private TextCaseFormat caseFormat;
    private Font? initialFont;
    /// <summary>
    /// Starts true, so the first UpdateIfDirty lays the label out even if no setter ran.
    /// </summary>
    private bool isDirty = true;
    private bool alwaysApplyBiDi;
    private ILocalizedLabel? label;

    public WrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    /// <summary>Lines a wrapped text may have at most; 0 for no limit.</summary>
    public int MaxWrapLines
    {
        get => maxWrapLines;
        set => maxWrapLines = Math.Max(0, value);
    }

    /// <summary>
    /// The setter does not mark the label dirty; a new value shows at the next layout.
    /// </summary>
    public TextCaseFormat CaseFormat
    {
        get => caseFormat;
        set => caseFormat = value;
    }

    public bool UseNonLocalizedTextInput => useNonLocalizedTextInput;

    public string NonLocalizedText => nonLocalizedText;

    public string LocalizedStringKey => localizedStringKey;

    [Obsolete("Use LocalizedStringKey.")]
    public string localeKey => localizedStringKey;

    public IReadOnlyList<string> Parameters => parameters;

    public bool UsingReplacementFont { get; private set; }

    public bool RegisteredInLocalizationService { get; private set; }

    public float PreferredWidth { get; private set; }

    public float PreferredHeight { get; private set; }

    public bool IsDirty => isDirty;

    /// <summary>Always false: the controller decides from the text itself whether it needs right-to-left conversion.</summary>
    public bool ApplyBiDi => false;

    public bool AlwaysApplyBiDi
    {
        get => alwaysApplyBiDi;
        set => alwaysApplyBiDi = value;
    }

    /// <summary>Whether non-localized text also takes the font chosen for the active language.</summary>
    public bool UseLanguageFontForNonLocalized
    {
        get => useLanguageFontForNonLocalized;
        set
        {
            if (useLanguageFontForNonLocalized == value)
                return;
            useLanguageFontForNonLocalized = value;
            MarkDirty();
        }
    }

    /// <summary>The label's own font, shown whenever it can display the text.</summary>
    public Font? InitialFont
    {
        get => initialFont;
        set
        {
            initialFont = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// The font the label has at this moment becomes its own font, so the label must not be showing
    /// a replacement. No layout happens here; that is left to UpdateIfDirty or a setter.
    /// </summary>
    public void Initialize(ILocalizedLabel lbl)
    {
        label = lbl ?? throw new ArgumentNullException(nameof(lbl));
        initialFont = lbl.Font;
        UsingReplacementFont = false;
        RegisterInLocalizationService();
    }

    /// <summary>
    /// Label, text and parameters are kept. A later update that passes the checks for a dirty,
    /// active label registers it again.
    /// </summary>
    public void Deinitialize() => UnregisterFromLocalizationService();

    /// <summary>
    /// An inactive label or a core that is not initialized leaves the flag set, so UpdateIfDirty
    /// has to be called again later, for example when the label becomes active.
    /// </summary>
    public void MarkDirty()
    {
        isDirty = true;
        UpdateIfDirty();
    }

    /// <summary>
    /// Parameters from earlier calls stay in the list and are formatted into the new key's
    /// translation as well.
    /// </summary>
    public void SetText(string key)
    {
        useNonLocalizedTextInput = false;
        localizedStringKey = key ?? string.Empty;
        MarkDirty();
    }

    /// <summary>
    /// SetParameters marks the label dirty after the key is stored, so a single layout sees both
    /// changes.
    /// </summary>
    public void SetText(string key, IReadOnlyList<string> newParameters)
    {
        useNonLocalizedTextInput = false;
        localizedStringKey = key ?? string.Empty;
        SetParameters(newParameters);
    }

    public void SetText(string key, string param1) => SetText(key, [param1]);

    public void SetText(string key, string param1, string param2) => SetText(key, [param1, param2]);

    public void SetText(string key, string param1, string param2, string param3) => SetText(key, [param1, param2, param3]);

    public void SetNonLocalizedText(string text)
    {
        useNonLocalizedTextInput = true;
        nonLocalizedText = text ?? string.Empty;
        MarkDirty();
    }

    public void SetNonLocalizedText(string text, IReadOnlyList<string> newParameters)
    {
        useNonLocalizedTextInput = true;
        nonLocalizedText = text ?? string.Empty;
        SetParameters(newParameters);
    }

    public void SetNonLocalizedText(string text, string param1) => SetNonLocalizedText(text, [param1]);

    public void SetNonLocalizedText(string text, string param1, string param2) => SetNonLocalizedText(text, [param1, param2]);

    public void SetNonLocalizedText(string text, string param1, string param2, string param3) => SetNonLocalizedText(text, [param1, param2, param3]);

    /// <summary>Overwrites the parameters from the first on and appends the rest; a longer old list keeps its tail.</summary>
    public void SetParameters(IReadOnlyList<string> newParameters)
    {
        // A null list counts as empty and just triggers a new layout. With a, b, c stored, passing
        // x alone gives x, b, c.
        for (var i = 0; i < (newParameters?.Count ?? 0); i++)
        {
            if (i < parameters.Count)
                parameters[i] = newParameters![i] ?? string.Empty;
            else
                parameters.Add(newParameters![i] ?? string.Empty);
        }
        MarkDirty();
    }

    public void SetParameters(string param1) => SetParameters([param1]);

    public void SetParameters(string param1, string param2) => SetParameters([param1, param2]);

    public void SetParameters(string param1, string param2, string param3) => SetParameters([param1, param2, param3]);

    public void SetParameterValue(int idx, string parameterValue)
    {
        if (idx < 0)
        {
            Exceptions.Throw(new ArgumentException("Index has to be greater than 0", nameof(idx)));
            return;
        }
        if (idx < parameters.Count)
            parameters[idx] = parameterValue ?? string.Empty;
        else
        {
            // Fills the gap with empty strings: with one parameter stored, index 3 adds empties at
            // 1 and 2 and then the value, four entries in all.
            while (parameters.Count < idx)
                parameters.Add(string.Empty);
            parameters.Add(parameterValue ?? string.Empty);
        }
        MarkDirty();
    }

    public void OnRegisteredToLanguageChanges() => RegisteredInLocalizationService = true;

    public void OnUnregisteredFromLanguageChanges() => RegisteredInLocalizationService = false;

    /// <summary>
    /// The argument is not needed: the update reads the service's active language, which the
    /// service sets before it calls its observers.
    /// </summary>
    public void OnLanguageChanged(ILanguage language) => MarkDirty();

    public void OnLanguageChanged(string language) => MarkDirty();

    private void RegisterInLocalizationService()
    {
        // The flag prevents a second registration and is set by the service's callback, not here.
        // Without a service nothing happens, and the next update tries again.
        if (!RegisteredInLocalizationService && LocalizationAccess.Present is { } service)
            service.RegisterILanguageChangeObserver(this);
    }

    private void UnregisterFromLocalizationService()
    {
        if (RegisteredInLocalizationService && LocalizationAccess.Present is { } service)
            service.UnregisterILanguageChangeObserver(this);
    }
}
