/*
 * Checks that sprites are drawn by name, kept for reuse, and replaced by a plain circle when the
 * name is unknown. Tests compare sprites by identity or by the number of solid pixels that Covered
 * counts, so they do not depend on exact artwork.
 */
using Engine;
using Halvern.Configs;

namespace Halvern.Tests.Game.State;

public sealed class SpriteLibraryTests
{
    [Fact]
    public void Each_building_is_drawn_once_growing_with_its_grade_and_capitals_look_their_own()
    {
        using var t = new TestHost();
        var library = new SpriteLibrary();

        var low = library.Get("city_default_blue_1_g0");
        // The same object must come back, which proves the sprite is kept and not drawn again.
        Assert.Same(low, library.Get("city_default_blue_1_g0"));
        Assert.Equal("city_default_blue_1_g0", low.Name);
        var high = library.Get("city_default_blue_1_g3");
        Assert.True(Covered(high) > Covered(low) * 1.5);
        Assert.NotEqual(Covered(library.Get("capital_default_g1")), Covered(library.Get("city_default_blue_1_g1")));
        Assert.NotEqual(0, Covered(library.Get("city_gold_all_1_g2")));
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Fact]
    public void Every_reward_icon_the_gifts_name_is_drawn_except_the_skins_own_previews()
    {
        using var t = new TestHost();
        var library = new SpriteLibrary();
        // Skin gifts are left out because their icons are not among those drawn here. Many gifts
        // share an icon, so each name is checked once.
        var icons = ConfigLibrary.Load().All<GiftBase>().Where(g => g.Type != GiftType.Skin).Select(g => g.Icon).Distinct().ToList();

        Assert.Contains("icon_chest_big", icons);
        // An icon that could not be drawn would come back as the shared plain circle.
        Assert.All(icons, icon => Assert.NotSame(library.PlainCircle, library.Get(icon)));
        Assert.NotEqual(0, Covered(library.Get("icon_chest_mini")));
        Assert.Empty(t.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData("city_default_teal_1_g0")]
    [InlineData("city_default_blue_1_g9")]
    [InlineData("capital_nowhere_g1")]
    [InlineData("")]
    public void An_unknown_name_shows_a_plain_circle_and_is_logged_once(string name)
    {
        using var t = new TestHost();
        var library = new SpriteLibrary();

        Assert.Same(library.PlainCircle, library.Get(name));
        // The second request gets the circle again but must not add a second log line.
        Assert.Same(library.PlainCircle, library.Get(name));

        Assert.Equal([$"[SpriteLibrary]: No sprite named '{name}'; a plain circle is shown."], t.Messages(LogLevel.Error));
    }

    private static int Covered(Engine.Rendering.Sprite sprite)
    {
        var n = 0;
        for (var y = 0; y < sprite.Texture.Height; y++)
        {
            for (var x = 0; x < sprite.Texture.Width; x++)
            {
                // Pixels at half opacity or less do not count, so soft edges hardly affect the
                // area.
                n += sprite.Texture.GetPixel(x, y).A > 0.5f ? 1 : 0;
            }
        }

        return n;
    }
}
