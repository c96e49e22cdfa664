/*
 * Numbers the items from 0, so an unset value is Item0, not Invalid.
 */
namespace Halvern.Configs;

/// <summary>The collectible items.</summary>
public enum GachaItemType
{
    Invalid = -1,
    Item0 = 0,
    Item1 = 1,
    Item2 = 2,
    Item3 = 3,
    Item4 = 4,
    Item5 = 5,
    Item6 = 6,
    Item7 = 7,
    Item8 = 8,
}
