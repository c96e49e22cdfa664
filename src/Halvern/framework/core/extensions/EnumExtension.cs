namespace Orlick.Core.Extensions;

/// <summary>The declared values of enumeration types, listed and picked at random.</summary>
public static class EnumExtension
{
    public static T RandomFrom<T>()
        where T : struct, Enum => Values<T>.All.GetRandomElement();

    /// <summary>A value other than <paramref name="excludeValue"/>; an enumeration with no other value is logged and raises.</summary>
    public static T RandomFromWithExclude<T>(T excludeValue)
        where T : struct, Enum
    {
        var others = new List<T>(Values<T>.All.Length);
        foreach (var value in Values<T>.All)
        {
            if (!EqualityComparer<T>.Default.Equals(value, excludeValue))
            {
                others.Add(value);
            }
        }

        return others.GetRandomElement();
    }

    /// <summary>How many names the enumeration declares (names that share a value each count).</summary>
    public static int EntriesCount<T>()
        where T : struct, Enum => Values<T>.All.Length;

    public static int MaxValue<T>()
        where T : struct, Enum => Values<T>.All.Length == 0 ? 0 : Convert.ToInt32(Values<T>.All[^1]);

    /// <summary>A new list of every declared value in ascending order (a value shared by two names appears twice).</summary>
    public static List<T> GetAllValues<T>()
        where T : struct, Enum => new(Values<T>.All);

    private static class Values<T>
        where T : struct, Enum
    {
        // The platform lists values by their unsigned bits, which puts negative ones last; the default
        // comparer of an enumeration compares the signed values.
        public static readonly T[] All = Sorted();

        private static T[] Sorted()
        {
            var values = Enum.GetValues<T>();
            Array.Sort(values);
            return values;
        }
    }
}
