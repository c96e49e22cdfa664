using Engine;

namespace Orlick.Core.Extensions;

/// <summary>Walks, random picks, containment tests and extremes over sequences.</summary>
public static class IEnumerableExtension
{
    /// <summary>
    /// Calls <paramref name="action"/> on each element in order. Lists and arrays are walked by position
    /// (a list's count is read before every step, so elements it gains on the way are visited too) and hash
    /// sets through their own enumerator, so none of the three allocates.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(action);
        switch (source)
        {
            case List<T> list:
                for (var i = 0; i < list.Count; i++)
                {
                    action(list[i]);
                }

                break;
            case T[] array:
                for (var i = 0; i < array.Length; i++)
                {
                    action(array[i]);
                }

                break;
            case HashSet<T> set:
                foreach (var item in set)
                {
                    action(item);
                }

                break;
            default:
                foreach (var item in source)
                {
                    action(item);
                }

                break;
        }
    }

    /// <summary>One element chosen uniformly by the engine's shared generator; an empty sequence is logged and raises.</summary>
    public static T GetRandomElement<T>(this IEnumerable<T> source) => source.GetRandomElement(out _);

    /// <inheritdoc cref="GetRandomElement{T}(IEnumerable{T})"/>
    /// <param name="source">The sequence.</param>
    /// <param name="randomIndex">The chosen position; −1 when the sequence is empty.</param>
    public static T GetRandomElement<T>(this IEnumerable<T> source, out int randomIndex)
    {
        ArgumentNullException.ThrowIfNull(source);
        randomIndex = -1;
        var count = Count(source);
        if (count == 0)
        {
            Log.Error("Couldn't get random element. Source IEnumerable is empty.");
            throw new IndexOutOfRangeException("Couldn't get random element. Source IEnumerable is empty.");
        }

        randomIndex = GameRandom.Range(0, count);
        if (source is IList<T> list && randomIndex < list.Count)
        {
            return list[randomIndex];
        }

        var position = 0;
        foreach (var item in source)
        {
            if (position++ == randomIndex)
            {
                return item;
            }
        }

        // The sequence yielded fewer elements on the second walk than on the first.
        Log.Error("Couldn't get random element. Reason = unknown.");
        throw new KeyNotFoundException("Couldn't get random element. Reason = unknown.");
    }

    /// <summary>Whether every element of <paramref name="target"/> is in <paramref name="source"/> (true for an empty target).</summary>
    public static bool ContainsAllItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
        {
            if (!source.Contains(item))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether any element of <paramref name="target"/> is in <paramref name="source"/> (false for an empty target).</summary>
    public static bool ContainsAnyItems<T>(this IEnumerable<T> source, IEnumerable<T> target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        foreach (var item in target)
        {
            if (source.Contains(item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The element with the smallest key; of equal smallest keys, the earliest. An empty sequence is logged and raises.</summary>
    public static T GetMinElement<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector) =>
        Extreme(source, keySelector, max: false, "Couldn't get min element. Source IEnumerable is empty.");

    /// <summary>The element with the largest key; of equal largest keys, the latest. An empty sequence is logged and raises.</summary>
    public static T GetMaxElement<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector) =>
        Extreme(source, keySelector, max: true, "Couldn't get max element. Source IEnumerable is empty.");

    private static int Count<T>(IEnumerable<T> source)
    {
        if (source.TryGetNonEnumeratedCount(out var count))
        {
            return count;
        }

        count = 0;
        using var e = source.GetEnumerator();
        while (e.MoveNext())
        {
            count++;
        }

        return count;
    }

    // The first or last element of a stable ascending sort by key, found in one pass.
    private static T Extreme<T, TKey>(IEnumerable<T> source, Func<T, TKey> keySelector, bool max, string emptyError)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(keySelector);
        using var e = source.GetEnumerator();
        if (!e.MoveNext())
        {
            Log.Error(emptyError);
            throw new IndexOutOfRangeException(emptyError);
        }

        var comparer = Comparer<TKey>.Default;
        var best = e.Current;
        var bestKey = keySelector(best);
        while (e.MoveNext())
        {
            var key = keySelector(e.Current);
            var order = comparer.Compare(key, bestKey);
            if (max ? order >= 0 : order < 0)
            {
                best = e.Current;
                bestKey = key;
            }
        }

        return best;
    }
}
