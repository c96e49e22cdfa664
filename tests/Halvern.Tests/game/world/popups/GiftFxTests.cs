/*
 * Checks the reward effects that MGiftFxSpawn starts: how many icons fly, from where, to which
 * target, with which sprite, and when the returned task completes. Each test builds its own
 * FxGame, which starts a game and swaps the manager's flying layer for one that notes the flights.
 * The test then calls a spawn method and reads the noted flights. Tasks finish on game time, so
 * nothing completes later unless the host is stepped.
 */
using Engine.Scenes;
using Halvern.AppManagers;
using Halvern.Configs;
using Halvern.Tests.Game.State;
using Halvern.Tests.Game.UI.Hud;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.World.Popups;

public sealed class GiftFxTests
{
    private const float Duration = 0.75f;

    [Theory]
    [InlineData(GiftType.Skin)]
    [InlineData(GiftType.GachaChest)]
    [InlineData(GiftType.None)]
    [InlineData(GiftType.CarSpawnBooster)]
    public void A_reward_without_an_effect_completes_at_once_and_flies_nothing(GiftType type)
    {
        using var fx = new FxGame();

        var done = fx.Manager.SpawnGiftFx(type, fx.From);

        // Read before the host takes a step, so the task has to be complete already when it is
        // returned.
        Assert.True(done.IsCompleted);
        Assert.False(MGiftFxSpawn.HasAnimationForGiftType(type));
        Assert.Empty(fx.Layer.Flights);
    }

    /// <summary>
    /// The count is clamped first and one is added after: 25 is cut to 9 and flies 10, 3 flies 4,
    /// and both 0 and -4 are raised to 1 and fly 2.
    /// </summary>
    [Theory]
    [InlineData(GiftType.Money, 25, 10)]
    [InlineData(GiftType.Money, 9, 10)]
    [InlineData(GiftType.Crystals, 3, 4)]
    [InlineData(GiftType.SkipIt, 1, 2)]
    [InlineData(GiftType.Experience, -4, 2)]
    [InlineData(GiftType.Keys, 0, 2)]
    public void A_rewards_count_is_held_to_1_to_9_and_one_more_is_flown_to_its_counter(GiftType type, int count, int amount)
    {
        using var fx = new FxGame();
        var counters = fx.Game.Counters;
        var target = type switch
        {
            GiftType.Money => counters.MoneyIconRt,
            GiftType.Crystals => counters.CrystalsIconRt,
            GiftType.SkipIt => counters.SkipItIconRt,
            GiftType.Keys => counters.KeyIconRt,
            _ => fx.Game.Level.LevelIconRt,
        };

        var done = fx.Manager.SpawnGiftFx(type, fx.From, count);

        Assert.True(MGiftFxSpawn.HasAnimationForGiftType(type));
        var flight = Assert.Single(fx.Layer.Flights);
        Assert.Equal((fx.From, target, amount, Duration, 0.5f), (flight.From, flight.To, flight.Amount, flight.Duration, flight.Radius));
        // The expected sprite is looked up through the same config the game has loaded, so
        // changing a reward's picture does not break the test.
        Assert.Same(fx.Game.Config.Sprites.Get(fx.Game.Config.Rewards.RewardsSprites[type]), flight.Sprite);
        fx.AssertCompletesAfter(done, Duration);
    }

    /// <summary>
    /// No count is passed, so the amount shows the type's own default after the clamp and the extra
    /// icon: 4 for SkipIt means a default of 3, and 2 for Keys a default of 1.
    /// </summary>
    [Theory]
    [InlineData(GiftType.Money, 10)]
    [InlineData(GiftType.Experience, 10)]
    [InlineData(GiftType.Crystals, 10)]
    [InlineData(GiftType.SkipIt, 4)]
    [InlineData(GiftType.Keys, 2)]
    public void Each_reward_has_its_usual_count(GiftType type, int amount)
    {
        using var fx = new FxGame();

        fx.Manager.SpawnGiftFx(type, fx.From);

        Assert.Equal(amount, Assert.Single(fx.Layer.Flights).Amount);
    }

    /// <summary>
    /// The points are divided by five without remainder, held to at least one, and one is added: 3
    /// gives 0, raised to 1, so 2 fly; 9 gives 1, so 2; 10 gives 2, so 3; 27 gives 5, so 6.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(27, 6)]
    public void Mission_points_fly_one_icon_per_five_points_and_one_more_to_the_missions_centre_s_points(int points, int amount)
    {
        using var fx = new FxGame();
        var centre = fx.Game.Screens.ResolveUIEntity<Halvern.UI.UIPMissionsCenter>()!;

        var done = fx.Manager.SpawnMissionPointsFxForGainedPoints(fx.From, points);

        var flight = Assert.Single(fx.Layer.Flights);
        Assert.Equal((centre.DailyMissionsPointsRt, amount), (flight.To, flight.Amount));
        Assert.Same(fx.Game.Config.Sprites.Get(fx.Game.Config.Rewards.RewardsSprites[GiftType.MissionPoints]), flight.Sprite);
        fx.AssertCompletesAfter(done, Duration);
    }

    [Fact]
    public void Slot_tickets_fly_to_a_given_target_or_the_bottom_bar_s_inventory_button_and_with_a_missing_one_complete_at_once()
    {
        using var fx = new FxGame();
        var target = fx.Game.Counters.SkipItIconRt!;

        var toTarget = fx.Manager.SpawnSlotTicketsFx(fx.From, target, 3);
        var withoutTarget = fx.Manager.SpawnSlotTicketsFx(fx.From, null, 3);

        // Without a target given, the gameplay window's bottom bar takes them at its inventory button.
        var found = fx.Manager.SpawnSlotTicketsFx(fx.From, 1);
        var inventory = Orlick.Core.UI.UIM.ResolveUIEntity<Halvern.UI.UIPBottomPanels>()!.InventoryButtonRt!;

        // The call with a null target adds no flight, so two are noted for three calls; their
        // amounts are again the count plus one, 3 + 1 and 1 + 1.
        Assert.Equal([(target, 4), (inventory, 2)], fx.Layer.Flights.Select(f => (f.To, f.Amount)));
        Assert.True(withoutTarget.IsCompleted);
        fx.AssertCompletesAfter(toTarget, Duration);
        // This flight started in the same frame as the first one, so the time already run for that
        // one completes it too.
        Assert.True(found.IsCompleted);
    }

    [Fact]
    public void A_race_point_flies_two_icons_to_the_race_widget_over_the_races_own_flight_time_and_a_booster_to_the_booster_countdown()
    {
        using var fx = new FxGame();
        var city = fx.Game.Map.Continent.StartArea!.Cities[0].Transform;
        var race = fx.Game.Config.RaceEvent.PointGainFxFlyDuration;

        var done = fx.Manager.SpawnRaceEventPointFx(city);
        var booster = fx.Manager.SpawnIncomeBoosterFx(city);

        var side = fx.Game.Side;
        Assert.Equal([(side.RaceEventWidgetRt, 2), (side.BoosterX2FxTargetRt, 2)], fx.Layer.Flights.Select(f => ((RectTransform?)f.To, f.Amount)));
        fx.AssertCompletesAfter(booster, Duration);
        // The check before has already used up about Duration of game time, so only the rest of
        // the race flight is waited for. This needs the configured race time to be longer than
        // Duration.
        fx.AssertCompletesAfter(done, race - Duration);
    }

    [Fact]
    public void Money_from_a_map_object_flies_the_amount_asked_to_the_money_counter()
    {
        using var fx = new FxGame();
        var city = fx.Game.Map.Continent.StartArea!.Cities[0].Transform;

        // No count is passed, so the ten icons asserted below come from the method's own default.
        var done = fx.Manager.SpawnMoneyFx(city);

        var flight = Assert.Single(fx.Layer.Flights);
        Assert.Equal((city, fx.Manager.MoneyCounterIconRt, 10), ((Transform)flight.From, flight.To, flight.Amount));
        fx.AssertCompletesAfter(done, Duration);
    }

    /// <summary>A started game whose reward effects fly on a layer that only notes the flights.</summary>
    private sealed class FxGame : IDisposable
    {
        public FxGame()
        {
            // The game must be started first, because Manager and the counters are found through
            // it; the layer has to be swapped before a test spawns anything, or the flight would
            // not be noted.
            Game = new HudGame();
            Manager.FlyingItems = Layer;
            From = Game.Counters.CrystalsIconRt!;
        }

        public HudGame Game { get; }

        public MGiftFxSpawn Manager => Managers.Resolve<MGiftFxSpawn>()!;

        public FakeFlyingItems Layer { get; } = new();

        public RectTransform From { get; }

        /// <summary>Not complete a frame before <paramref name="seconds"/> of game time have passed, complete a frame after.</summary>
        public void AssertCompletesAfter(Task effect, float seconds)
        {
            // Stops two frames short of the end, and the four steps below then carry the clock two
            // frames past it, which leaves room for rounding to whole frames. The clock stays
            // there, so a later check counts from that point.
            Game.Host.Run(seconds - (2 * TestHost.Frame));
            Assert.False(effect.IsCompleted);
            Game.Host.Step(4);
            Assert.True(effect.IsCompleted);
        }

        public void Dispose() => Game.Dispose();
    }
}
