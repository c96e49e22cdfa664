/*
 * Draws a slot combination as a centred run of symbol icons beside a reward icon and text. Setup
 * stores the combination and redraws both halves; either refresh may also be called later by
 * itself, and does nothing while no combination is set. The icon positions and font size found at
 * first use are kept as baselines, and later layouts are worked out from them instead of from the
 * previous result.
 */
using System.Numerics;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One paytable row: the combination's symbols centred on the authored line, and its reward with its text.</summary>
public sealed class UIESlotPaytableEntry : MBWithLog
{
    // Authored.
    internal List<Image> _symbolIcons = new();
    internal Image? _rewardIcon;
    internal Label? _rewardDescriptionText;
    internal Vector2 _symbolIconBoxSize = new(68f, 60f);
    internal Vector2 _rewardIconBoxSize = new(64f, 60f);
    internal float _rewardDescriptionMaxWidth = 84f;

    private SlotCombination? _combination;
    private float _rewardDescriptionDefaultFontSize;
    private Vector2[]? _symbolIconsDefaultPositions;

    public SlotCombination? Combination => _combination;

    public Label? RewardDescription => _rewardDescriptionText;

    public void Setup(SlotCombination combination)
    {
        _combination = combination;
        RefreshSymbolIcons();
        RefreshReward();
    }

    /// <summary>Shows one icon per matching symbol, keeping the authored spacing and centred on the line.</summary>
    public void RefreshSymbolIcons()
    {
        var n = _symbolIcons.Count;
        if (n == 0 || _combination is not { } combination)
        {
            return;
        }

        // Read once, before the loop below moves anything; a later refresh would otherwise take
        // shifted icons for the authored layout. The array keeps its first length, so the icon
        // list must not grow afterwards.
        if (_symbolIconsDefaultPositions == null)
        {
            _symbolIconsDefaultPositions = new Vector2[n];
            for (var i = 0; i < n; i++)
            {
                _symbolIconsDefaultPositions[i] = _symbolIcons[i].RectTransform.AnchoredPosition;
            }
        }

        var first = _symbolIconsDefaultPositions[0];
        var last = _symbolIconsDefaultPositions[n - 1];
        // A lone icon has no spacing, and the check also avoids dividing by zero.
        var step = n >= 2 ? (last - first) / (n - 1) : Vector2.Zero;
        var shown = Math.Min(combination.SymbolsCount, n);
        var symbol = combination.SymbolData;
        for (var k = 0; k < n; k++)
        {
            var icon = _symbolIcons[k];
            icon.SceneObject.SetActive(k < shown);
            if (k < shown)
            {
                // With icons authored at x = -70, 0 and 70 the step is 70 and the middle 0: two
                // shown icons land at -35 and 35, three at -70, 0 and 70.
                icon.RectTransform.AnchoredPosition = ((first + last) / 2) + (step * (k - ((shown - 1) / 2f)));
                icon.SetSpriteFittedByContent(Sprites?.Get(symbol.Icon), symbol.IconContentRect, _symbolIconBoxSize);
            }
        }
    }

    /// <summary>The reward's icon (the symbol's own without a reward) and, for all but chests, its text.</summary>
    public void RefreshReward()
    {
        if (_combination is not { } combination)
        {
            return;
        }

        var reward = combination.Reward;
        var symbol = combination.SymbolData;
        _rewardIcon?.SetSpriteFittedByContent(
            Sprites?.Get(reward != null ? reward.Icon : symbol.Icon),
            reward != null ? combination.RewardIconContentRect : symbol.IconContentRect,
            _rewardIconBoxSize);
        if (_rewardDescriptionText == null)
        {
            return;
        }

        if (reward != null && reward.Type != GiftType.GachaChest)
        {
            _rewardDescriptionText.Text = reward.Description;
            _rewardDescriptionText.SceneObject.SetActive(true);
            FitRewardDescriptionWidth();
        }
        else
        {
            _rewardDescriptionText.Text = string.Empty;
            _rewardDescriptionText.SceneObject.SetActive(false);
        }
    }

    /// <summary>From the authored size, shrinks the text's font just enough for it to fit the widest it may be.</summary>
    public void FitRewardDescriptionWidth()
    {
        var text = _rewardDescriptionText;
        if (text == null)
        {
            return;
        }

        if (_rewardDescriptionDefaultFontSize <= 0)
        {
            _rewardDescriptionDefaultFontSize = text.FontSize;
        }

        // Measured at the authored size, since a size shrunk for an earlier, longer text would
        // otherwise carry over.
        text.FontSize = _rewardDescriptionDefaultFontSize;
        var width = text.PreferredWidth;
        if (width > _rewardDescriptionMaxWidth)
        {
            // Takes width as proportional to font size: at size 20, a width of 105 against a limit
            // of 84 gives 84 * 20 / 105 = 16.
            text.FontSize = _rewardDescriptionMaxWidth * _rewardDescriptionDefaultFontSize / width;
        }
    }

    private static SpriteLibrary? Sprites => Managers.Resolve<MConfig>()?.Sprites;
}
