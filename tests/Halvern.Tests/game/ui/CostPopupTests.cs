/*
 * Checks the price label shown while a road is dragged: its text, its place, and whether it looks
 * affordable. Each test sets the money in the fixture's record, opens the popup with SetPopup and
 * steps the host so that the change reaches the label. AssertLook then compares the flag, icon and
 * colours together.
 */
using System.Numerics;
using Halvern.Tests.Game.World.Roads;
using Halvern.UI;
using Orlick.Core.UI;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Tests.Game.UI;

public sealed class CostPopupTests
{
    /// <summary>
    /// The limit itself counts as enough: 30 covers a price of 30, and 29.99 does not.
    /// </summary>
    [Theory]
    [InlineData(30.0, true)]
    [InlineData(29.99, false)]
    [InlineData(1000.0, true)]
    public void The_price_shows_enough_when_the_money_covers_it_exactly_or_more(double money, bool enough)
    {
        using var f = new RoadDragFixture();
        var popup = f.Popup;
        f.Record.Money = money;
        f.Host.Step();

        popup.SetPopup(RoadDragFixture.Origin, 30);
        f.Host.Step();

        AssertLook(popup, enough);
        Assert.Equal(UtilityCalculations.FormatDoubleShort(30), popup.CostLabel!.Text);
    }

    [Fact]
    public void Money_rising_past_the_price_and_falling_below_it_switches_the_look_each_way()
    {
        using var f = new RoadDragFixture();
        var popup = f.Popup;
        f.Record.Money = 10;
        f.Host.Step();
        popup.SetPopup(RoadDragFixture.Origin, 30);
        f.Host.Step();
        AssertLook(popup, enough: false);

        f.Record.Money = 31;
        f.Host.Step();
        AssertLook(popup, enough: true);
        f.Record.Money = 29;
        f.Host.Step();
        AssertLook(popup, enough: false);

        // A hidden label no longer follows the money.
        _ = popup.Hide();
        // The hide is not awaited, so these frames let it finish before the money changes. 100
        // would cover the price of 30, so an unchanged look shows that the label has stopped
        // following.
        f.Host.Step(10);
        f.Record.Money = 100;
        f.Host.Step();
        AssertLook(popup, enough: false);
    }

    [Fact]
    public void A_second_price_while_open_moves_the_label_and_replaces_the_price_without_showing_again()
    {
        using var f = new RoadDragFixture();
        var popup = f.Popup;
        var shows = 0;
        // Subscribed before the first price so that its show is counted, and filtered so that
        // other UI entities are not.
        using var _ = Orlick.Core.ManagersCore.Managers.Resolve<UIManager>()!.UiEntityShowBegin.Where(e => e == popup).Subscribe(_ => shows++);
        f.Record.Money = 40;
        f.Host.Step();

        popup.SetPopup(RoadDragFixture.Origin, 30);
        f.Host.Step(5);
        var first = popup.PivotParent!.AnchoredPosition;
        // The second point lies further right and higher, so both anchored coordinates must grow.
        popup.SetPopup(RoadDragFixture.Origin + new Vector3(2f, 1f, 0f), 50);
        f.Host.Step(5);

        Assert.Equal(1, shows);
        Assert.True(popup.IsOpen.Value);
        Assert.NotEqual(first, popup.PivotParent.AnchoredPosition);
        Assert.True(popup.PivotParent.AnchoredPosition.X > first.X);
        Assert.True(popup.PivotParent.AnchoredPosition.Y > first.Y);
        Assert.Equal(UtilityCalculations.FormatDoubleShort(50), popup.CostLabel!.Text);
        // 40 covered the first price of 30 but not 50, so the look must be judged again for the
        // new price.
        AssertLook(popup, enough: false);
    }

    /// <summary>
    /// The icon and the label share one colour when the money is short but have one each when it is
    /// enough.
    /// </summary>
    private static void AssertLook(UIPCostPopup popup, bool enough)
    {
        Assert.Equal(enough, popup.ShowsEnough);
        Assert.Same(enough ? popup.EnoughMoneySprite : popup.NotEnoughMoneySprite, popup.StatusIcon!.Sprite);
        Assert.Equal(enough ? popup.EnoughMoneySpriteColor : popup.NotEnoughMoneyColor, popup.StatusIcon.Color);
        Assert.Equal(enough ? popup.EnoughMoneyLabelColor : popup.NotEnoughMoneyColor, popup.CostLabel!.Color);
    }
}
