/*
 * Gives tests an IMapCity whose id and capital flag are fixed at construction.
 */
namespace Halvern.Tests.Game.State.PlayerData;

internal sealed class TestCity : IMapCity
{
    public TestCity(int uniqueId, bool isCapital)
    {
        UniqueID = uniqueId;
        IsCapital = isCapital;
    }

    public int UniqueID { get; }

    public bool IsCapital { get; }
}
