namespace Orlick.Core.Extensions;

public static class TypeExtension
{
    /// <summary>Whether <paramref name="potentialDescendant"/> is <paramref name="potentialBase"/> or derives from it.</summary>
    public static bool IsSameOrSubclassOf(this Type potentialDescendant, Type potentialBase)
    {
        ArgumentNullException.ThrowIfNull(potentialDescendant);
        ArgumentNullException.ThrowIfNull(potentialBase);
        return potentialDescendant == potentialBase || potentialDescendant.IsSubclassOf(potentialBase);
    }
}
