using R3;

namespace Halvern.AppManagers;

/// <summary>What the economy and the chest gifts use of the collectible items.</summary>
public interface IGachaItems
{
    /// <summary>Summed speed boost of the owned items, added to the vehicle-level multipliers.</summary>
    float GachaSpeedBoost { get; }

    float GachaIncomeBoost { get; }

    float GachaExperienceBoost { get; }

    void OpenGiftMiniCase(bool withAnimation);

    void OpenGiftMediumCase(bool withAnimation);

    void OpenGiftBigCase(bool withAnimation);

    /// <summary>True while the chest-opening screen is shown or still hiding.</summary>
    ReadOnlyReactiveProperty<bool> ChestOpeningIsAtLeastPartiallyOpen { get; }
}
