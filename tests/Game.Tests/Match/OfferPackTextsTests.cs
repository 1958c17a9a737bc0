using System.Text.Json.Nodes;
using Server.Features.SpecialOffers;

namespace Game.Tests.Match;

/// <summary>The offers' refusal reaches the player as a localization key, so it has an English text.</summary>
[ParallelSafe]
public sealed class OfferPackTextsTests
{
    [Fact]
    public void The_offers_refusal_has_an_english_text()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")))!;
        var english = config["localization"]!["languageTranslationsCollection"]!["english"]!.AsObject();
        Assert.True(english.ContainsKey(SpecialOffersModule.NotConfigured));
    }
}
