using System.Globalization;

namespace Veltrane.Localization;

/// <summary>A configured language.</summary>
public interface ILanguage
{
    /// <summary>The language's name, matched ignoring case; by convention the engine's system-language name ("English").</summary>
    string Name { get; }

    /// <summary>The language's own name, for menus.</summary>
    string TranslatedName { get; }

    bool RightToLeft { get; }

    CultureInfo CultureInfo { get; }
}
