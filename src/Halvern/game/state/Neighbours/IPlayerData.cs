using R3;

namespace Halvern.AppManagers;

/// <summary>The player's stored state as sound, vibration, the economy, the gifts and the shop change it.</summary>
public interface IPlayerData
{
    ReactiveProperty<bool> SoundEnabled { get; }

    ReactiveProperty<bool> VibrationEnabled { get; }

    ReactiveProperty<int> TotalLevelsGained { get; }

    ReactiveProperty<int> Crystals { get; }

    ReactiveProperty<float> SpeedBoosterActiveTimer { get; }

    ReactiveProperty<float> IncomeBoosterActiveTimer { get; }

    ReactiveProperty<bool> NoAdsPurchased { get; }

    ReactiveProperty<StarterPackOfferStatusEnum> StarterPackOfferStatus { get; }

    /// <summary>The record of the continent being played.</summary>
    ContinentSaveData CCData { get; }

    CashShopUnlockSaveData CashShopUnlockData { get; }

    void AddSkipIt(int count);

    void AddSlotTickets(int count);

    /// <summary>Writes the stored settings to disk.</summary>
    void SaveData();

    void SaveContinentData();

    void SaveCashShopUnlockData();
}
