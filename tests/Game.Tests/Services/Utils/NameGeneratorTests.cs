/*
 * Tests the random player names, both those drawn from a fixed table and the generated guest
 * names. The drawing tests bind an engine with a fixed seed so that their statistics repeat from
 * run to run, while the table test walks the entries by index and needs no engine.
 */
using Utils;

namespace Game.Tests.Services.Utils;

[Collection("Engine")]
public sealed class NameGeneratorTests
{
    [Fact]
    public void The_table_keeps_its_repeats_so_they_come_up_more_often()
    {
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, seed: 2137));
        Assert.Equal(419, NameGenerator.Count);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < 100_000; i++)
        {
            var name = NameGenerator.GetName();
            Assert.False(string.IsNullOrEmpty(name));
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        // "GraczPL" stands three times in the table, "Phyllis" once: about 716 and 239 draws.
        var ratio = counts["GraczPL"] / (double)counts["Phyllis"];
        // The expected ratio is 716 / 239, about 3; the range leaves room for chance in the draws.
        Assert.InRange(ratio, 2.4, 3.7);
        Assert.Contains("\u2620\uFE0FKillerPro\u2620\uFE0F", counts.Keys);
    }

    [Fact]
    public void The_table_holds_no_third_party_names()
    {
        string[] marks = ["TTV", "YT_", "TWITCH", "FB_", "CSGO", "LOL", "Minecraft", "Fortnite", "Apex", "Valorant", "PUBG", "FIFA", "RocketLeague",
            "Naruto", "Sasuke", "Goku", "OnePunch", "DemonSlayer", "Jujutsu", "DragonBall", "FaZe", "NAVI", "G2_", "TSM", "C9_", "NIP_", "CS_", "CSPlayer", "CSMaster", "Valo", "WZ"];
        var table = Enumerable.Range(0, NameGenerator.Count).Select(NameGenerator.GetNameAt).ToList();
        // Marks are matched anywhere in a name and in any casing, so a short one such as "LOL"
        // also rules out longer names that merely contain it.
        foreach (var mark in marks)
            Assert.DoesNotContain(table, name => name.Contains(mark, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(3, table.Count(n => n == "GraczPL"));
        Assert.Equal(3, table.Count(n => n == "Gamer5391"));
    }

    [Fact]
    public void Guest_names_are_Guest_and_five_digits()
    {
        using var bound = new BoundEngine(folder => BoundEngine.Options(folder, seed: 7));
        var digits = new HashSet<char>();
        for (var i = 0; i < 500; i++)
        {
            var name = NameGenerator.GetGuestName();
            Assert.Equal(11, name.Length);
            Assert.StartsWith("Guest_", name);
            // The prefix takes six characters, which leaves five digits of the eleven.
            Assert.All(name[6..], c => Assert.InRange(c, '0', '9'));
            digits.UnionWith(name[6..]);
        }
        // Every digit turns up, the leading zero included.
        Assert.Equal(10, digits.Count);
    }
}
