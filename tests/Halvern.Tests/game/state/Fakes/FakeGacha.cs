using Halvern.AppManagers;

namespace Halvern.Tests.Game.State;

/// <summary>Item boosts set by the test; chest openings are remembered as "mini", "medium" or "big" with the animation flag.</summary>
internal sealed class FakeGacha : IGachaItems
{
    public float GachaSpeedBoost { get; set; }

    public float GachaIncomeBoost { get; set; }

    public float GachaExperienceBoost { get; set; }

    public List<string> Opened { get; } = new();

    public void OpenGiftMiniCase(bool withAnimation) => Opened.Add($"mini {withAnimation}");

    public void OpenGiftMediumCase(bool withAnimation) => Opened.Add($"medium {withAnimation}");

    public void OpenGiftBigCase(bool withAnimation) => Opened.Add($"big {withAnimation}");
}
