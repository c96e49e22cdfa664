/*
 * Runs the continents from the real map files through a full cycle: build, load, change, save,
 * quit, relaunch and read back. Comparing the serialised text of each record before and after the
 * restart covers every stored field at once.
 */
using Halvern.Components;
using Halvern.Map;
using Halvern.Scenes;
using Orlick.Modules.Data;

namespace Halvern.Tests.Game.State.PlayerData;

public sealed class AuthoredContinentsTests : PlayerDataTestBase
{
    /// <summary>
    /// The files are read once, on first use. Each Build call makes new continents from them, so
    /// the relaunched game shares no continent objects with the first.
    /// </summary>
    private static readonly Lazy<List<ContinentMapData>> Maps = new(() => ContinentMapFile.LoadAll(AssetsFolder.Locate(ContinentMapFile.FolderName)));

    [Fact]
    public void The_authored_continents_start_with_valid_records_that_survive_a_restart()
    {
        Launch();
        var continents = Build();
        var data = StartPlayerData();

        var playable = continents.Where(c => !c.ComingSoon).ToList();
        Assert.NotEmpty(playable);
        Assert.Equal(playable[^1].UniqueID, data.CCData.ContinentId);
        var records = new List<string>();
        foreach (var continent in playable)
        {
            data.LoadContinentData(continent);
            var record = data.CCData;
            Assert.Equal((continent.AreasCount, continent.CitiesCount, continent.RegionsCount), (record.AreasData!.Length, record.CitiesData!.Length, record.RegionsData!.Length));
            // An area's UniqueID is also its index in the record, and the start area must be the
            // one unlocked entry.
            Assert.Equal([continent.StartArea!.UniqueID], record.AreasData.Select((a, i) => (a, i)).Where(p => p.a.Unlocked).Select(p => p.i));
            Assert.True(record.RegionsData[continent.StartArea.ParentCountry!.ParentRegion!.UniqueID].Unlocked);
            // Marks the record as played, because one never launched may be started afresh when
            // loaded.
            record.WasLaunchedBefore = true;
            record.CitiesData[continent.StartArea.Cities[0].UniqueID].Grade = 1;
            data.SaveContinentData();
            records.Add(RecordJson.Serialize(record));
        }

        Game.Host.Quit();
        Launch(TimeSpan.FromMinutes(5));
        Build();
        var again = StartPlayerData();

        Assert.Equal(records, again.LoadAllSavedContinentsData().Select(RecordJson.Serialize));
        Assert.Empty(Errors());
    }

    private static List<CContinent> Build()
    {
        var builder = new ContinentBuilder(null, null);
        return Maps.Value.Select(map => builder.Build(map)).ToList();
    }
}
