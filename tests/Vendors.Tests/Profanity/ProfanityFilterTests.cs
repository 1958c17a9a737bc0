/*
 * Checks which names ProfanityFilter flags and that its built-in word list loads cleanly.
 */
using Vendors.Profanity;

namespace Vendors.Tests.Profanity;

[ParallelSafe]
public sealed class ProfanityFilterTests
{
    /// <summary>
    /// Digits, separators, capitals and an umlaut must not hide a word, while harmless and empty
    /// names pass.
    /// </summary>
    [Theory]
    [InlineData("Golfer5", false)]
    [InlineData("SHITE", true)]
    [InlineData("sh1t", true)]
    [InlineData("b1tch_42", true)]
    [InlineData("f.u-c k", true)]
    [InlineData("fück", true)]
    [InlineData("w4nk3r", true)]
    [InlineData("Bassist", false)]
    [InlineData("", false)]
    public void Names_are_matched_folded_with_the_digits_read_as_letters(string name, bool bad) =>
        Assert.Equal(bad, new ProfanityFilter().ContainsBadWord(name));

    /// <summary>
    /// An entry containing a space fails too.
    /// </summary>
    [Fact]
    public void The_embedded_list_is_read_without_its_comments() =>
        Assert.DoesNotContain(new ProfanityFilter().Words, w => w.StartsWith('#') || w.Contains(' '));
}
