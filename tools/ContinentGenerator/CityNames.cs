/*
 * Joins three random syllables into a name, drawing again while that name was already given out,
 * from the same Random that PlaceCities uses for positions and colours, so each draw here shifts
 * the ones after it.
 */
namespace Halvern.Tools.ContinentGenerator;

/// <summary>Made-up place names from syllables, unique within one continent.</summary>
internal sealed class CityNames
{
    private static readonly string[] Starts = ["Bar", "Cal", "Dun", "El", "Fen", "Gor", "Hal", "Ir", "Jor", "Kel", "Lan", "Mor", "Nor", "Os", "Pel", "Quen", "Ros", "Sal", "Tor", "Ul", "Vel", "Wen", "Yar", "Zel", "Ash", "Brin", "Cor", "Dor", "Est", "Far"];
    private static readonly string[] Middles = ["", "", "a", "e", "i", "o", "an", "en", "ar", "il", "or"];
    private static readonly string[] Ends = ["by", "ford", "ham", "holm", "mouth", "stead", "ton", "wick", "mere", "dale", "gate", "port", "field", "moor", "bridge", "haven", "vale", "crest", "brook", "well"];
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly Random _random;

    public CityNames(Random random) => _random = random;

    /// <summary>
    /// Each try takes three draws, so a repeated name moves the shared random sequence on by three
    /// more.
    /// </summary>
    public string Next()
    {
        while (true)
        {
            var name = Starts[_random.Next(Starts.Length)] + Middles[_random.Next(Middles.Length)] + Ends[_random.Next(Ends.Length)];
            if (_used.Add(name))
            {
                return name;
            }
        }
    }
}
