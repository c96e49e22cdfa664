/*
 * Checks the text and number forms in which Prefs keeps longs, colours and bools, and what it
 * answers when the stored value is missing or malformed. Each test opens its own TestHost, writes
 * either through Prefs or straight into the host's Settings, and reads back through the other
 * side. Going round Prefs is what lets a test plant text that Prefs itself would not write.
 */
using Engine.Rendering;
using Orlick.Utilities;

namespace Halvern.Tests.Framework.Data;

public class PrefsTests
{
    [Fact]
    public void Longs_are_stored_as_base64_of_their_little_endian_bytes()
    {
        using var t = new TestHost();
        Prefs.SetLong("l", 1);
        // The value 1 is the byte 01 followed by seven zero bytes; the lowest byte comes first, so
        // big-endian storage would give another text.
        Assert.Equal("AQAAAAAAAAA=", t.Host.Settings.GetString("l"));
        Assert.Equal(1, Prefs.GetLong("l"));
        Prefs.SetLong("l", long.MinValue);
        Assert.Equal(long.MinValue, Prefs.GetLong("l"));
        Assert.Equal(-5, Prefs.GetLong("absent", -5));
        t.Host.Settings.SetString("l", "not base64!");
        Assert.Equal(3, Prefs.GetLong("l", 3));
    }

    [Fact]
    public void Colours_are_stored_as_hash_and_eight_upper_case_digits()
    {
        using var t = new TestHost();
        Prefs.SetColor("c", Color.White);
        Assert.Equal("#FFFFFFFF", t.Host.Settings.GetString("c"));
        Prefs.SetColor("c", new Color(2f, 0.5f, -1f, 0.25f));
        // Channels are clamped to 0..1, scaled by 255 and rounded: 2 gives FF, 0.5 gives 127.5 and
        // so 80, -1 gives 00, 0.25 gives 63.75 and so 40.
        Assert.Equal("#FF800040", t.Host.Settings.GetString("c"));
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), Prefs.GetColor("c", Color.White));
        Assert.Equal(Color.Red, Prefs.GetColor("absent", Color.Red));

        t.Host.Settings.SetString("c", "#F00");
        Assert.Equal(Color.Red, Prefs.GetColor("c", Color.White));
        t.Host.Settings.SetString("c", "nonsense");
        // The default serves only a missing key; text that is present but unreadable gives
        // transparent black instead of White.
        Assert.Equal(new Color(0, 0, 0, 0), Prefs.GetColor("c", Color.White));
    }

    [Theory]
    [InlineData("AQAAAA==")] // 4 bytes
    [InlineData("AQAAAAAAAAAB")] // 9 bytes
    [InlineData("AQAAAAAAAAABAgMEBQYHCA==")] // 17 bytes
    public void A_long_text_of_other_than_eight_bytes_answers_the_default_with_a_warning(string text)
    {
        using var t = new TestHost();
        t.Host.Settings.SetString("l", text);
        Assert.Equal(7, Prefs.GetLong("l", 7));
        Assert.Contains("[Prefs] Stored value of \"l\" is not a 64-bit number.", t.Messages(Engine.LogLevel.Warning));
    }

    [Theory]
    [InlineData("# 9C")]
    [InlineData("#FF 00 00")]
    [InlineData("# FF0000")]
    [InlineData("#FF0000 ")]
    [InlineData("#\tF0F")]
    [InlineData("nonsense")]
    public void A_colour_text_with_white_space_or_no_colour_reads_as_transparent_black_with_a_warning(string text)
    {
        using var t = new TestHost();
        t.Host.Settings.SetString("c", text);
        Assert.Equal(new Color(0, 0, 0, 0), Prefs.GetColor("c", Color.White));
        Assert.Contains($"[Prefs] Stored value of \"c\" is not a colour: \"{text}\".", t.Messages(Engine.LogLevel.Warning));
    }

    [Fact]
    public void Toggling_an_absent_bool_first_gives_its_default()
    {
        using var t = new TestHost();
        // The absent key takes the default, here true, without inverting it, and stores it as 1;
        // only the next call flips it to 0.
        Assert.True(Prefs.ToggleBool("t"));
        Assert.Equal(1, t.Host.Settings.GetInt("t"));
        Assert.False(Prefs.ToggleBool("t"));
        Assert.Equal(0, t.Host.Settings.GetInt("t"));
        Assert.False(Prefs.ToggleBool("u", deflt: false));
        Assert.True(Prefs.GetBool("absent", deflt: true));
    }
}
