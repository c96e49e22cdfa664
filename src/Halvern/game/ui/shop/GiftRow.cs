using Engine.UI;
using Halvern.AppManagers;
using Halvern.Configs;
using Orlick.Core.ManagersCore;

namespace Halvern.UI;

/// <summary>How a gift is shown on a screen: its icon, and its description in the gift's colour.</summary>
public static class GiftRow
{
    /// <summary>No gift leaves the row empty: no icon and no text.</summary>
    public static void Show(Image? icon, Label? description, GiftBase? gift)
    {
        if (icon != null)
        {
            icon.Sprite = gift == null ? null : Managers.Resolve<MConfig>()?.Sprites.Get(gift.Icon);
        }

        if (description != null)
        {
            description.Text = gift?.Description ?? string.Empty;
            if (gift != null)
            {
                description.Color = gift.DescriptionColor;
            }
        }
    }
}
