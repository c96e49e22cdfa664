/*
 * Checks the panel of currency counters: how its amounts are written, when its plus buttons appear
 * and which shop tab they open. Amounts and levels are written into reactive values and read back
 * without a frame in between, so the panel has to follow them at once. Configuration is plain
 * data, so the panel is shown again after a change to it.
 */
using Halvern.Configs;
using Halvern.UI;

namespace Halvern.Tests.Game.UI.Hud;

public class CountersPanelTests
{
    [Fact]
    public void The_counters_write_money_long_crystals_and_skip_its_short_and_keys_in_plain_digits()
    {
        // The expected texts use a decimal point, so the culture is fixed before the game is
        // built.
        using var culture = new CultureScope("en-US");
        using var game = new HudGame();
        var panel = game.Counters;
        (double Money, string Text)[] money = [(999, "999"), (1_500, "1.50k"), (999.6, "1000"), (123_456, "123.5k")];
        // Money keeps its zeros, 1,500 being "1.50k", while 999.6 is rounded to "1000" without
        // gaining a suffix.
        foreach (var (value, text) in money)
        {
            game.Meta.CCMoneyRx.Value = value;
            Assert.Equal(text, panel._currentMoneyText!.Text);
        }

        (int Crystals, string Text)[] crystals = [(1_500, "1.5k"), (150_000, "150k")];
        // Crystals and skip its share the short form, in which 1,500 loses its last zero and
        // becomes "1.5k".
        foreach (var (value, text) in crystals)
        {
            game.Data.Crystals.Value = value;
            Assert.Equal(text, panel._currentCrystalsText!.Text);
            game.Data.SkipIts.Value = value;
            Assert.Equal(text, panel._currentSkipItText!.Text);
        }

        game.Meta.CCKeysRx.Value = 12_345;
        Assert.Equal("12345", panel._currentKeysText!.Text);
    }

    [Fact]
    public void The_plus_buttons_come_with_the_shop_level_and_never_while_the_configuration_hides_them()
    {
        using var game = new HudGame();
        var panel = game.Counters;
        game.Config.Core.ShopUnlockLevel = 3;
        game.Data.TotalLevelsGained.Value = 2;
        game.Reshow<UIPCountersPanel>();
        Assert.False(panel._addMoneyGo!.ActiveSelf);
        Assert.False(panel._addCrystalsGo!.ActiveSelf);
        Assert.False(panel._addSkipItGo!.ActiveSelf);

        // The unlock level itself is enough, 3 of 3, and the buttons appear without showing the
        // panel again.
        game.Data.TotalLevelsGained.Value = 3;
        Assert.True(panel._addMoneyGo.ActiveSelf);
        Assert.True(panel._addCrystalsGo.ActiveSelf);
        Assert.True(panel._addSkipItGo.ActiveSelf);

        game.Config.Core.HideCountersPlusButton = true;
        game.Reshow<UIPCountersPanel>();
        // Level 10 is far above the unlock level, so a change of level must not bring hidden
        // buttons back.
        game.Data.TotalLevelsGained.Value = 10;
        Assert.False(panel._addMoneyGo.ActiveSelf);
        Assert.False(panel._addSkipItGo.ActiveSelf);
    }

    [Fact]
    public void The_plus_buttons_open_the_shop_on_their_tab_the_skip_its_on_crystals_and_nothing_while_it_is_open()
    {
        using var game = new HudGame();
        game.Data.TotalLevelsGained.Value = 1;
        var panel = game.Counters;

        game.Map.TapUi(panel._addSkipItGo!.RectTransform!);
        game.Host.Run(0.5);
        Assert.True(game.Shop.IsOpen.Value);
        Assert.Equal(CashShopTabs.Crystals, game.Shop.CurrentTab);

        // The shop covers the screen's middle only, so the counters above it still take taps.
        game.Map.TapUi(panel._addMoneyGo!.RectTransform!);
        game.Host.Run(0.5);
        // The tap on money is ignored while the shop is open: it stays on the crystals tab. After
        // closing, the same tap opens the money tab.
        Assert.Equal(CashShopTabs.Crystals, game.Shop.CurrentTab);

        game.Map.TapUi(game.Shop._closeButton!.SceneObject.RectTransform!);
        game.Host.Run(0.5);
        Assert.False(game.Shop.IsOpen.Value);
        game.Map.TapUi(panel._addMoneyGo.RectTransform!);
        game.Host.Run(0.5);
        Assert.True(game.Shop.IsOpen.Value);
        Assert.Equal(CashShopTabs.Money, game.Shop.CurrentTab);
    }
}
