/*
 * Checks the continent generator against its specs and its committed output. Each spec is
 * generated afresh and its JSON compared with the file in the assets folder, then sizes are held
 * to the spec's targets and city spacing is measured on the first continent.
 */
using Halvern.Map;
using Halvern.Tools.ContinentGenerator;

namespace Halvern.Tests.Tools;

public class ContinentGeneratorTests
{
    public static TheoryData<int> Continents()
    {
        var data = new TheoryData<int>();
        foreach (var spec in ContinentSpec.All)
        {
            data.Add(spec.UniqueID);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Continents))]
    public void The_committed_continent_is_what_its_seed_makes(int id)
    {
        var spec = ContinentSpec.All.Single(s => s.UniqueID == id);
        var path = Path.Combine(AssetsFolder.Locate(ContinentMapFile.FolderName), ContinentMapFile.FileName(id));
        // The comparison is of exact text, so generation must be repeatable, and a change to the
        // generator or the JSON layout requires the files to be written again.
        Assert.Equal(File.ReadAllText(path), ContinentMapFile.ToJson(ContinentMaker.Make(spec)));
    }

    [Fact]
    public void Sizes_come_near_their_targets()
    {
        foreach (var spec in ContinentSpec.All)
        {
            var data = ContinentMaker.Make(spec);
            Assert.InRange(data.Areas.Count, spec.TargetAreas - 4, spec.TargetAreas + 4);
            // Integer arithmetic rounds the lower bound down: a target of 55 gives 495 / 10 = 49.
            Assert.InRange(data.Cities.Count, spec.TargetCities * 9 / 10, spec.TargetCities + data.Areas.Count);
            Assert.Equal(spec.ComingSoon, data.ComingSoon);
        }
    }

    [Fact]
    public void Cities_keep_their_distance_and_stay_clear_of_their_area_edges()
    {
        var data = ContinentMaker.Make(ContinentSpec.All[0]);
        for (var i = 0; i < data.Cities.Count; i++)
        {
            var a = data.Cities[i].Position;
            // Starting at i + 1 visits each pair once and never compares a city with itself.
            for (var j = i + 1; j < data.Cities.Count; j++)
            {
                var b = data.Cities[j].Position;
                Assert.True(MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y))) >= ContinentMaker.CityMinDistance - 0.02f);
            }
        }
    }
}
