using System.Globalization;

namespace Veltrane;

/// <summary>The device's locale: the culture whose language the remote-configuration request sends.</summary>
public static class SystemLocaleProvider
{
    /// <summary>The system's user-interface culture.</summary>
    public static CultureInfo Culture => CultureInfo.CurrentUICulture;

    /// <summary>The two-letter ISO code of the device language, in lower case ("en").</summary>
    public static string LanguageIsoCode => Culture.TwoLetterISOLanguageName.ToLowerInvariant();
}
