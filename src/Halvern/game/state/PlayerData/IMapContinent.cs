namespace Halvern;

/// <summary>What the player data reads of a continent of the map to build, check and repair its record.</summary>
public interface IMapContinent
{
    int UniqueID { get; }

    /// <summary>Listed in continent selection but not playable: no record is loaded for it.</summary>
    bool ComingSoon { get; }

    int AreasCount { get; }

    int CitiesCount { get; }

    int RegionsCount { get; }

    /// <summary>The cities the continent really holds; it is complete once that many are connected.</summary>
    int ActualCitiesCount { get; }

    /// <summary>The record template whose area and city arrays give the lengths stored records must have.</summary>
    ContinentSaveData? SaveDataFormat { get; }

    /// <summary>The area a new game starts with.</summary>
    IMapArea? StartArea { get; }

    /// <summary>Every area under the continent, inactive ones included, in scene order.</summary>
    IReadOnlyList<IMapArea> GetAllAreas();
}
