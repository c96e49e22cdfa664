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
        Assert.Equal("#FF800040", t.Host.Settings.GetString("c"));
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), Prefs.GetColor("c", Color.White));
        Assert.Equal(Color.Red, Prefs.GetColor("absent", Color.Red));

        t.Host.Settings.SetString("c", "#F00");
        Assert.Equal(Color.Red, Prefs.GetColor("c", Color.White));
        t.Host.Settings.SetString("c", "nonsense");
        Assert.Equal(new Color(0, 0, 0, 0), Prefs.GetColor("c", Color.White));
    }

    [Fact]
    public void Toggling_an_absent_bool_first_gives_its_default()
    {
        using var t = new TestHost();
        Assert.True(Prefs.ToggleBool("t"));
        Assert.Equal(1, t.Host.Settings.GetInt("t"));
        Assert.False(Prefs.ToggleBool("t"));
        Assert.Equal(0, t.Host.Settings.GetInt("t"));
        Assert.False(Prefs.ToggleBool("u", deflt: false));
        Assert.True(Prefs.GetBool("absent", deflt: true));
    }
}
