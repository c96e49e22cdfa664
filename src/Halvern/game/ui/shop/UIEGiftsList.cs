using Engine.Scenes;
using Halvern.Configs;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>A fixed row of gift views with dividers between them; a list shows as many gifts as it has views.</summary>
public sealed class UIEGiftsList : MBWithLog
{
    // Authored.
    internal List<UIEGiftRewardView> _gifts = [];
    internal List<SceneObject> _dividers = [];

    public int GiftViewsCount => _gifts.Count;

    /// <summary>Shows the first gifts in the views, hiding the views and dividers beyond them.</summary>
    public void Setup(IReadOnlyList<GiftBase> giftsToShow)
    {
        ArgumentNullException.ThrowIfNull(giftsToShow);
        var count = giftsToShow.Count;
        for (var i = 0; i < _gifts.Count; i++)
        {
            var shown = i < count;
            _gifts[i].SceneObject.SetActive(shown);
            if (shown)
            {
                _gifts[i].SetToGift(giftsToShow[i]);
            }
        }

        for (var i = 0; i < _dividers.Count; i++)
        {
            _dividers[i].SetActive(i < count - 1);
        }
    }

    /// <summary>The icon of view <paramref name="index"/>, which must be below <see cref="GiftViewsCount"/>.</summary>
    public RectTransform? GetGiftIconRt(int index) => _gifts[index].RewardIconRt;
}
