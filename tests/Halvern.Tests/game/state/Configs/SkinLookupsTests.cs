/*
 * Checks how the skin configurations turn a grade, colour, variation, level or vehicle type into a
 * sprite name, and what they do when nothing fits. CitySprites settles the grade, CitySkin first
 * chooses the sprite set, and VehicleSkinsSprites works on its own lists. Most skins are built by
 * hand; the colour test loads the shipped library, so its names follow the authored assets.
 */
using Halvern.Configs;

namespace Halvern.Tests.Game.State.Configs;

public sealed class SkinLookupsTests
{
    /// <summary>
    /// Grades count from 0 while the fields count from 1, so grade 0 reads Grade1. Grade 9 passes
    /// over the empty higher grades down to Grade2, and -3 is treated as 0.
    /// </summary>
    [Theory]
    [InlineData(9, "g1")]
    [InlineData(1, "g1")]
    [InlineData(0, "g0")]
    [InlineData(-3, "g0")]
    public void ACitySpriteFallsBackToTheNearestLowerGrade(int grade, string expected)
    {
        var sprites = new CitySprites { Grade1 = "g0", Grade2 = "g1" };
        Assert.Equal(expected, sprites.GetSprite(grade));
    }

    /// <summary>
    /// Grade 9 is clamped to 5 before it is logged. The single log entry also shows that
    /// GetSpriteRaw returns null silently.
    /// </summary>
    [Fact]
    public void ACityWithoutSpritesLogsTheClampedGrade()
    {
        using var host = new TestHost();
        var sprites = new CitySprites();

        Assert.Null(sprites.GetSprite(9));
        Assert.Null(sprites.GetSpriteRaw(6));
        Assert.Equal(["CitySprites: No sprite for grade 5"], host.Logs.Entries.Select(e => e.Message));
    }

    [Fact]
    public void SkinsPickTheirSetByColourAndTheCapitalsOwnSprites()
    {
        var library = ConfigLibrary.Load();
        var perColour = library.Find<CitySkin>("city_default")!;
        var oneForAll = library.Find<CitySkin>("city_gold")!;

        Assert.Equal(2, perColour.GetVariationsCount());
        // The variation index counts from 0, so index 1 gives the name with \"_2_\". The gold skin
        // below has one set for all colours, so asking for orange still gives an \"all\" sprite.
        Assert.Equal("city_default_pink_2_g2", perColour.GetCityGradeSprite(SpriteSetColor.Pink, 1, 2));
        Assert.Equal("capital_default_g3", perColour.GetCapitalGradeSprite(SpriteSetColor.Pink, 1, 5));
        Assert.Equal(1, oneForAll.GetVariationsCount());
        Assert.Equal("city_gold_all_1_g1", oneForAll.GetCityGradeSprite(SpriteSetColor.Orange, 0, 1));
    }

    [Fact]
    public void ACapitalWithoutItsOwnSpritesLooksLikeACity()
    {
        var skin = new CitySkin
        {
            OneForAllColors = true,
            OneForAllSpriteSet = new CityColoredSpriteSet { SpritesVariations = [new CitySprites { Grade1 = "city" }] },
        };
        skin.CapitalSpritesByColor[SpriteSetColor.Blue] = new CitySprites { Grade1 = "capital" };

        Assert.Equal("capital", skin.GetCapitalGradeSprite(SpriteSetColor.Blue, 0, 0));
        Assert.Equal("city", skin.GetCapitalGradeSprite(SpriteSetColor.Green, 0, 0));
        // An empty skin is not set to one set for all colours, so a colour without an entry throws
        // instead of giving null.
        Assert.Throws<KeyNotFoundException>(() => new CitySkin().GetCityGradeSprite(SpriteSetColor.Green, 0, 0));
    }

    /// <summary>
    /// Levels count from 0, so 3 gives the fourth car, and levels outside the list take its nearest
    /// end. The train borrows from the cars because no train sprites are set.
    /// </summary>
    [Theory]
    [InlineData(VehicleType.Train, 3, "car_4")]
    [InlineData(VehicleType.Car, 99, "car_10")]
    [InlineData(VehicleType.Car, -1, "car_1")]
    [InlineData(VehicleType.Plane, 0, "plane_1")]
    public void VehicleSpritesClampTheLevelAndFallBackToCars(VehicleType type, int level, string expected)
    {
        var vehicles = new VehicleSkinsSprites
        {
            Cars = [.. Enumerable.Range(0, 10).Select(i => $"car_{i + 1}")],
            Planes = ["plane_1", "plane_2"],
        };
        Assert.Equal(expected, vehicles.GetVehicleSprite(level, type));
    }

    [Fact]
    public void VehicleLookupsRefuseOtherTypes()
    {
        var vehicles = new VehicleSkinsSprites();
        const VehicleType other = (VehicleType)7;

        Assert.Equal("vehicleType", Assert.Throws<ArgumentOutOfRangeException>(() => vehicles.GetVehicleSprite(0, other)).ParamName);
        Assert.Equal("vehicleType", Assert.Throws<ArgumentOutOfRangeException>(() => vehicles.GetVehicleScale(other)).ParamName);
        Assert.Equal("vehicleType", Assert.Throws<ArgumentOutOfRangeException>(() => vehicles.GetVehicleDrawOrder(other)).ParamName);
        // A known type with no sprites at all gives null; only an unknown type throws.
        Assert.Null(vehicles.GetVehicleSprite(0, VehicleType.Plane));
        Assert.Equal((1f, 1f, 1f), (vehicles.GetVehicleScale(VehicleType.Car), vehicles.GetVehicleScale(VehicleType.Train), vehicles.GetVehicleScale(VehicleType.Plane)));
        Assert.Equal((0, 1, 2), (vehicles.GetVehicleDrawOrder(VehicleType.Car), vehicles.GetVehicleDrawOrder(VehicleType.Train), vehicles.GetVehicleDrawOrder(VehicleType.Plane)));
    }
}
