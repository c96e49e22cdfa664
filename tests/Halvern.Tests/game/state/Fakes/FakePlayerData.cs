/*
 * Keeps player data in reactive properties that a test can set and game code can observe, with no
 * storage behind them. The three save methods only raise their own counters, so a test can tell
 * which part was saved and how often.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

/// <summary>The player's data in memory, counting the saves asked of it.</summary>
internal sealed class FakePlayerData : IPlayerData
{
    public ReactiveProperty<bool> SoundEnabled { get; } = new(true);

    public ReactiveProperty<bool> VibrationEnabled { get; } = new(false);

    public ReactiveProperty<int> TotalLevelsGained { get; } = new();

    public ReactiveProperty<int> Crystals { get; } = new();

    public ReactiveProperty<int> SkipIts { get; } = new();

    public ReactiveProperty<int> SlotTickets { get; } = new();

    public ReactiveProperty<float> SpeedBoosterActiveTimer { get; } = new();

    public ReactiveProperty<float> IncomeBoosterActiveTimer { get; } = new();

    public ReactiveProperty<bool> NoAdsPurchased { get; } = new();

    public ReactiveProperty<StarterPackOfferStatusEnum> StarterPackOfferStatus { get; } = new();

    /// <summary>
    /// Can be replaced as a whole, unlike the reactive properties, whose instances stay and only
    /// change value.
    /// </summary>
    public ContinentSaveData CCData { get; set; } = new(0, 4, 12, 2);

    public CashShopUnlockSaveData CashShopUnlockData { get; } = new();

    public int Saves { get; private set; }

    public int ContinentSaves { get; private set; }

    public int CashShopSaves { get; private set; }

    /// <summary>
    /// Changes the balance without counting a save, so a raised Saves shows that the caller asked
    /// for one itself.
    /// </summary>
    public void AddSkipIt(int count) => SkipIts.Value += count;

    public void AddSlotTickets(int count) => SlotTickets.Value += count;

    public void SaveData() => Saves++;

    public void SaveContinentData() => ContinentSaves++;

    public void SaveCashShopUnlockData() => CashShopSaves++;
}
