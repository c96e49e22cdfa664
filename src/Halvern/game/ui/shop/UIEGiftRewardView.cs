using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>One gift: its icon and its amount text in the gift's colour. The icon is where its reward flight starts.</summary>
public sealed class UIEGiftRewardView : MBWithLog
{
    // Authored.
    internal Image? _rewardIcon;
    internal Label? _rewardDescriptionText;

    /// <summary>The icon's rectangle, or the view's own when it has no icon.</summary>
    public RectTransform RewardIconRt => _rewardIcon?.RectTransform ?? SceneObject.RectTransform!;

    public void SetToGift(GiftBase giftData)
    {
        ArgumentNullException.ThrowIfNull(giftData);
        GiftRow.Show(_rewardIcon, _rewardDescriptionText, giftData);
    }
}
