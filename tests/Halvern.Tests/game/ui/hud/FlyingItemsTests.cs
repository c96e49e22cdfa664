/*
 * Checks the panel that flies icons from one point to another: how many icons a flight shows, when
 * they land and how they are pooled. AnimateItemsFly takes a pool from Pools by sprite, reserves a
 * range of its ItemList for the flight and frees the range once its icons have landed. The tests
 * use a new sprite wherever they need a pool of its own, and step the host by counted frames to
 * look at a flight before and after its end.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Timing;
using Halvern.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.Tests.Game.UI.Hud;

public class FlyingItemsTests
{
    private const float Duration = 0.75f;

    /// <summary>Frames of 1/60 s until a flight of <see cref="Duration"/> has ended: 1.1 durations and the frame that ends it.</summary>
    private const int FlightFrames = 51;

    /// <summary>
    /// An amount of 10 shows 9 icons. Amounts 1 and 0 both show none, yet the panel opens and the
    /// empty range (0, 0) is held until the flight's time is over.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void A_flight_shows_one_icon_fewer_than_its_amount_and_each_lands_once_before_its_range_is_freed(int amount, int icons)
    {
        using var game = new HudGame();
        var panel = Panel(game);
        var sprite = NewSprite();
        var arrivals = 0;
        using var reached = new ReactiveCommand();
        using var _ = reached.Subscribe(_ => arrivals++);

        panel.AnimateItemsFly(new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.9f), sprite, amount, Duration, 0.5f, reached);
        var pool = panel.Pools[sprite];
        Assert.True(panel.IsOpen.Value);
        Assert.Equal(icons, Shown(pool));
        // A range holds its start and the index after its last icon, so (0, 9) stands for the nine
        // icons 0 to 8.
        Assert.Equal([new Int2(0, icons)], pool.ActiveRanges);

        // Every icon starts at most a tenth late, so none lands before the duration and all by 1.1 durations.
        game.Host.Step(43);
        // 43 frames of 1/60 s are about 0.717 s, just short of the 0.75 s that the earliest icon
        // needs.
        Assert.Equal(0, arrivals);
        Assert.Equal([new Int2(0, icons)], pool.ActiveRanges);
        game.Host.Step(FlightFrames - 43);
        Assert.Equal(icons, arrivals);
        Assert.Equal(0, Shown(pool));
        Assert.Empty(pool.ActiveRanges);
    }

    [Fact]
    public void The_first_sprite_takes_the_64_start_icons_and_later_sprites_get_power_of_two_lists()
    {
        using var game = new HudGame();
        var panel = Panel(game);
        Assert.Equal(UIPFlyingItems.START_ITEMS_COUNT, panel.StartItems!.Count);
        var first = NewSprite();

        panel.AnimateItemsFly(Vector2.Zero, Vector2.One, first, 3, Duration, 0.5f);

        // The prepared icons are handed over to the first sprite's pool, so nothing is left of
        // them for a second sprite.
        Assert.Null(panel.StartItems);
        Assert.Equal(64, panel.Pools[first].ItemList.Count);
        Assert.All(panel.Pools[first].ItemList, item => Assert.Same(first, item.Trans.SceneObject.GetComponent<Engine.UI.Image>()!.Sprite));
        // The list size is the amount rounded up to a power of two: 5 gives 8, 8 stays 8 and 9
        // gives 16. The amount counts here, not the icons shown, since 9 shows only 8.
        foreach (var (amount, size) in new[] { (1, 1), (5, 8), (8, 8), (9, 16) })
        {
            var sprite = NewSprite();
            panel.AnimateItemsFly(Vector2.Zero, Vector2.One, sprite, amount, Duration, 0.5f);
            Assert.Equal(size, panel.Pools[sprite].ItemList.Count);
        }
    }

    [Fact]
    public void Seventy_icons_of_the_first_sprite_grow_its_list_by_128_before_the_range_is_taken()
    {
        using var game = new HudGame();
        var panel = Panel(game);
        var sprite = NewSprite();

        panel.AnimateItemsFly(Vector2.Zero, Vector2.One, sprite, 71, Duration, 0.5f);

        var pool = panel.Pools[sprite];
        // An amount of 71 shows 70 icons, more than the 64 prepared ones. The list grows by 128,
        // the next power of two above 71, and the flight still gets one unbroken range.
        Assert.Equal(64 + 128, pool.ItemList.Count);
        Assert.Equal([new Int2(0, 70)], pool.ActiveRanges);
        Assert.Equal(70, Shown(pool));
    }

    [Fact]
    public void Flights_of_one_sprite_hold_disjoint_ranges_and_a_later_one_reuses_freed_icons_without_touching_a_running_one()
    {
        using var game = new HudGame();
        var panel = Panel(game);
        var sprite = NewSprite();
        panel.AnimateItemsFly(Vector2.Zero, Vector2.One, sprite, 10, Duration, 0.5f);
        // The second flight lasts three times as long, so it is still running when the first one
        // has ended and freed its icons.
        panel.AnimateItemsFly(Vector2.Zero, Vector2.One, sprite, 10, Duration * 3, 0.5f);
        var pool = panel.Pools[sprite];
        Assert.Equal([new Int2(0, 9), new Int2(9, 18)], pool.ActiveRanges);

        game.Host.Step(FlightFrames);
        Assert.Equal([new Int2(9, 18)], pool.ActiveRanges);
        // Progress and position of the running flight are noted right before the new flight
        // starts. No frame runs in between, so any difference would come from the new flight.
        var second = pool.ItemList.Skip(9).Take(9).Select(i => (i.Progress, i.Trans.AnchoredPosition)).ToArray();

        panel.AnimateItemsFly(Vector2.Zero, Vector2.One, sprite, 6, Duration, 0.5f);

        // Six gives five icons, which fit into the freed places 0 to 8. The new range stands
        // before the running one, and the list keeps its 64 icons.
        Assert.Equal([new Int2(0, 5), new Int2(9, 18)], pool.ActiveRanges);
        Assert.Equal(second, pool.ItemList.Skip(9).Take(9).Select(i => (i.Progress, i.Trans.AnchoredPosition)));
        Assert.Equal(64, pool.ItemList.Count);
    }

    [Fact]
    public void Scatter_points_lie_within_half_the_panel_width_of_the_start()
    {
        using var game = new HudGame();
        var panel = Panel(game);
        var size = panel.SceneObject.RectTransform!.Rect.Size;
        // The distances below are in panel units, so this size is a precondition: half of 1080 is
        // 540, and the middle of the panel is (540, 960).
        Assert.Equal(new Vector2(1080, 1920), size);
        var sprite = NewSprite();

        panel.AnimateItemsFly(new Vector2(0.5f, 0.5f), new Vector2(0.1f, 0.9f), sprite, 64, Duration, 0.5f);

        var start = new Vector2(540, 960);
        var distances = panel.Pools[sprite].ItemList.Take(63).Select(i => Vector2.Distance(start, i.LerpTarget)).ToArray();
        // The small excess over 540 allows for float rounding. The next check wants a point beyond
        // 270, so that icons bunched up at the start do not pass.
        Assert.All(distances, d => Assert.InRange(d, 0, 540.001f));
        Assert.Contains(distances, d => d > 270);
    }

    [Fact]
    public void At_time_scale_0_every_icon_stays_at_the_map_point_it_starts_from_until_time_runs_again()
    {
        using var game = new HudGame();
        var panel = Panel(game);
        var city = game.Map.Continent.StartArea!.Cities[0];
        var money = game.Counters.MoneyIconRt!;
        var sprite = NewSprite();
        var arrivals = 0;
        using var reached = new ReactiveCommand();
        using var _ = reached.Subscribe(_ => arrivals++);
        // Time is stopped and a frame run before the city's screen position is taken, so the start
        // point stays put while the flight is watched.
        GameTime.TimeScale = 0;
        game.Host.Step();
        var screen = game.Map.ScreenOf(city.Transform);

        panel.AnimateItemsFly(city.Transform, money, sprite, 5, Duration, 0.5f, reached);
        game.Host.Step(200);

        // Screen pixels are turned into panel units by their share of the screen: a point at half
        // the width lies at 540.
        var start = new Vector2(screen.X / game.Host.Host.ScreenWidth * 1080, screen.Y / game.Host.Host.ScreenHeight * 1920);
        var items = panel.Pools[sprite].ItemList.Take(4).ToArray();
        Assert.All(items, i => Assert.True(Vector2.Distance(start, i.Trans.AnchoredPosition) < 0.5f, $"{i.Trans.AnchoredPosition} is not at {start}"));
        Assert.Equal(0, arrivals);

        // Time has to run again for the flight to go on. The 200 frames spent at scale 0 count for
        // nothing, so a full FlightFrames is needed.
        GameTime.TimeScale = 1;
        game.Host.Step(FlightFrames);
        Assert.Equal(4, arrivals);
        Assert.Empty(panel.Pools[sprite].ActiveRanges);
    }

    [Fact]
    public void A_flight_without_a_sprite_logs_an_error_and_flies_nothing()
    {
        using var game = new HudGame();
        var panel = Panel(game);

        panel.AnimateItemsFly(Vector2.Zero, Vector2.One, null, 5, Duration, 0.5f);

        Assert.Contains(game.Host.Messages(LogLevel.Error), m => m.Contains("A flight without a sprite flies nothing", StringComparison.Ordinal));
        Assert.Empty(panel.Pools);
        // A refused flight leaves the prepared icons untouched, so the first flight with a sprite
        // can still take them.
        Assert.Equal(64, panel.StartItems!.Count);
    }

    private static UIPFlyingItems Panel(HudGame game) => game.Screens.ResolveUIEntity<UIPFlyingItems>()!;

    /// <summary>
    /// Pools are keyed by sprite, so a new instance on every call gives the caller a pool that no
    /// other flight uses.
    /// </summary>
    private static Sprite NewSprite() => new(new Texture(4, 4, "Icon"));

    private static int Shown(UIPFlyingItems.ItemTypePool pool) => pool.ItemList.Count(i => i.Trans.SceneObject.ActiveSelf);
}
