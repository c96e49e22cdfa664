/*
 * Builds a gifts list by hand with four views and three dividers, sets it up with 0, 1, 3 or 6
 * gifts, and reads back which scene objects are active.
 */
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Halvern.Tests.Game.Features.Missions;
using Halvern.UI;

namespace Halvern.Tests.Game.UI.Shop;

/// <summary>A row of gift views with dividers between them.</summary>
public sealed class GiftsListTests
{
    [Theory]
    [InlineData(0, "", "")]
    [InlineData(1, "0", "")]
    [InlineData(3, "012", "01")]
    [InlineData(6, "0123", "012")]
    public void A_list_shows_a_view_per_gift_it_has_room_for_and_the_dividers_between_the_gifts(int gifts, string views, string dividers)
    {
        using var host = new TestHost();
        var list = SceneObject.CreateUI("List").AddComponent<UIEGiftsList>();
        for (var i = 0; i < 4; i++)
        {
            var view = SceneObject.CreateUI("View " + i, list.Transform).AddComponent<UIEGiftRewardView>();
            view._rewardIcon = SceneObject.CreateUI("Icon", view.Transform).AddComponent<Image>();
            view._rewardDescriptionText = SceneObject.CreateUI("Text", view.Transform).AddComponent<Label>();
            list._gifts.Add(view);
        }

        for (var i = 0; i < 3; i++)
        {
            list._dividers.Add(SceneObject.CreateUI("Divider " + i, list.Transform));
        }

        // With six gifts the two beyond the four views get no view, so the result is the same
        // "0123" and "012" that a full row gives.
        list.Setup(Enumerable.Range(0, gifts).Select(i => (GiftBase)new RecordingGift("gift " + i)).ToList());

        // Joining the indexes of the active views checks their number and place at once: three
        // gifts must give "012", and a gap would give another string.
        Assert.Equal(views, string.Concat(Enumerable.Range(0, 4).Where(i => list._gifts[i].SceneObject.ActiveSelf)));
        Assert.Equal(dividers, string.Concat(Enumerable.Range(0, 3).Where(i => list._dividers[i].ActiveSelf)));
        // The count is that of the view slots, so it stays 4 even with no gifts.
        Assert.Equal(4, list.GiftViewsCount);
        if (gifts > 0)
        {
            Assert.Equal("gift 0", list._gifts[0]._rewardDescriptionText!.Text);
            Assert.Same(list._gifts[0]._rewardIcon!.RectTransform, list.GetGiftIconRt(0));
        }
    }
}
