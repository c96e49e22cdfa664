namespace Halvern.Tools.ContinentGenerator;

/// <summary>What a continent is made from: its identity, its seed and the sizes to aim for.</summary>
public sealed record ContinentSpec(int UniqueID, string Name, int Seed, int TargetAreas, int TargetCities, bool ComingSoon = false)
{
    /// <summary>The continents of the game.</summary>
    public static readonly ContinentSpec[] All =
    [
        new(0, "Westmark", 1101, 25, 120),
        new(1, "Sunreach", 2202, 34, 165),
        new(2, "Norhold", 3303, 44, 215),
        new(3, "Farisles", 4404, 28, 130),
        new(4, "Eastmoor", 5505, 32, 150),
        new(5, "Highvale", 6606, 38, 180),
        new(6, "Duskreach", 7707, 10, 36, ComingSoon: true),
    ];
}
