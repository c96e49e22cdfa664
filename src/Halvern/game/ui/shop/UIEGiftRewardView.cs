using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One gift: its icon, and its description in the gift's colour.</summary>
public sealed class UIEGiftRewardView : MBWithLog
{
    // Authored.
    internal Image? _rewardIcon;
    internal Label? _rewardDescriptionText;

    /// <summary>Where the gift's icons fly from when it is granted.</summary>
    public RectTransform? RewardIconRt => _rewardIcon?.RectTransform;

    public void SetToGift(GiftBase giftData)
    {
        ArgumentNullException.ThrowIfNull(giftData);
        if (_rewardIcon != null)
        {
            _rewardIcon.Sprite = Managers.Resolve<MConfig>()?.Sprites.Get(giftData.Icon);
        }

        if (_rewardDescriptionText != null)
        {
            _rewardDescriptionText.Text = giftData.Description;
            _rewardDescriptionText.Color = giftData.DescriptionColor;
        }
    }
}
