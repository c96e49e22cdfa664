/*
 * Keeps the slot machine's settings and works out which symbols of a spin pay. A symbol pays for
 * the exact number of times it appears, and only if its data has a reward for that number.
 * FillCombinations lists the paying symbols through Pays, while HasAnyCombination applies the same
 * test and stops at the first hit. Both read Symbols and leave it unchanged.
 */
namespace Halvern.Configs;

/// <summary>The slot machine: its symbols, outcome weights, tickets and the combinations a spin pays.</summary>
public sealed class SlotsConfig : ConfigAsset
{
    public List<SlotSymbolData> Symbols = [];
    [InRange(ValueRange.NotNegative)]
    public float NoMatchOutcomeWeight = 30f;
    [InRange(ValueRange.NotNegative)]
    public float TwoMatchOutcomeWeight = 35f;
    [InRange(ValueRange.NotNegative)]
    public int NoMatchCoinsRawAmount = 20;
    [InRange(ValueRange.NotNegative)]
    public int TicketsPerSpin = 1;
    [InRange(ValueRange.NotNegative)]
    public int StartTickets = 3;
    [InRange(ValueRange.NotNegative)]
    public int FreeAdTicketsAmount = 1;
    [InRange(ValueRange.NotNegative)]
    public int FreeAdSpinsPerDay = 5;
    [InRange(ValueRange.Positive)]
    public int FreeAdSpinsResetInterval = 86400;
    public SlotSymbolType TutorialSpinSymbol = SlotSymbolType.RegularChest;

    /// <summary>The rewards popup also lists one- and two-symbol rewards.</summary>
    public bool ShowNonTripleRewardsInPopup;

    public static int CountSymbol(IReadOnlyList<SlotSymbolType> spinSymbols, SlotSymbolType type)
    {
        var count = 0;
        for (var i = 0; i < spinSymbols.Count; i++)
        {
            if (spinSymbols[i] == type)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The first entry of the type wins if Symbols holds it twice; null means the type is not
    /// configured.
    /// </summary>
    public SlotSymbolData? GetSymbolData(SlotSymbolType type)
    {
        foreach (var symbol in Symbols)
        {
            if (symbol.Type == type)
            {
                return symbol;
            }
        }

        return null;
    }

    /// <summary>The paying combinations of a spin: by descending count, then in the order of <see cref="Symbols"/>.</summary>
    public void FillCombinations(IReadOnlyList<SlotSymbolType> spinSymbols, List<SlotCombination> combinations)
    {
        // The caller's list is reused, so results of an earlier spin must go first.
        combinations.Clear();
        // For Coins, Coins, Tickets the pass for 3 finds nothing, the pass for 2 adds Coins and
        // the pass for 1 adds Tickets, if both have rewards.
        for (var count = spinSymbols.Count; count >= 1; count--)
        {
            foreach (var symbol in Symbols)
            {
                if (Pays(symbol, spinSymbols, count))
                {
                    combinations.Add(new SlotCombination(symbol, count));
                }
            }
        }
    }

    public bool HasAnyCombination(IReadOnlyList<SlotSymbolType> spinSymbols)
    {
        foreach (var symbol in Symbols)
        {
            var count = CountSymbol(spinSymbols, symbol.Type);
            if (count >= 1 && symbol.GetReward(count) != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Equality, not "at least": a triple does not also pay the symbol's two- and one-symbol
    /// rewards.
    /// </summary>
    private static bool Pays(SlotSymbolData symbol, IReadOnlyList<SlotSymbolType> spinSymbols, int count) =>
        CountSymbol(spinSymbols, symbol.Type) == count && symbol.GetReward(count) != null;
}
