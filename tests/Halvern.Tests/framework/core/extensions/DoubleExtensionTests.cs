/*
 * Checks the text that doubles shorten to, such as 1234 to "1.2k", in a short form and in a long
 * form that can also be written into a caller's buffer. Inline rows pair values with expected
 * texts, and each test sets the culture first because the decimal separator follows it. Values
 * outside the suffix tiers, negatives among them, keep a plain number format.
 */
using Orlick.Core.Extensions;

namespace Halvern.Tests.Framework.Core.Extensions;

public sealed class DoubleExtensionTests
{
    /// <summary>
    /// The tier is chosen before rounding: 999600 / 1000 = 999.6 becomes "1000k" and does not move
    /// up to "1m". A midpoint rounds away from zero, so 1250 gives "1.3k".
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1k")]
    [InlineData(1234, "1.2k")]
    [InlineData(1250, "1.3k")]
    [InlineData(99_950, "100k")]
    [InlineData(99_960, "100k")]
    [InlineData(123_456, "123k")]
    [InlineData(150_000, "150k")]
    [InlineData(999_600, "1000k")]
    [InlineData(1e6, "1m")]
    [InlineData(2.5e9, "2.5b")]
    [InlineData(1.5e15, "1.5qa")]
    [InlineData(2.5e15, "2.5qa")]
    [InlineData(1.5e42, "1.5td")]
    [InlineData(1.5e45, "1.5qd")]
    [InlineData(2.5e45, "2.5qd")]
    [InlineData(1.5e48, "1.5qi")]
    [InlineData(5e62, "500nv")]
    [InlineData(1e63, "1vg")]
    [InlineData(123e63, "123vg")]
    [InlineData(1e68, "1E+68")]
    [InlineData(1.5e70, "2E+70")]
    [InlineData(0, "0")]
    [InlineData(-2500, "-2500")]
    [InlineData(-5000, "-5000")]
    public void ShortTextPicksTheTierAndItsDecimals(double value, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, value.ToShortString());
    }

    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1.00k")]
    [InlineData(100_000, "100.0k")]
    [InlineData(123_456, "123.5k")]
    [InlineData(12_345_678, "12.35m")]
    [InlineData(2.5e45, "2.50qd")]
    [InlineData(1e63, "1.00vg")]
    [InlineData(123e63, "123.00vg")]
    [InlineData(1e68, "1E+68")]
    [InlineData(-5000, "-5000")]
    public void LongTextPicksTheTierAndItsDecimals(double value, string expected)
    {
        using var culture = new CultureScope("en-US");
        Assert.Equal(expected, value.ToLongString());
        // The buffer route must give the same text as the string route; slicing by length drops
        // the unused tail of the 32 characters.
        Span<char> written = stackalloc char[32];
        Assert.True(value.TryWriteLong(written, out var length));
        Assert.Equal(expected, written[..length].ToString());
    }

    [Fact]
    public void A_long_text_that_does_not_fit_its_buffer_is_not_written()
    {
        using var culture = new CultureScope("en-US");
        // "123.5k" needs six characters and is refused, while "999" fits into four.
        Span<char> written = stackalloc char[4];
        Assert.False(123_456.0.TryWriteLong(written, out _));
        Assert.True(999.0.TryWriteLong(written, out var length));
        Assert.Equal("999", written[..length].ToString());
    }

    [Fact]
    public void TextsUseTheCurrentCulturesDecimalSeparator()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal("1,3k", 1250.0.ToShortString());
        Assert.Equal("12,35m", 12_345_678.0.ToLongString());
    }
}
