namespace Orlick.Core.Extensions;

/// <summary>In-place shuffles and swaps of lists.</summary>
public static class IListExtension
{
    // Shuffles draw from a generator of their own, apart from the engine's shared one, so that shuffling
    // never shifts the sequence of the game's other random picks.
    private static readonly Random rng = new();

    /// <summary>Permutes the list in place, uniformly (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, rng);

    /// <summary>Exchanges the elements at the two positions; answers the list so calls can be chained.</summary>
    public static IList<T> Swap<T>(this IList<T> list, int indexA, int indexB)
    {
        ArgumentNullException.ThrowIfNull(list);
        var kept = list[indexA];
        list[indexA] = list[indexB];
        list[indexB] = kept;
        return list;
    }

    internal static void Shuffle<T>(IList<T> list, Random random)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
