/*
 * Holds one symbol's authored settings and picks the reward, and the crop of its icon, from how
 * often the symbol came up.
 */
using Engine;

namespace Halvern.Configs;

/// <summary>A reel symbol: its look, its weights and its rewards for one, two and three of a kind.</summary>
public sealed class SlotSymbolData
{
    public static readonly Rect FullIconContentRect = new(0, 0, 1, 1);

    public SlotSymbolType Type;
    public string Icon = string.Empty;
    public Rect IconContentRect = FullIconContentRect;
    public float ReelWeight = 1f;
    public float TripleOutcomeWeight = 1f;
    public GiftBase? OneSymbolReward;
    public Rect OneSymbolRewardIconContentRect = FullIconContentRect;
    public GiftBase? TwoSymbolsReward;
    public Rect TwoSymbolsRewardIconContentRect = FullIconContentRect;
    public GiftBase? TripleReward;
    public Rect TripleRewardIconContentRect = FullIconContentRect;

    /// <summary>
    /// Only 1, 2 and 3 have a field, so 0 or 4 gives null; null is also the answer when that
    /// count's field was left unset.
    /// </summary>
    public GiftBase? GetReward(int count) => count switch
    {
        1 => OneSymbolReward,
        2 => TwoSymbolsReward,
        3 => TripleReward,
        _ => null,
    };

    /// <summary>
    /// The cases match GetReward, but an unknown count gives the full rectangle instead of null.
    /// </summary>
    public Rect GetRewardIconContentRect(int count) => count switch
    {
        1 => OneSymbolRewardIconContentRect,
        2 => TwoSymbolsRewardIconContentRect,
        3 => TripleRewardIconContentRect,
        _ => FullIconContentRect,
    };
}
