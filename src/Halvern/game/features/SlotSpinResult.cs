using Halvern.Configs;

namespace Halvern.AppManagers;

/// <summary>One spin, decided when it starts: the symbols of the three reels, what matched and what it pays.</summary>
public sealed class SlotSpinResult
{
    public SlotSpinResult(SlotSpinSource source) => Source = source;

    public SlotSpinSource Source { get; }

    /// <summary>Reel 0 to reel 2, left to right.</summary>
    public SlotSymbolType[] Symbols { get; } = new SlotSymbolType[MSlots.REELS_COUNT];

    /// <summary>1 for no match, 2 for two of a kind, 3 for three of a kind.</summary>
    public int MatchCount { get; internal set; }

    /// <summary>Money paid when nothing won; 0 otherwise.</summary>
    public double CoinsAmount { get; internal set; }

    /// <summary>The winning combinations, the best first.</summary>
    public List<SlotCombination> Combinations { get; } = new();

    public bool HasCombination => Combinations.Count > 0;

    public int BestCombinationSymbolsCount => Combinations.Count > 0 ? Combinations[0].SymbolsCount : 0;

    public bool IsSymbolInCombination(SlotSymbolType symbolType)
    {
        foreach (var combination in Combinations)
        {
            if (combination.Symbol == symbolType)
            {
                return true;
            }
        }

        return false;
    }

    public bool HasRewardOfType(GiftType giftType)
    {
        foreach (var combination in Combinations)
        {
            if (combination.Reward?.Type == giftType)
            {
                return true;
            }
        }

        return false;
    }
}
