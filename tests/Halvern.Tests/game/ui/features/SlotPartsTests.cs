/*
 * Checks the reel, the lamps, the win banner and the sprite fitting one at a time, without
 * starting a game. The builders at the end put together bare scene objects and fill the
 * components' fields by hand. Each test creates a TestHost first, and time passes only through its
 * Step, given as a number of frames and their length. That makes positions and alphas predictable
 * enough to compare with exact numbers.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Halvern.Configs;
using Halvern.Tests.Game.Features;
using Halvern.UI;
using static Halvern.Configs.SlotSymbolType;

namespace Halvern.Tests.Game.UI.Features;

public class SlotPartsTests
{
    /// <summary>
    /// One sprite per symbol, shared by the tests so that Assert.Same can tell symbols apart by
    /// identity. The 100 by 50 texture is the basis of the sizes expected in the fitting test.
    /// </summary>
    private static readonly Dictionary<SlotSymbolType, Sprite> Sprites = Enum.GetValues<SlotSymbolType>().ToDictionary(s => s, s => new Sprite(new Texture(100, 50, s.ToString()), name: s.ToString()));

    [Fact]
    public void Strip_positions_wrap_both_ways_and_a_stop_is_the_first_whole_position_past_the_least_run_out()
    {
        using var host = new TestHost();
        var reel = Reel();

        // The strip has 24 places: -1 wraps to 23, 29 to 5, and -26 to 22 after two turns.
        Assert.Equal([23, 0, 5, 22], new[] { reel.GetStripIndex(-1), reel.GetStripIndex(24), reel.GetStripIndex(29), reel.GetStripIndex(-26) });
        // 8.4 plus a run-out of 3 is 11.4, so the stop is 12; 8 plus 0.5 gives 9.
        Assert.Equal(12f, UIESlotReel.StopPosition(8.4f, 3f));
        Assert.Equal(9f, UIESlotReel.StopPosition(8f, 0.5f));
    }

    [Fact]
    public void A_reel_that_cruises_to_8_4_runs_out_to_12_and_rests_there_on_the_target_with_the_strip_around_it()
    {
        using var host = new TestHost();
        var reel = Reel();
        // This step sets the frame time to 0.125 s, which SpinTo already uses for its first
        // movement inside the call.
        host.Step(1, 0.125f);
        var before = reel.Strip.ToArray();

        var spin = reel.SpinTo(Crystals, new SlotReelSpinSettings(8.4f, 0f, 1f, 1.2f, 3f), CancellationToken.None);

        // No speed-up: the first frame already runs at full speed.
        Assert.Equal(8.4f * 0.125f, reel.Position, 3);
        var overshot = false;
        for (var i = 0; i < 120 && !spin.IsCompleted; i++)
        {
            // The reel swings past 12 before it settles, so its largest position has to be watched
            // frame by frame. The loop's limit of 120 frames ends a spin that never completes.
            host.Step(1, 0.125f);
            overshot |= reel.Position > 12f;
        }

        Assert.True(spin.IsCompletedSuccessfully);
        Assert.True(overshot);
        Assert.Equal(12f, reel.Position);
        Assert.Equal(Crystals, reel.Strip[12]);
        // Placing the target may rewrite only the strip entry at the stop; changing others would
        // swap symbols the player is looking at.
        Assert.Equal(before.Where((_, i) => i != 12), reel.Strip.Where((_, i) => i != 12));
        // Of the five cells, number 2 is the centre, with strip entry 11 in the cell before it and
        // 13 in the one after.
        Assert.Same(Sprites[Crystals], reel._symbolImages[2].Sprite);
        Assert.Same(Sprites[reel.Strip[11]], reel._symbolImages[1].Sprite);
        Assert.Same(Sprites[reel.Strip[13]], reel._symbolImages[3].Sprite);
        Assert.Equal(0f, reel._symbolImages[2].RectTransform.AnchoredPosition.Y);
    }

    [Theory]
    [InlineData(10.5f, 10f)]
    [InlineData(11.5f, 12f)]
    public void A_cancelled_reel_jumps_to_the_nearest_whole_position_halves_to_the_even_one(float cruiseEnd, float rest)
    {
        using var host = new TestHost();
        var reel = Reel();
        host.Step(1, 0.125f);
        using var cancel = new CancellationTokenSource();
        var spin = reel.SpinTo(Coins, new SlotReelSpinSettings(cruiseEnd, 0f, 1f, 1.2f, 3f), cancel.Token);
        // SpinTo moves one frame itself, so seven more make 8 × 0.125 = 1 s, exactly the end of
        // the cruise.
        host.Step(7, 0.125f);
        Assert.Equal(cruiseEnd, reel.Position, 4);

        cancel.Cancel();
        // The symbol is set after the cancellation because it goes to the position at which the
        // reel has come to rest: 10.5 rounds to 10 and 11.5 to 12.
        reel.SetCenterSymbol(Tickets);

        Assert.True(spin.IsCanceled);
        Assert.Equal(rest, reel.Position);
        Assert.Equal(Tickets, reel.Strip[(int)rest]);
        // Ten further frames show that nothing of the cancelled spin still moves the reel.
        host.Step(10, 0.125f);
        Assert.Equal(rest, reel.Position);
    }

    [Fact]
    public void The_centre_pulse_restarts_when_asked_again_and_a_reset_stops_it()
    {
        using var host = new TestHost();
        var reel = Reel();
        var centre = reel.CenterSymbolRt!;

        reel.PulseCenterSymbol();
        host.Step(9, 1f / 60);
        Assert.True(centre.LocalScale.X > 1.15f);
        // Nine frames in, the scale is above 1.15. One frame after the second request it is below
        // 1.05, so the pulse began anew instead of carrying on.
        reel.PulseCenterSymbol();
        host.Step(1, 1f / 60);
        Assert.True(centre.LocalScale.X < 1.05f);
        reel.ResetCenterPulse();
        host.Step(5, 1f / 60);
        Assert.Equal(1f, centre.LocalScale.X);

        reel.PulseCenterSymbol();
        // Left alone for 40 frames, about 0.67 s, the pulse ends by itself at exactly 1.
        host.Step(40, 1f / 60);
        Assert.Equal(1f, centre.LocalScale.X);
    }

    [Fact]
    public void Idle_lamps_fade_in_over_an_eighth_of_a_second_spinning_ones_switch_at_once_and_a_win_blinks_all_every_0_15_s_for_1_5_s()
    {
        using var host = new TestHost();
        var lamps = Lamps(8);
        // A sixteenth of a second is half the fade, hence 0.5; the second one completes it. Idle
        // lamps light every fourth place.
        host.Step(1, 1f / 16);
        Assert.Equal(0.5f, lamps.Alphas[0]);
        host.Step(1, 1f / 16);
        Assert.Equal([1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f], lamps.Alphas);
        Assert.Equal(1f, lamps._lampGlows[4].Color.A);

        lamps.SetSpinning(true);
        host.Step(1, 0.07f);
        // While spinning, every third lamp is lit, and no value lies between 0 and 1 even after a
        // single frame.
        Assert.Equal([0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f], lamps.Alphas);

        lamps.SetSpinning(false);
        lamps.PlayWin();
        var values = new List<float>();
        // 28 frames of 0.05 s make 1.4 s, which stays inside the win's 1.5 s; at three frames a
        // step they hold 9 changes.
        for (var frame = 0; frame < 28; frame++)
        {
            host.Step(1, 0.05f);
            Assert.All(lamps.Alphas, a => Assert.Equal(lamps.Alphas[0], a));
            values.Add(lamps.Alphas[0]);
        }

        // Three frames of 0.05 s to each step of 0.15 s.
        var changes = values.Zip(values.Skip(1)).Count(p => p.First != p.Second);
        Assert.Equal(9, changes);
        // Four more frames reach 1.6 s, past the win, and the lamps differ from one another again.
        host.Step(4, 0.05f);
        Assert.Contains(lamps.Alphas, a => a != lamps.Alphas[0]);
    }

    [Fact]
    public void A_banner_shows_a_part_per_combination_hides_the_rest_and_the_coins_only_with_a_text()
    {
        using var host = new TestHost();
        var banner = Banner(parts: 3);
        var symbol = ItemsConfig.Symbol(Coins, two: ItemsConfig.Money("money_s", 100), one: ItemsConfig.TicketsGift("tickets_1", 1));
        // Hiding a banner that was never shown is allowed and leaves it hidden.
        banner.HideInstant();
        banner.Hide();
        host.Step();
        Assert.False(banner.IsShown);

        // Two combinations fill the first two of three parts, and the empty text keeps the coins
        // line and its icon off.
        banner.Show("WIN!", null, string.Empty, [new SlotCombination(symbol, 2), new SlotCombination(symbol, 1)], 1.6f);

        Assert.Equal([true, true, false], banner._rewardParts.Select(p => p.SceneObject.ActiveSelf));
        Assert.False(banner._coinsAmountText!.SceneObject.ActiveSelf);
        Assert.False(banner._coinsIconImage!.SceneObject.ActiveSelf);
        Assert.Equal("100", banner._rewardParts[0]._descriptionText!.Text);
        // An index past the last part gives null, not an exception.
        Assert.Null(banner.GetRewardIconRt(3));
        Assert.Equal(0f, banner._canvasGroup!.Alpha);
        host.Step(20, 1f / 60);
        Assert.Equal(1f, banner._canvasGroup.Alpha);
        // The 1.6 s do not cover the fades: the banner is still shown after 116 frames, about 1.93
        // s, and gone after 128, about 2.13 s.
        host.Step(96, 1f / 60);
        Assert.True(banner.IsShown);
        host.Step(12, 1f / 60);
        Assert.False(banner.IsShown);
    }

    /// <summary>
    /// The box is 68 by 60. A full sprite is scaled by 68 / 100 to 68 × 34; a drawn part of half
    /// the width and height doubles that to 136 × 68. With a width of zero only the height counts,
    /// 60 / 50, which gives 120 × 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 68f, 34f)]
    [InlineData(0.25f, 0.25f, 0.5f, 0.5f, 136f, 68f)]
    [InlineData(0f, 0f, 0f, 1f, 120f, 60f)]
    public void A_sprite_is_sized_so_that_its_drawn_part_fits_the_box(float x, float y, float width, float height, float sizeX, float sizeY)
    {
        using var host = new TestHost();
        var image = SceneObject.CreateUI("Image").AddComponent<Image>();

        image.SetSpriteFittedByContent(Sprites[Coins], new Rect(x, y, width, height), new Vector2(68, 60));

        Assert.Equal(sizeX, image.RectTransform.Size.X, 3);
        Assert.Equal(sizeY, image.RectTransform.Size.Y, 3);
        // The pivot sits in the middle of the drawn part, so that part and not the whole texture
        // is centred on the anchor.
        Assert.Equal(new Vector2(x + (width / 2), y + (height / 2)), image.RectTransform.Pivot);
        // A null sprite leaves the earlier size untouched.
        image.SetSpriteFittedByContent(null, new Rect(0, 0, 1, 1), new Vector2(10, 10));
        Assert.Equal(sizeX, image.RectTransform.Size.X, 3);
    }

    private static UIESlotReel Reel()
    {
        var root = SceneObject.CreateUI("Reel");
        var reel = root.AddComponent<UIESlotReel>();
        for (var i = 0; i < 5; i++)
        {
            reel._symbolImages.Add(SceneObject.CreateUI("Cell" + i, root.RectTransform).AddComponent<Image>());
        }

        // The symbols come in a fixed cycle of the first five enum values instead of at random, so
        // each run gets the same strip.
        var picks = 0;
        reel.Init(s => Sprites[s], _ => SlotSymbolData.FullIconContentRect, () => (SlotSymbolType)(picks++ % 5));
        return reel;
    }

    private static UIESlotLamps Lamps(int count)
    {
        var root = SceneObject.CreateUI("Lamps");
        var lamps = root.AddComponent<UIESlotLamps>();
        for (var i = 0; i < count; i++)
        {
            lamps._lampGlows.Add(SceneObject.CreateUI("Lamp" + i, root.RectTransform).AddComponent<Image>());
        }

        return lamps;
    }

    private static UIESlotWinView Banner(int parts)
    {
        var root = SceneObject.CreateUI("Banner");
        var banner = root.AddComponent<UIESlotWinView>();
        banner._canvasGroup = root.AddComponent<CanvasGroup>();
        banner._titleText = SceneObject.CreateUI("Title", root.RectTransform).AddComponent<Label>();
        banner._coinsIconImage = SceneObject.CreateUI("CoinsIcon", root.RectTransform).AddComponent<Image>();
        banner._coinsAmountText = SceneObject.CreateUI("Coins", root.RectTransform).AddComponent<Label>();
        // Parts are added in order, so the index of a part matches that of the combination it
        // shows.
        for (var i = 0; i < parts; i++)
        {
            var part = SceneObject.CreateUI("Part" + i, root.RectTransform);
            var reward = part.AddComponent<UIESlotWinRewardPart>();
            reward._iconImage = SceneObject.CreateUI("Icon", part.RectTransform).AddComponent<Image>();
            reward._descriptionText = SceneObject.CreateUI("Text", part.RectTransform).AddComponent<Label>();
            banner._rewardParts.Add(reward);
        }

        return banner;
    }
}
