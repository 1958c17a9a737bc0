using System.Globalization;

namespace Veltrane;

/// <summary>The device's locale: the culture whose language the remote-configuration request sends.</summary>
public static class SystemLocaleProvider
{
    /// <summary>The system's user-interface culture.</summary>
    public static CultureInfo Culture => CultureInfo.CurrentUICulture;

    /// <summary>The two-letter ISO code of the device language, in lower case ("en").</summary>
    public static string LanguageIsoCode => Culture.TwoLetterISOLanguageName.ToLowerInvariant();

    /// <summary>The region of the user-interface culture; the invariant or a neutral culture gives "US".</summary>
    public static RegionInfo RegionInfo
    {
        get
        {
            var culture = Culture;
            if (culture.Equals(CultureInfo.InvariantCulture) || culture.IsNeutralCulture || string.IsNullOrEmpty(culture.Name))
                return new RegionInfo("US");
            try
            {
                return new RegionInfo(culture.Name);
            }
            catch (ArgumentException)
            {
                return new RegionInfo("US");
            }
        }
    }
}
