/*
 * Pins the exact text that NumberFormatTool makes from integers, with one table for short count
 * labels and one for minute and second times.
 */
using OreGuard.Game;
using Xunit;

namespace OreGuard.Tests.Framework;

public class NumberFormatTests
{
    /// <summary>
    /// The tenth is cut, not rounded: 1_999 gives 1.9k and 1_299_999 gives 1.2m. It is shown only
    /// while the scaled number is below ten, so 9_999 gives 9.9k but 10_000 gives 10k. Negative
    /// numbers stay unshortened.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5, "-5")]
    [InlineData(-123456, "-123456")]
    [InlineData(1_000, "1.0k")]
    [InlineData(1_050, "1.0k")]
    [InlineData(1_300, "1.3k")]
    [InlineData(1_999, "1.9k")]
    [InlineData(9_999, "9.9k")]
    [InlineData(10_000, "10k")]
    [InlineData(999_999, "999k")]
    [InlineData(1_000_000, "1.0m")]
    [InlineData(1_299_999, "1.2m")]
    [InlineData(1_300_000, "1.3m")]
    [InlineData(1_500_000, "1.5m")]
    [InlineData(9_999_999, "9.9m")]
    [InlineData(12_345_678, "12m")]
    [InlineData(int.MaxValue, "2147m")]
    public void CountsBecomeShortLabelsWithTheTenthTruncated(int number, string expected) =>
        Assert.Equal(expected, NumberFormatTool.FormatNumber(number));

    /// <summary>
    /// Minutes are not folded into hours, so 3600 gives 60:00 and 6000 gives 100:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(75, "01:15")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "60:00")]
    [InlineData(6000, "100:00")]
    public void SecondsBecomeMinutesAndSeconds(int seconds, string expected) =>
        Assert.Equal(expected, NumberFormatTool.FormatSecondsToTime(seconds));
}
