/*
 * Gives tests an IMapArea with changeable ids, whose Cities is a live view of the CityList they
 * fill.
 */
namespace Halvern.Tests.Game.State.PlayerData;

internal sealed class TestArea : IMapArea
{
    public TestArea(int uniqueId, int regionId)
    {
        UniqueID = uniqueId;
        RegionId = regionId;
    }

    public int UniqueID { get; set; }

    public int RegionId { get; set; }

    public List<TestCity> CityList { get; } = new();

    public IReadOnlyList<IMapCity> Cities => CityList;
}
