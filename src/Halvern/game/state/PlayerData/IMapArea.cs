namespace Halvern;

/// <summary>What the player data reads of an area of the map.</summary>
public interface IMapArea
{
    int UniqueID { get; }

    /// <summary>Unique id of the region of the area's country; −1 when it belongs to none.</summary>
    int RegionId { get; }

    IReadOnlyList<IMapCity> Cities { get; }
}
