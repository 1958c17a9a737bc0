/*
 * Pins the text, colour, time and picture-address helpers with fixed inputs and exact results.
 * Emote stripping is run through two classes with one shared table of cases, so both must give the
 * same answer, with null read as an empty string. The tests share no state and start no engine.
 */
using Runtime.Rendering;
using Utils;

namespace Game.Tests.Services.Utils;

[ParallelSafe]
public sealed class TextUtilityTests
{
    [Theory]
    [InlineData("Zawodnik_PL", "Zawodnik_PL")]
    [InlineData("Игрок", "Игрок")]
    [InlineData("لاعب", "لاعب")]
    [InlineData("골프왕", "골프왕")]
    [InlineData("高尔夫球手", "高尔夫球手")]
    [InlineData("ゴルフ", "ゴルフ")]
    [InlineData("\u2620\uFE0FKillerPro\u2620\uFE0F", "KillerPro")]
    [InlineData("Ace\uD83D\uDE00", "Ace")]
    [InlineData("\uD83C\uDDF5\uD83C\uDDF1Team", "Team")]
    [InlineData("Dad\uD83D\uDC68\u200D\uD83D\uDC67", "Dad")]
    [InlineData("\u2764\uFE0F Golf \u2705", " Golf ")]
    [InlineData("a\0b", "ab")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Emotes_go_and_every_script_stays(string? text, string expected)
    {
        Assert.Equal(expected, TextUtility.StripEmotesFromString(text));
        Assert.Equal(expected, MoreUtils.StripEmotesFromString(text));
    }

    [Fact]
    public void Hex_colours_are_read_by_channel()
    {
        var color = MoreUtils.HexToColor("FF8000");
        Assert.Equal(1f, color.R);
        // 80 in hex is 128, and 128 / 255 is about 0.50196, hence the tolerance; FF and 00 land
        // exactly on 1 and 0.
        Assert.Equal(0.502f, color.G, 0.001f);
        Assert.Equal(0f, color.B);
        Assert.Equal(1f, color.A);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), MoreUtils.HexToColor("000000"));
        // Eight digits: the alpha pair is read past, the colour stays opaque.
        Assert.Equal(new Color(0f, 1f, 1f, 1f), MoreUtils.HexToColor("00FFFFFF"));
        Assert.Equal(new Color(0f, 1f, 1f, 1f), MoreUtils.HexToColor("00FFFF00"));
        Assert.Throws<FormatException>(() => MoreUtils.HexToColor("#FF8000"));
        // Seven digits are refused, although six and eight are accepted.
        Assert.Throws<FormatException>(() => MoreUtils.HexToColor("FF80001"));
        Assert.Throws<FormatException>(() => MoreUtils.HexToColor("GG0000"));
    }

    [Fact]
    public void Seconds_since_1970_are_whole_and_unconverted()
    {
        Assert.Equal(0L, MoreUtils.TotalSeconds(new DateTime(1970, 1, 1)));
        Assert.Equal(86_401L, MoreUtils.TotalSeconds(new DateTime(1970, 1, 2, 0, 0, 1, 900)));
        // This is 1.5 seconds before the epoch. The fraction is cut toward zero, giving -1, where
        // rounding down would give -2.
        Assert.Equal(-1L, MoreUtils.TotalSeconds(new DateTime(1969, 12, 31, 23, 59, 58, 500)));
        // The same clock reading gives the same count as UTC and as local time, so the result does
        // not depend on the machine's time zone.
        Assert.Equal(MoreUtils.TotalSeconds(new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc)), MoreUtils.TotalSeconds(new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Local)));
    }

    /// <summary>
    /// The tag is the text after the last slash, or the whole string when there is no slash; true
    /// appends _sd.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/avatars/avatar12", false, "avatar12")]
    [InlineData("https://cdn.example/avatars/avatar12", true, "avatar12_sd")]
    [InlineData("avatar3", false, "avatar3")]
    public void Picture_tags_are_the_last_part_of_the_address(string url, bool sd, string expected) =>
        Assert.Equal(expected, MoreUtils.GetPictureTagFromUrl(url, sd));
}
