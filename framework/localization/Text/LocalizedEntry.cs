namespace Veltrane.Localization;

/// <summary>One text source: a localization key, or a raw string shown as it is.</summary>
[Serializable]
public class LocalizedEntry
{
    public bool isValueLocalizedStringKey = true;
    public string localizedStringKey = string.Empty;
    public string rawString = string.Empty;

    public LocalizedEntry()
    {
    }

    public LocalizedEntry(string localizedStringKey)
    {
        this.localizedStringKey = localizedStringKey ?? string.Empty;
    }

    public LocalizedEntry(string text, bool isValueLocalizedStringKey)
    {
        this.isValueLocalizedStringKey = isValueLocalizedStringKey;
        if (isValueLocalizedStringKey)
            localizedStringKey = text ?? string.Empty;
        else
            rawString = text ?? string.Empty;
    }

    [Obsolete("Use isValueLocalizedStringKey.")]
    public bool isLocaleKey
    {
        get => isValueLocalizedStringKey;
        set => isValueLocalizedStringKey = value;
    }

    [Obsolete("Use localizedStringKey.")]
    public string localeKey
    {
        get => localizedStringKey;
        set => localizedStringKey = value ?? string.Empty;
    }

    public string Value => GetTranslatedString();

    /// <summary>The translation of the key (the key itself when missing) or the raw string; without a running service, the key or raw string.</summary>
    public string GetTranslatedString()
    {
        if (!isValueLocalizedStringKey)
            return rawString ?? string.Empty;
        if (LocalizationAccess.Running is { } service)
        {
            service.TryGetString(localizedStringKey ?? string.Empty, out var value);
            return value;
        }
        return localizedStringKey ?? string.Empty;
    }

    internal void Set(string text, bool asKey)
    {
        isValueLocalizedStringKey = asKey;
        if (asKey)
            localizedStringKey = text ?? string.Empty;
        else
            rawString = text ?? string.Empty;
    }
}
