/*
 * Compares four token settings in the game's packed config with the server's title data by JSON
 * value, so a change made to one file alone, or a key absent from just one, fails with both values
 * in the message.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Match;

public sealed class BattlePassFiguresTests
{
    [Fact]
    public void The_games_battle_pass_node_carries_the_servers_token_figures()
    {
        var game = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")))!["PlayFabBattlePassConfig"]!["battlePassConfig"]!;
        var server = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "server", "title-data", "battle-pass.json")))!["battlePassConfig"]!;
        foreach (var key in new[] { "maxTokens", "tokensRegenerationValue", "tokenRegenerationTime", "matchesForTokenUsage" })
            Assert.True(JsonNode.DeepEquals(server[key], game[key]), $"{key}: the game has {game[key]}, the server {server[key]}");
    }
}
