using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;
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
        Show(giftData, _rewardIcon, _rewardDescriptionText);
    }

    /// <summary>Puts the gift's icon on <paramref name="icon"/> and its amount, in its colour, on <paramref name="description"/>.</summary>
    public static void Show(GiftBase giftData, Image? icon, Label? description)
    {
        ArgumentNullException.ThrowIfNull(giftData);
        if (icon != null)
        {
            icon.Sprite = Managers.Resolve<MConfig>()?.Sprites.Get(giftData.Icon);
        }

        if (description != null)
        {
            description.Text = giftData.Description;
            description.Color = giftData.DescriptionColor;
        }
    }
}
