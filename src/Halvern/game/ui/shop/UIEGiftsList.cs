using Engine.Scenes;
using Halvern.Configs;
using Orlick.Utilities;

namespace Halvern.UI;

/// <summary>A fixed row of gift views with dividers between them; a list shows as many gifts as it has views.</summary>
public sealed class UIEGiftsList : MBWithLog
{
    // Authored: the views in display order, and divider i between view i and view i + 1.
    internal List<UIEGiftRewardView> _gifts = new();
    internal List<SceneObject> _dividers = new();

    public int GiftViewsCount => _gifts.Count;

    public RectTransform GetGiftIconRt(int index) => _gifts[index].RewardIconRt;

    /// <summary>Views beyond the gifts given are hidden and keep what they showed.</summary>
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
}
