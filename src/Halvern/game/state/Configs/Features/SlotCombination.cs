using Engine;

namespace Halvern.Configs;

/// <summary>A symbol that came up a number of times in a spin, with the reward for that count.</summary>
public readonly struct SlotCombination
{
    public SlotCombination(SlotSymbolData symbolData, int symbolsCount)
    {
        SymbolData = symbolData;
        SymbolsCount = symbolsCount;
    }

    public SlotSymbolData SymbolData { get; }

    public int SymbolsCount { get; }

    public SlotSymbolType Symbol => SymbolData.Type;

    public GiftBase? Reward => SymbolData.GetReward(SymbolsCount);

    public Rect RewardIconContentRect => SymbolData.GetRewardIconContentRect(SymbolsCount);
}
