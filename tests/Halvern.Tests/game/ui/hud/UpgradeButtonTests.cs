/*
 * Exercises the upgrade button inside a running HudGame, with the component wired by hand instead
 * of loaded from a layout. Each test gets its button from NewButton, calls one of the
 * SetEnoughView, SetNotEnoughView or SetAdsView methods, then reads the button's own fields for
 * texts, colours, active parts and scale. The looks come from the table NewButton fills through
 * Look, so the expected colours in the tests must match the values given there.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.UI;

namespace Halvern.Tests.Game.UI.Hud;

public class UpgradeButtonTests
{
    /// <summary>
    /// The rows follow 100 + 5 × level: level 1 gives 105, level 4 gives 120 and level 10 gives
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(1, "105%")]
    [InlineData(4, "120%")]
    [InlineData(10, "150%")]
    public void The_progress_text_is_the_bonus_of_the_level_in_percent(int level, string text)
    {
        using var game = new HudGame();
        var button = NewButton(game);

        button.SetNotEnoughView(level, 1_500);

        Assert.Equal(text, button._progressText!.Text);
        Assert.Equal("1.5k", button._costText!.Text);
    }

    [Fact]
    public void A_first_call_with_level_and_cost_0_keeps_the_authored_texts()
    {
        using var game = new HudGame();
        var button = NewButton(game);

        // Zero for both values equals the defaults of a button that has not been set, so this
        // first call must not be taken as a change that overwrites the texts.
        button.SetNotEnoughView(0, 0);

        Assert.Equal("authored", button._progressText!.Text);
        Assert.Equal("authored", button._costText!.Text);
    }

    [Fact]
    public void Each_state_shows_its_part_and_colours_and_the_ad_look_keeps_the_last_price()
    {
        using var game = new HudGame();
        var button = NewButton(game);
        var icon = button._typeIconImage!;
        // Three different channels and an alpha of 1 make it visible that a state replaces only
        // the icon's alpha. With the ad look's 0.5 the colour becomes 0.2, 0.4, 0.6, 0.5.
        icon.Color = new Color(0.2f, 0.4f, 0.6f, 1f);

        button.SetEnoughView(2, 300);
        Assert.Equal(UpgradeButtonState.Enough, button.State);
        Assert.True(button._forMoneyGO!.ActiveSelf);
        Assert.False(button._forAdGO!.ActiveSelf);
        Assert.Equal(Color.FromBytes(0, 200, 0), button._fillPI!.Color);

        // The ad look takes a level but no cost, so the progress moves to 115% while the cost
        // label must still hold the 300 of the call before.
        button.SetAdsView(3);
        Assert.Equal(UpgradeButtonState.Ads, button.State);
        Assert.False(button._forMoneyGO.ActiveSelf);
        Assert.True(button._forAdGO.ActiveSelf);
        Assert.Equal("115%", button._progressText!.Text);
        Assert.Equal("300", button._costText!.Text);
        Assert.Equal(Color.FromBytes(0, 0, 200), button._fillPI.Color);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), icon.Color);
        Assert.Equal(Color.FromBytes(9, 9, 9), button._costText.Color);

        // 7 lies outside the declared states, so applying it must throw and not leave the previous
        // look on screen.
        button.State = (UpgradeButtonState)7;
        Assert.Equal("state", Assert.Throws<ArgumentOutOfRangeException>(button.ApplyStateView).ParamName);
    }

    [Fact]
    public void A_ping_grows_to_1_1_in_0_15_s_and_settles_at_1_in_0_35_s_more_while_the_not_enough_look_never_pings()
    {
        using var game = new HudGame();
        var button = NewButton(game);
        // Starting below 1 shows that the ping ends at exactly 1 and does not return to the scale
        // it began from.
        button.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);

        button.SetEnoughView(1, 10);
        var scales = new List<float>();
        // Forty steps must outlast the whole ping of 0.15 + 0.35 = 0.5 s, because the last sample
        // is compared with exactly 1.
        for (var i = 0; i < 40; i++)
        {
            game.Host.Step();
            scales.Add(button.Transform.LocalScale.X);
        }

        // The scale is sampled once per step, so the peak may fall between two samples; the lower
        // bound allows for that, and the upper one rules out any overshoot.
        Assert.InRange(scales.Max(), 1.099f, 1.1f);
        Assert.InRange(scales.IndexOf(scales.Max()), 6, 9);
        Assert.Equal(1f, scales[^1]);
        Assert.Equal(new Vector3(1f, 1f, 1f), button.Transform.LocalScale);

        button.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        button.SetNotEnoughView(1, 10);
        game.Host.Step(20);
        Assert.Equal(0.9f, button.Transform.LocalScale.X);
    }

    /// <summary>
    /// Builds the button under the counters' transform and fills the fields the views write to. The
    /// host steps once before the button is handed over, so texts and looks are in place by then.
    /// </summary>
    private static UIEUpgradeButton NewButton(HudGame game)
    {
        var root = game.Counters.SceneObject.RectTransform!;
        var o = SceneObject.CreateUI("UpgradeButton", root);
        var button = o.AddComponent<UIEUpgradeButton>();
        Image Picture(string name) => SceneObject.CreateUI(name, o.Transform).AddComponent<Image>();
        Label Text(string name) => SceneObject.CreateUI(name, o.Transform).AddComponent<Label>();
        (button._outlinePI, button._fillPI, button._topLinePI) = (Picture("Outline"), Picture("Fill"), Picture("TopLine"));
        (button._typeIconImage, button._moneyIconImage) = (Picture("Type"), Picture("Money"));
        (button._progressText, button._costText) = (Text("Progress"), Text("Cost"));
        button._progressText.Text = button._costText.Text = "authored";
        button._forMoneyGO = SceneObject.CreateUI("ForMoney", o.Transform);
        button._forAdGO = SceneObject.CreateUI("ForAd", o.Transform);
        button._stateColors[UpgradeButtonState.Enough] = Look(Color.FromBytes(0, 200, 0), 1f);
        button._stateColors[UpgradeButtonState.NotEnough] = Look(Color.FromBytes(120, 120, 120), 0.7f);
        button._stateColors[UpgradeButtonState.Ads] = Look(Color.FromBytes(0, 0, 200), 0.5f);
        game.Host.Step();
        return button;
    }

    private static StateColors Look(Color fill, float iconsAlpha) => new()
    {
        FillColor = fill,
        IconsAlpha = iconsAlpha,
        CostTextColor = Color.FromBytes(9, 9, 9),
        CostTextMaterial = new TextStyle { Bold = true },
    };
}
