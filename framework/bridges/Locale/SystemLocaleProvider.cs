using System.Globalization;

namespace Veltrane;

/// <summary>The device's locale: the culture whose language the remote-configuration request and the policy links
/// use, and the region the house ads and the consent SDK's location report.</summary>
public static class SystemLocaleProvider
{
    private static CultureInfo? cultureInfo;
    private static RegionInfo? regionInfo;

    /// <summary>The device's culture; before <see cref="Initialize"/> the run time's user-interface culture.</summary>
    public static CultureInfo CultureInfo => cultureInfo ?? CultureInfo.CurrentUICulture;

    /// <summary>The device's culture (the older name).</summary>
    public static CultureInfo Culture => CultureInfo;

    /// <summary>The two-letter ISO code of the device language, in lower case ("en").</summary>
    public static string LanguageIsoCode => CultureInfo.TwoLetterISOLanguageName.ToLowerInvariant();

    /// <summary>The device's region; a culture without one gives "US".</summary>
    public static RegionInfo RegionInfo => regionInfo ?? RegionOf(CultureInfo) ?? new RegionInfo("US");

    /// <summary>Reads the device's locale once, from the run time's current culture.</summary>
    public static void Initialize() => Initialize(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName, RegionOf(CultureInfo.CurrentUICulture)?.TwoLetterISORegionName);

    /// <summary>Takes a locale as the platform reports it: language and country; a country not accepted falls back
    /// to the current region, a culture not accepted to the language alone.</summary>
    public static void Initialize(string? language, string? country)
    {
        if (string.IsNullOrEmpty(language))
        {
            cultureInfo = CultureInfo.CurrentCulture;
            regionInfo = RegionOf(CultureInfo.CurrentCulture);
            return;
        }
        regionInfo = Region(country) ?? RegionOf(CultureInfo.CurrentCulture);
        cultureInfo = Named(language + "-" + country) ?? Named(language) ?? CultureInfo.CurrentCulture;
    }

    /// <summary>Back to the run time's culture (tests).</summary>
    public static void Reset()
    {
        cultureInfo = null;
        regionInfo = null;
    }

    private static RegionInfo? Region(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
            return null;
        try
        {
            return new RegionInfo(name);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static CultureInfo? Named(string name)
    {
        if (name.EndsWith('-'))
            return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
            return culture.Equals(CultureInfo.InvariantCulture) ? null : culture;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    private static RegionInfo? RegionOf(CultureInfo culture) =>
        culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name) ? null : Region(culture.Name);
}
