using System.Numerics;
using Engine.Scenes;
using Engine.Services.Ads;
using Engine.Services.Analytics;

using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Systems;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Ads;

/// <summary>
/// The started game on the desktop's ad stand-in with its overlays and short ads: the player skips an area's
/// unlock timer for a rewarded ad, watches it to its reward and closes it with the overlay's button, or
/// closes it early for nothing.
/// </summary>
public sealed class RewardedAdPlayTests
{
    private const string Placement = ESAreaBehaviour.SKIP_PLACEMENT;
    private const int Neighbour = 0;

    [Theory]
    [InlineData(false, "watched")]
    [InlineData(true, "canceled")]
    public void An_area_timer_skipped_for_an_ad_watched_to_its_reward_opens_the_area_and_one_closed_early_opens_nothing(bool closeEarly, string watchResult)
    {
        using var t = new TestHost();
        var stand = DesktopAdsStage.Install(t);
        t.StartGame();
        t.RunUntil(() => Managers.Resolve<MGameMode>()?.CurrentGameMode.Value == GameMode.ContinentGameplay, maxSeconds: 20);
        var map = new MapDriver(t);
        t.RunUntil(() => !map.Camera.CameraIsControlled && !map.Camera.CameraIsMoved, maxSeconds: 5);
        var ads = Managers.Resolve<MAds>()!;
        t.RunUntil(() => ads.RewardedAdIsReadyRx.Value, maxSeconds: 2);
        var cities = map.Continent.StartArea!.Cities;
        Managers.Resolve<MRoadBuilder>()!.BuildNewRoad(cities[0], cities[1]);
        cities[0].Grade.Value = 1;
        var sound = Managers.Resolve<MSound>()!;
        t.RunUntil(() => Positions().Length > 0, maxSeconds: 5);
        var area = TimerOfLevel3(map);

        TapSkip(t, map, area);
        t.Step(2);
        Assert.True(ads.AdInProgress.Value && !sound.SoundEnabled.Value);
        var stopped = Positions();
        if (closeEarly)
        {
            t.RunUntil(() => stand.Shown("Reward in 1 s"), maxSeconds: 2);
        }
        else
        {
            t.RunUntil(() => stand.Shown("Reward earned"), maxSeconds: 3);
        }

        // The cars stood still while the ad played.
        var standing = Positions();
        Assert.Equal(stopped, standing);
        stand.Press("Close");
        t.RunUntil(() => !ads.AdInProgress.Value, maxSeconds: 1);
        t.Step(2);

        Assert.Equal(closeEarly ? AreaState.UnlockTimerInProgress : AreaState.Unlocked, area.State.Value);
        Assert.True(sound.SoundEnabled.Value && sound.MusicEnabled.Value);
        Assert.False(stand.Shown("Rewarded ad"));
        t.Run(1);
        Assert.NotEqual(standing, Positions());

        var events = File.ReadAllLines(Path.Combine(t.DataDirectory, "analytics", DesktopAppMetrics.FileName))
            .Where(l => l.Contains("\"" + Placement + "\"", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_watch"], events.Select(EventName));
        Assert.Contains("\"result\":\"success\"", events[0]);
        Assert.Contains("\"result\":\"start\"", events[1]);
        Assert.Contains("\"result\":\"" + watchResult + "\"", events[2]);
    }

    /// <summary>The player has unlocked the neighbour area at level 3, whose timer is not free to skip; it has just begun.</summary>
    private static CArea TimerOfLevel3(MapDriver map)
    {
        var entry = map.Data.CCData.AreasData![Neighbour];
        entry.Unlocked = true;
        entry.UnlockedAtLevel = 3;
        entry.UnlockedDate = GameClock.Now;
        var area = map.Continent.GetComponentsInChildren<CArea>(includeInactive: true).Single(a => a.UniqueID == Neighbour);
        area.UpdateState.Execute(R3.Unit.Default);
        return area;
    }

    /// <summary>The camera goes to the area's skip button and the finger taps it.</summary>
    private static void TapSkip(TestHost t, MapDriver map, CArea area)
    {
        // The timer's widget grows in first.
        t.Run(1);
        Assert.Equal(AreaState.UnlockTimerInProgress, area.State.Value);
        Assert.True(area.AreaUnlock!.UnlockForAdButton!.Interactable);
        var button = area.AreaUnlock!.SkipUnlockTimerButton!.Transform.Position;
        map.Camera.CamTrans.Position = new Vector3(button.X, button.Y, map.Camera.CamTrans.Position.Z);
        t.Step();
        map.Tap(button);
    }

    private static Vector3[] Positions()
    {
        var world = Managers.Resolve<MVehicleWorld>()!.World!;
        var movements = world.GetPool<LCVehicleMovement>();
        var positions = new List<Vector3>();
        foreach (var entity in world.Filter<LCVehicleMovement>().Build())
        {
            positions.Add(movements.Get(entity).Position);
        }

        return positions.ToArray();
    }

    private static string EventName(string line) => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("name").GetString()!;
}
