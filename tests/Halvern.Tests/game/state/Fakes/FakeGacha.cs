using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

/// <summary>
/// Item boosts set by the test; chest openings are remembered as "mini", "medium" or "big" with the animation
/// flag, and one opened with its animation keeps the chest screen open until the test closes it.
/// </summary>
internal sealed class FakeGacha : IGachaItems
{
    public float GachaSpeedBoost { get; set; }

    public float GachaIncomeBoost { get; set; }

    public float GachaExperienceBoost { get; set; }

    public List<string> Opened { get; } = new();

    public void OpenGiftMiniCase(bool withAnimation) => Open($"mini {withAnimation}", withAnimation);

    public void OpenGiftMediumCase(bool withAnimation) => Open($"medium {withAnimation}", withAnimation);

    public void OpenGiftBigCase(bool withAnimation) => Open($"big {withAnimation}", withAnimation);

    public ReactiveProperty<bool> ChestScreen { get; } = new(false);

    public ReadOnlyReactiveProperty<bool> ChestOpeningIsAtLeastPartiallyOpen => ChestScreen;

    private void Open(string chest, bool withAnimation)
    {
        Opened.Add(chest);
        ChestScreen.Value |= withAnimation;
    }
}
