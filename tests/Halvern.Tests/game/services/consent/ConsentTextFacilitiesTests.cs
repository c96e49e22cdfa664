/*
 * Pins two text conversions by their exact output. ArabicShaper.Shape picks each letter's joined
 * form and lays the line out for drawing from the left, while KrutiDevConverter.Convert turns
 * Unicode Devanagari into the characters under which a Kruti Dev font keeps its glyphs. The tests
 * pass literals straight to these static methods, so they need no test host and no order.
 */
using Pavlet;

namespace Halvern.Tests.Game.Services.Consent;

/// <summary>The two text facilities of the consent window: Arabic shaping for a left-to-right renderer, and Devanagari to Kruti Dev 010.</summary>
public sealed class ConsentTextFacilitiesTests
{
    [Theory]
    [InlineData("ب", "ب")]
    [InlineData("بب", "\uFE90\uFE91")]
    [InlineData("ببب", "\uFE90\uFE92\uFE91")]
    [InlineData("با", "\uFE8E\uFE91")]
    [InlineData("اب", "با")]
    [InlineData("لا", "\uFEFB")]
    [InlineData("بلا", "\uFEFC\uFE91")]
    [InlineData("سلام", "م\uFEFC\uFEB3")]
    [InlineData("بَب", "\uFE90\uFE91")]
    [InlineData("ءب", "بء")]
    [InlineData("رقم 25", "٢٥ \uFEE2\uFED7ر")]
    [InlineData("ط", "ط")]
    public void Arabic_letters_take_the_forms_their_neighbours_call_for_in_visual_order(string text, string shaped) =>
        Assert.Equal(shaped, ArabicShaper.Shape(text));

    [Fact]
    public void Latin_runs_keep_their_order_inside_arabic() =>
        Assert.Equal("Velmor Games \uFE94\uFEDB\uFEAE\uFEB7", ArabicShaper.Shape("شركة Velmor Games"));

    [Fact]
    public void Lines_stay_in_their_order_each_in_visual_order()
    {
        Assert.Equal("با\nدا", ArabicShaper.Shape("اب\nاد"));
        Assert.Equal(string.Empty, ArabicShaper.Shape(string.Empty));
    }

    /// <summary>
    /// Signs move as well as change: in "हिंदी" the short i goes ahead of its consonant (f before
    /// g), and in "धर्म" the r written before the last letter becomes a Z after it. The two
    /// spellings of za, one code point or letter plus dot, must give the same "t+".
    /// </summary>
    [Theory]
    [InlineData("नमस्ते", "ueLrs")]
    [InlineData("हिंदी", "fganh")]
    [InlineData("धर्म", "/keZ")]
    [InlineData("कीर्ति", "dhfrZ")]
    [InlineData("प्रदेश", "izns'k")]
    [InlineData("स्थिति", "fLFkfr")]
    [InlineData("क्षमा", "{kek")]
    [InlineData("“नमस्ते”", "ÞueLrsß")]
    [InlineData("\u095B\u0930\u093E", "t+jk")]
    [InlineData("\u091C\u093C\u0930\u093E", "t+jk")]
    [InlineData("२०२४।", "2024A")]
    [InlineData("आओ", "vkvks")]
    public void Devanagari_becomes_kruti_dev(string unicode, string kruti) => Assert.Equal(kruti, KrutiDevConverter.Convert(unicode));
}
