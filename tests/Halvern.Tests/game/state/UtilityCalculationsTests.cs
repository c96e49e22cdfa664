/*
 * Checks the power, interpolation, money text and duration text helpers against fixed values by
 * direct static calls, without a host.
 */
namespace Halvern.Tests.Game.State;

public sealed class UtilityCalculationsTests
{
    /// <summary>
    /// 2.5 becomes 2, and power 3 means two factors, so the result is 4; 3.5 becomes 4 and gives
    /// 16. Powers 1 and 0 both leave no factor and give 1.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3, 4)]
    [InlineData(3.5f, 3, 16)]
    [InlineData(-2.5f, 3, 4)]
    [InlineData(2.4f, 4, 8)]
    [InlineData(7f, 1, 1)]
    [InlineData(7f, 0, 1)]
    [InlineData(2f, 11, 1024)]
    public void PowRoundsTheBaseToEvenAndMultipliesPowerMinusOneFactors(float value, int power, double expected) =>
        Assert.Equal(expected, UtilityCalculations.Pow(value, power));

    /// <summary>
    /// Halfway is 100 * (10,000 / 100)^0.5 = 1000, where a straight line would give 5050.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(-1f, 100)]
    [InlineData(0.5f, 1000)]
    [InlineData(1f, 10_000)]
    [InlineData(2f, 10_000)]
    public void LerpDoubleIsGeometricAndClamped(float t, double expected) =>
        Assert.Equal(expected, UtilityCalculations.LerpDouble(100, 10_000, t), 6);

    [Theory]
    [InlineData(1250, "1.3k", "1.25k")]
    [InlineData(99_950, "100k", "99.95k")]
    [InlineData(2.5e45, "2.5qd", "2.50qd")]
    [InlineData(1e70, "1E+70", "1E+70")]
    public void MoneyTextsAreTheFrameworksBigNumberTexts(double value, string shortText, string longText)
    {
        // The texts contain a decimal point, which depends on the current culture.
        using var culture = new CultureScope("en-US");
        Assert.Equal(shortText, UtilityCalculations.FormatDoubleShort(value));
        Assert.Equal(longText, UtilityCalculations.FormatDoubleLong(value));
    }

    /// <summary>
    /// Smaller fields are dropped, and minutes stay in front even when they are zero.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 0, 0, "02d 05h")]
    [InlineData(1, 2, 0, 0, "01d 02h")] // 26 hours
    [InlineData(0, 5, 7, 0, "05h 07m")]
    [InlineData(0, 0, 7, 9, "07m 09s")]
    [InlineData(0, 0, 0, 59, "00m 59s")]
    [InlineData(12, 0, 0, 0, "12d 00h")]
    public void DurationTextShowsItsTwoLargestFields(int days, int hours, int minutes, int seconds, string expected) =>
        Assert.Equal(expected, UtilityCalculations.FormatTimeSpan(new TimeSpan(days, hours, minutes, seconds)));
}
