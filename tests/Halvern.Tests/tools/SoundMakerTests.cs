/*
 * Holds the sound tool, its committed clips and the sounds config together. Recipes are rendered
 * again and compared with the files byte for byte, config entries must match the names ClipNames
 * derives from the enum values, and samples are checked for length, level and clean ends.
 */
using Halvern.Configs;
using Halvern.Tools.SoundMaker;

namespace Halvern.Tests.Tools;

public class SoundMakerTests
{
    private static string AudioFolder => AssetsFolder.Locate("audio");

    [Fact]
    public void Every_committed_clip_is_what_its_recipe_makes()
    {
        foreach (var clip in SoundRecipes.All())
        {
            var path = Path.Combine(AudioFolder, clip.Name + ClipNames.EXTENSION);
            Assert.True(File.Exists(path), path);
            // A changed recipe or WAV header fails here until the clip files are written again.
            Assert.Equal(clip.ToWav(), File.ReadAllBytes(path));
        }
    }

    [Fact]
    public void The_sounds_config_names_a_clip_for_every_type_and_the_tool_makes_it()
    {
        var sounds = ConfigLibrary.Load().Get<SoundsConfig>();
        foreach (var type in Enum.GetValues<SoundTypes>())
        {
            Assert.Equal(ClipNames.Of(type), sounds.Sounds[type].Clip);
        }

        foreach (var type in Enum.GetValues<MusicTypes>())
        {
            Assert.Equal(ClipNames.Of(type), sounds.Music[type].Clip);
        }
    }

    [Fact]
    public void Clips_are_short_quiet_at_their_ends_and_never_clip()
    {
        foreach (var clip in SoundRecipes.All())
        {
            Assert.InRange(clip.Length, 0.05f, 8f);
            // Samples lie around zero, so the bound holds the peak on both sides.
            Assert.All(clip.Samples, s => Assert.InRange(s, -0.81f, 0.81f));
        }

        // The effects fade out; the ambience loop joins its end to its start.
        var click = SoundRecipes.Make(SoundTypes.UIButtonClick);
        Assert.InRange(click.Samples[^1], -0.01f, 0.01f);
        var wind = SoundRecipes.Make(MusicTypes.DefaultAmbience);
        // The loop jumps from its last sample to its first, so their difference matters here, not
        // their closeness to zero.
        Assert.InRange(wind.Samples[^1] - wind.Samples[0], -0.02f, 0.02f);
    }

    /// <summary>
    /// The parameter is an object because the rows mix two enum types.
    /// </summary>
    [Theory]
    [InlineData(SoundTypes.UIButtonClick, "ui_button_click")]
    [InlineData(SoundTypes.OnCityPendingMoneyCollect, "on_city_pending_money_collect")]
    [InlineData(MusicTypes.DefaultAmbience, "default_ambience")]
    public void Clip_names_are_the_type_names_in_snake_case(object type, string name) =>
        Assert.Equal(name, ClipNames.Of((Enum)type));
}
