using Veltrane.Localization;

namespace Utils;

/// <summary>
/// One-call setters of localized labels. Several parts are changed in one batch edit, so the label is translated
/// once. Note the names: <c>SetText</c> takes a localization key, <c>SetTextDirectly</c> a finished text.
/// </summary>
public static class LocalizedTextLabelExtensions
{
    /// <summary>Shows the translation of the key <paramref name="rawText"/>.</summary>
    public static void SetText(this LocalizedTextLabel text, string rawText) => text.Text.SetLocalizedStringKey(rawText);

    /// <summary>Shows <paramref name="key"/> unchanged.</summary>
    public static void SetTextDirectly(this LocalizedTextLabel text, string key) => text.Text.SetRawString(key);

    public static void SetTextDirectly(this LocalizedWorldTextLabel text, string key) => text.Text.SetRawString(key);

    /// <summary>The key, with its parameters shown unchanged.</summary>
    public static void SetTextRawParams(this LocalizedTextLabel text, string key, params string[] parameters) => KeyWithParameters(text.Text, key, parameters, translate: false);

    public static void SetTextRawParams(this LocalizedWorldTextLabel text, string key, params string[] parameters) => KeyWithParameters(text.Text, key, parameters, translate: false);

    /// <summary>The key, with its parameters translated as keys.</summary>
    public static void SetTextLocalizedParams(this LocalizedTextLabel text, string key, params string[] parameters) => KeyWithParameters(text.Text, key, parameters, translate: true);

    public static void SetTextLocalizedParams(this LocalizedWorldTextLabel text, string key, params string[] parameters) => KeyWithParameters(text.Text, key, parameters, translate: true);

    /// <summary>Parameters 0 to n-1, each translated as a key.</summary>
    public static void SetParameter(this LocalizedTextLabel text, params string[] parameters) => Parameters(text.Text, 0, parameters, translate: true);

    public static void SetParameter(this LocalizedWorldTextLabel text, params string[] parameters) => Parameters(text.Text, 0, parameters, translate: true);

    /// <summary>Parameter <paramref name="paramNo"/>, translated as a key.</summary>
    public static void SetParameter(this LocalizedTextLabel text, int paramNo, string parameter) => Parameters(text.Text, paramNo, [parameter], translate: true);

    public static void SetParameter(this LocalizedWorldTextLabel text, int paramNo, string parameter) => Parameters(text.Text, paramNo, [parameter], translate: true);

    /// <summary>Parameters 0 to n-1, shown unchanged.</summary>
    public static void SetParameterRaw(this LocalizedTextLabel text, params string[] parameters) => Parameters(text.Text, 0, parameters, translate: false);

    /// <summary>Parameter <paramref name="paramNo"/>, shown unchanged.</summary>
    public static void SetParameterRaw(this LocalizedTextLabel text, int paramNo, string parameter) => Parameters(text.Text, paramNo, [parameter], translate: false);

    public static void SetParameterLocalized(this LocalizedTextLabel text, params string[] parameters) => SetParameter(text, parameters);

    public static void SetParameterLocalized(this LocalizedTextLabel text, int paramNo, string parameter) => SetParameter(text, paramNo, parameter);

    private static void KeyWithParameters(LocalizedText text, string key, string[] parameters, bool translate)
    {
        text.BeginBatchEdit();
        try
        {
            text.SetLocalizedStringKey(key);
            SetEach(text, 0, parameters, translate);
        }
        finally
        {
            text.EndBatchEdit();
        }
    }

    private static void Parameters(LocalizedText text, int first, string[] parameters, bool translate)
    {
        text.BeginBatchEdit();
        try
        {
            SetEach(text, first, parameters, translate);
        }
        finally
        {
            text.EndBatchEdit();
        }
    }

    private static void SetEach(LocalizedText text, int first, string[] parameters, bool translate)
    {
        for (var i = 0; i < parameters.Length; i++)
        {
            if (translate)
                text.SetLocalizedStringParameter(first + i, parameters[i]);
            else
                text.SetRawStringParameter(first + i, parameters[i]);
        }
    }
}
