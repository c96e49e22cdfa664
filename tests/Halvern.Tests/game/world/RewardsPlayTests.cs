using System.Numerics;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Halvern.Tests.Game.State;
using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Tests.Game.World;

/// <summary>The map's rewards played from a fresh start with fingers: names by zoom, emojis over a dragged road, a bubble taken by a tap, the tap speed-up, and offline income after a restart.</summary>
public sealed class RewardsPlayTests
{
    [Fact]
    public void Pinches_show_and_hide_the_names_a_dragged_road_raises_emojis_a_bubble_is_taken_by_a_tap_and_a_tap_speeds_the_game_up()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        var start = map.Continent.StartArea!;
        var plate = start.Cities[0].GetComponent<CCityName>()!;
        var centre = new Vector2(540f, 960f);

        // Out to the far half of the range: the plates shrink away; in to the close half: they grow back in 0.35 s.
        map.Pinch(centre, 1000f, 100f);
        t.Run(0.35);
        Assert.Equal(Vector3.Zero, plate.NameGoT!.LocalScale);
        map.Pinch(centre, 100f, 1000f);
        Assert.NotEqual(plate.NameDefaultScale, plate.NameGoT.LocalScale);
        t.Run(0.35);
        Assert.Equal(plate.NameDefaultScale, plate.NameGoT.LocalScale);

        // A 30-pixel drag on open ground is a pan; a short tap speeds the game up at the next physics step.
        var gift = Managers.Resolve<MConfig>()!.Features.OnTapSpeedUpGift!;
        var ground = MapCameraTests.OpenGround(t);
        map.DragScreen(ground, ground + new Vector2(0f, 30f), moves: 3);
        Assert.Equal(1f, MGameplayTime.TimeScale);
        map.TapScreen(MapCameraTests.OpenGround(t));

        // A physics step of 0.02 s comes within two frames of 1/60 s.
        t.Step(2);
        Assert.Equal(1.5f, MGameplayTime.TimeScale);
        Assert.Equal(Halvern.Configs.SpeedMultiplication.X1p5, gift.SpeedUp);

        // A road dragged between two cities raises an emoji over each half a second later.
        var radius = t.Host.Scenes.FindFirst<ESRoadBuilding>()!.CircleCastSize;
        var (a, b) = MapDriver.OpenPairs(start.Cities, start.Cities, radius).First();
        map.DragRoad(a, b);
        Assert.Equal((1, 1), (a.Grade.Value, b.Grade.Value));
        t.Run(0.5);
        Assert.Equal(2, Emojis());

        // A bubble over one of them, tapped where the player sees it: one pick-up, and back in its pool after its shrink and a frame.
        var bubble = Managers.Resolve<MOnCitiesBubbles>()!.SpawnRewardOfferBubble("CityBubbleMoney", isForFree: true, autoDespawnIn: 20f)!;
        Assert.Contains(bubble.ConnectedToCity, new[] { a, b });
        t.Run(0.5);
        var picked = 0;
        using var _ = bubble.PickedUp.Subscribe(_ => picked++);
        map.Tap(bubble.ViewPartT!.Position);
        Assert.Equal(1, picked);
        t.Run(0.2);
        Assert.True(bubble.SceneObject.ActiveSelf);
        t.Step(2);
        Assert.False(bubble.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ten_hours_away_after_a_quit_offer_the_two_hour_income_at_the_next_start_and_tripled_collection_pays_three_times_it()
    {
        using var t = new TestHost(fakeServices: true);
        var map = new MapDriver(t).Launch();
        map.Data.UpgradeTutorialCompleted.Value = true;
        map.Data.CCData.Level = 1;
        t.Step();
        t.Host.Quit();
        t.Wait(10 * 3600);
        t.Restart();

        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MOfflineIncome>() != null && UIM.ResolveUIEntity<UIPOfflineIncomePopup>() != null, maxSeconds: 15);
        using var screens = new OfflinePopupOpenings();
        t.RunUntil(() => screens.Opened.Count > 0, maxSeconds: 20);

        var meta = Managers.Resolve<MMeta>()!;
        var (away, x1) = Assert.Single(screens.Opened);
        Assert.Equal(TimeSpan.FromSeconds(7200), away);
        Assert.Equal(meta.CalculateOfflineIncome(7200), x1);
        Assert.True(x1 > 0);
        var record = Managers.Resolve<MData>()!.CCData;
        var money = record.Money;

        Managers.Resolve<MOfflineIncome>()!.HandOutIncome(away, x1, isMultiplied: true);

        Assert.Equal(money + (3 * x1), record.Money, 6);
        t.Run(2);
        Assert.Single(screens.Opened);
    }

    /// <summary>How many happy emojis are rising now.</summary>
    private static int Emojis()
    {
        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var sprites = Managers.Resolve<MEmojis>()!._positiveEmojisSprites;
        var texts = world.GetPool<LCIncomeText>();
        return world.Filter<LCIncomeText>().Build().Entities.ToArray().Count(e => texts.Get(e).SR?.Sprite is { } s && sprites.Contains(s));
    }
}
