namespace Halvern;

/// <summary>What the player data reads of a city of the map.</summary>
public interface IMapCity
{
    int UniqueID { get; }

    bool IsCapital { get; }
}
