/*
 * Tests the static formatters for numbers, timers and remaining time, and the comparison of spans
 * by whole seconds. Each case is a plain call with its expected text, with no engine or shared
 * state, so the class can run in parallel.
 */
using Utils;

namespace Game.Tests.Services.Utils;

[ParallelSafe]
public sealed class NumbersUtilityTests
{
    /// <summary>
    /// Without rounding, a number is abbreviated only if nothing is lost: 12000 gives 12K but 12345
    /// stays 12,345. With rounding, 12.345 becomes 12.35K. The counter form keeps trailing zeros,
    /// as in 12.00K. B is the largest unit, so its figure can pass a thousand, and the negative
    /// case is not abbreviated.
    /// </summary>
    [Theory]
    [InlineData(0L, true, false, "0")]
    [InlineData(9999L, true, false, "9,999")]
    [InlineData(10000L, true, false, "10K")]
    [InlineData(12345L, true, false, "12.35K")]
    [InlineData(12345L, false, false, "12,345")]
    [InlineData(12000L, false, false, "12K")]
    [InlineData(12000L, true, true, "12.00K")]
    [InlineData(2_500_000L, true, false, "2.5M")]
    [InlineData(1_234_000_000L, true, false, "1.23B")]
    [InlineData(1_234_567_000_000L, true, false, "1,234.57B")]
    // A number that rounds to a thousand of one unit is one of the next.
    [InlineData(999_999L, true, false, "1M")]
    [InlineData(999_999L, true, true, "1M")]
    [InlineData(999_994L, true, false, "999.99K")]
    [InlineData(999_999_999L, true, false, "1B")]
    [InlineData(999_000L, true, false, "999K")]
    [InlineData(-20000L, true, false, "-20,000")]
    public void Numbers_are_written_with_separators_below_ten_thousand_and_abbreviated_above(long number, bool allowRounding, bool tweenCounter, string expected) =>
        Assert.Equal(expected, NumbersUtility.GetFormattedNumber(number, allowRounding, tweenCounter));

    /// <summary>
    /// Fractions are cut off, not rounded, and negative time is clamped to zero. Minutes run on
    /// past 59, so 6000 seconds give 100:00.
    /// </summary>
    [Theory]
    [InlineData(125.9f, true, "02:05")]
    [InlineData(-3f, true, "00:00")]
    [InlineData(0.99f, true, "00:00")]
    [InlineData(3599f, true, "59:59")]
    [InlineData(6000f, true, "100:00")]
    public void Timers_show_whole_minutes_and_seconds(float seconds, bool clamp, string expected) =>
        Assert.Equal(expected, NumbersUtility.GetFormattedTimer(seconds, clamp));

    /// <summary>
    /// A zero second unit is dropped unless reportZero is set. Only the directly following unit
    /// counts, so a day and 30 minutes is just "1d". Less than a second gives an empty text even
    /// with reportZero. The units are joined by a no-break space.
    /// </summary>
    public static TheoryData<TimeSpan, bool, string> TimeLeft => new()
    {
        { new TimeSpan(1, 5, 0, 0), false, "1d\u00A05h" },
        { new TimeSpan(1, 0, 0, 0), false, "1d" },
        { new TimeSpan(1, 0, 0, 0), true, "1d\u00A00h" },
        { new TimeSpan(1, 0, 30, 0), false, "1d" },
        { new TimeSpan(0, 3, 7, 9), false, "3h\u00A07m" },
        { TimeSpan.FromSeconds(45), true, "45s" },
        { TimeSpan.FromSeconds(45.7), false, "45s" },
        { new TimeSpan(0, 0, 2, 0), false, "2m" },
        { TimeSpan.Zero, true, "" },
        { TimeSpan.FromMilliseconds(400), true, "" },
    };

    [Theory]
    [MemberData(nameof(TimeLeft))]
    public void Time_left_shows_the_largest_unit_and_the_next_one(TimeSpan span, bool reportZero, string expected) =>
        Assert.Equal(expected, NumbersUtility.GetFormattedTimeLeft(span, reportZero));

    [Fact]
    public void Spans_are_equal_to_the_second_whatever_their_fractions()
    {
        Assert.True(NumbersUtility.TimeSpanEqualToSeconds(TimeSpan.FromSeconds(61.1), TimeSpan.FromSeconds(61.9)));
        Assert.False(NumbersUtility.TimeSpanEqualToSeconds(TimeSpan.FromSeconds(61.9), TimeSpan.FromSeconds(62)));
        // Both spans have a seconds part of zero, so this fails if only that part is compared
        // instead of the total.
        Assert.False(NumbersUtility.TimeSpanEqualToSeconds(TimeSpan.FromDays(1), TimeSpan.FromDays(2)));
    }
}
