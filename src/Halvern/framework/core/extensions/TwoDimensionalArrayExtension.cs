using Engine;
using Orlick.Utilities;

namespace Orlick.Core.Extensions;

/// <summary>Grids as two-dimensional arrays: dimension 0 is x, dimension 1 is y.</summary>
public static class TwoDimensionalArrayExtension
{
    /// <summary>The element at the cell; a cell outside the array raises the index-out-of-range error.</summary>
    public static T Get<T>(this T[,] source, Int2 coords)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source[coords.x, coords.y];
    }

    public static Int2 GetSize<T>(this T[,] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new Int2(source.GetLength(0), source.GetLength(1));
    }

    /// <summary>One element chosen uniformly by the engine's shared generator; an empty array is logged and raises.</summary>
    public static T GetRandomElement<T>(this T[,] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.GetLength(0) == 0 || source.GetLength(1) == 0)
        {
            Log.Error("Couldn't get random element. Source array is empty.");
            throw new IndexOutOfRangeException("Couldn't get random element. Source array is empty.");
        }

        var x = GameRandom.Range(0, source.GetLength(0));
        var y = GameRandom.Range(0, source.GetLength(1));
        return source[x, y];
    }
}
