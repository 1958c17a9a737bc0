/*
 * Checks how a language gets its culture and how a culture maps to a system language, without
 * starting an engine.
 */
using System.Globalization;
using Veltrane.Localization;

namespace Localization.Tests.Service;

[ParallelSafe]
public sealed class LanguageTests
{
    /// <summary>
    /// A usable code wins over the name, and the name is looked up when the code is empty. An
    /// unknown name or an invalid code ends in the invariant culture, whose name is the empty
    /// string. Reading the property twice must give the same instance.
    /// </summary>
    [Theory]
    [InlineData("French", "fr-CA", "fr-CA")]
    [InlineData("Arabic", "", "ar-SA")]
    [InlineData("ChineseTraditional", "", "zh-HK")]
    [InlineData("Klingon", "", "")]
    [InlineData("French", "xx-NOPE", "")]
    public void The_culture_comes_from_the_code_then_the_table_of_system_languages(string name, string code, string expected)
    {
        var language = new Language { name = name, cultureInfoName = code };
        Assert.Equal(expected, language.CultureInfo.Name);
        Assert.Same(language.CultureInfo, language.CultureInfo);
    }

    [Fact]
    public void Without_a_code_the_culture_name_reads_as_the_current_one()
    {
        Assert.Equal(CultureInfo.CurrentCulture.Name, new Language { cultureInfoName = "" }.CultureInfoName);
    }

    /// <summary>
    /// The region tells the two Chinese values apart, and the invariant culture, named by the empty
    /// string, gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("he-IL", SystemLanguage.Hebrew)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void The_system_language_is_named_from_the_user_interface_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));
}
