/*
 * Feeds the "localization" node of the repository's own Core/config.json to a LocalizationSetup
 * and checks which language becomes active under several system cultures. PackedNodeBody cuts the
 * node's text out of the file, and the theory starts a fresh service on it for each culture.
 */
using System.Text.Json;

namespace Localization.Tests.Service;

/// <summary>The "localization" node the game ships in its packed configuration.</summary>
[Collection("Engine")]
public sealed class PackedConfigTests
{
    private static string PackedNodeBody()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Resources, "Core", "config.json")));
        Assert.True(document.RootElement.TryGetProperty("localization", out var node), "the packed configuration has no \"localization\" node");
        var text = node.GetRawText().Trim();
        // Drops the enclosing braces, so {"a":1} becomes "a":1, because LocalizationSetup takes
        // the members of the node as a bare fragment.
        return text[1..^1];
    }

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("ar-EG", "Arabic")]
    [InlineData("he-IL", "Hebrew")]
    [InlineData("ja-JP", "English")]
    public void The_packed_languages_start_in_the_system_language_or_english(string systemCulture, string expected)
    {
        using var setup = new LocalizationSetup(PackedNodeBody(), systemCulture);
        Assert.Equal(["English", "Arabic", "Hebrew"], setup.Service.GetAllLanguageNames());
        Assert.Equal(expected, setup.Service.ActiveLanguage?.Name);
        // English is the one left-to-right language of the three, so the expected name also
        // decides this flag.
        Assert.Equal(expected != "English", setup.Service.ActiveLanguage!.RightToLeft);
        Assert.DoesNotContain(setup.Log, line => line.Contains("Language to set is null", StringComparison.Ordinal));
    }
}
