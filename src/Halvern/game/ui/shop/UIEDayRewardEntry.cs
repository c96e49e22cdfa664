/*
 * Holds no reward data of its own: each UpdateView call repaints the whole cell from its
 * arguments, so one entry can be refreshed any number of times. OnCreated has to run before the
 * first call, because it reads from the images the two colours that UpdateView later switches
 * between. Both gifts pass through ShowGift, while slot widths and the layout rebuild apply only
 * to an entry that has a second slot.
 */
using Engine;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>
/// One day of the daily-reward week: its day label, its one or two gifts, the claimed mark and today's
/// outline. A claimed day dims its icons and hides their descriptions; a slot without a gift stays empty.
/// </summary>
public sealed class UIEDayRewardEntry : MBWithLog
{
    private const float CLAIMED_ICON_ALPHA = 0.3f;

    // Authored.
    internal Image? _mainPI;
    internal Image? _dayTextPI;
    internal Image? _selectedOutlinePI;
    internal Label? _dayText;
    internal SceneObject? _claimedPartGo;
    internal LocalizedTerm _locDay = new("DailyRewards/Day");
    internal Image? _reward1Icon;
    internal Image? _reward2Icon;
    internal Label? _reward1DescriptionText;
    internal Label? _reward2DescriptionText;
    internal RectTransform? _reward1RT;
    internal RectTransform? _reward2RT;
    internal Color _alreadyClaimedColor;
    internal Color _notClaimedColor;
    internal float _skinRewardWidth;
    internal float _notSkinRewardWidth;

    private Color _selectedColor;
    private Color _dayTextBackDefaultColor;

    public RectTransform? Reward1IconRt => _reward1Icon?.RectTransform;

    public RectTransform? Reward2IconRt => _reward2Icon?.RectTransform;

    public void UpdateView(int day, bool claimed, bool selected, DayRewardData rewardData)
    {
        ArgumentNullException.ThrowIfNull(rewardData);
        if (_dayText != null)
        {
            var culture = GameHost.Current?.Localization.CurrentCulture ?? System.Globalization.CultureInfo.InvariantCulture;
            // Upper case and number follow the same culture: if the term reads "Day", day 3 shows
            // as "DAY 3".
            _dayText.Text = string.Format(culture, "{0} {1}", _locDay.Text.ToUpper(culture), day);
        }

        if (_mainPI != null)
        {
            _mainPI.Color = claimed ? _alreadyClaimedColor : _notClaimedColor;
        }

        _selectedOutlinePI?.SceneObject.SetActive(selected);
        if (_dayTextPI != null)
        {
            _dayTextPI.Color = selected ? _selectedColor : _dayTextBackDefaultColor;
        }

        _claimedPartGo?.SetActive(claimed);
        ShowGift(rewardData.Reward1, claimed, _reward1Icon, _reward1DescriptionText);
        // Without a second slot the first gift is already shown, and its slot keeps the authored
        // width.
        if (_reward2RT == null)
        {
            return;
        }

        // A day without a second gift shows one slot rather than an empty frame.
        _reward2RT.SceneObject.SetActive(rewardData.Reward2 != null);
        // Runs for a missing second gift too, so that its icon and description are switched off
        // rather than left from an earlier update.
        ShowGift(rewardData.Reward2, claimed, _reward2Icon, _reward2DescriptionText);
        SetWidth(_reward1RT, rewardData.Reward1);
        SetWidth(_reward2RT, rewardData.Reward2);
        if (_reward2RT.Parent is RectTransform slots)
        {
            // Comes last because the second slot's visibility and both widths feed the layout.
            UiLayout.RebuildNow(slots);
        }
    }

    protected override void OnCreated()
    {
        // Read here, before UpdateView first writes to the label's background; later that image
        // may already hold the selected colour. White stands in for a missing image.
        _selectedColor = _selectedOutlinePI?.Color ?? Color.White;
        _dayTextBackDefaultColor = _dayTextPI?.Color ?? Color.White;
    }

    /// <summary>A gift that could not be chosen leaves its slot empty.</summary>
    private static void ShowGift(GiftBase? gift, bool claimed, Image? icon, Label? description)
    {
        if (gift != null)
        {
            GiftRow.Show(icon, description, gift);
        }

        if (icon != null)
        {
            icon.Enabled = gift != null;
            // Written in both cases, since a refresh from claimed to unclaimed must bring the
            // alpha from 0.3 back to 1.
            icon.Color = icon.Color.WithAlpha(claimed ? CLAIMED_ICON_ALPHA : 1f);
        }

        description?.SceneObject.SetActive(gift != null && !claimed);
    }

    /// <summary>
    /// An empty slot counts as not a skin and takes the narrower or wider authored size of that
    /// case.
    /// </summary>
    private void SetWidth(RectTransform? slot, GiftBase? gift) =>
        slot?.SetSizeWithCurrentAnchors(0, gift?.Type == GiftType.Skin ? _skinRewardWidth : _notSkinRewardWidth);
}
