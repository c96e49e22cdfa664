/*
 * Fills the labels that set one stat at an item's current level beside the same stat one level up,
 * and plays the pulse that accompanies an upgrade. Setup only writes text, so the pulse has to be
 * started separately.
 */
using System.Globalization;
using Engine.UI;
using Orlick.Core.UI;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One boost of the item popup: its value at the item's level and at the next.</summary>
public sealed class UIEGachaItemUpgradeStatInfo : MBWithLog
{
    public Image? StatImage;
    public Label? StatNameText1;
    public Label? StatNameText2;
    public Label? CurrentLevelText;
    public Label? NextLevelText;
    public Label? CurrentLevelStatValueText;
    public Label? NextLevelStatValueText;
    public UIScalePulseOneTimeAnimation? UpgradePulseAnimation;

    /// <summary>Values are shown in percent with at most one decimal ("+2.5%", "+10%").</summary>
    public static string PercentText(float value) => string.Format(CultureInfo.InvariantCulture, "+{0:0.#}%", value);

    public void Setup(int currentLevel, float currentLevelStatValue, float nextLevelStatValue)
    {
        SetText(CurrentLevelText, UiTexts.Format(UiTexts.LEVEL_NUMBER, currentLevel));
        SetText(NextLevelText, UiTexts.Format(UiTexts.LEVEL_NUMBER, currentLevel + 1));
        // Values arrive already in percent, because the percent sign is plain text in the format:
        // 2.5 gives "+2.5%", while 0.025 would round to "+0%".
        SetText(CurrentLevelStatValueText, PercentText(currentLevelStatValue));
        SetText(NextLevelStatValueText, PercentText(nextLevelStatValue));
    }

    public void PlayUpgradePulse() => UpgradePulseAnimation?.Pulse();

    /// <summary>
    /// A pulse cut off by disabling would otherwise leave the target at an in-between scale.
    /// </summary>
    protected override void OnDisabled() => UpgradePulseAnimation?.ResetToDefault();

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
