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
        var play = DesktopAdPlay.Start(t);
        var map = play.Map;
        var ads = play.Ads;
        var sound = Managers.Resolve<MSound>()!;
        var area = TimerOfLevel3(map);

        TapSkip(t, map, area);
        t.Step(2);
        Assert.True(ads.AdInProgress.Value && !sound.SoundEnabled.Value);
        var stopped = DesktopAdPlay.Positions();
        if (closeEarly)
        {
            t.RunUntil(() => play.Stage.Shown("Reward in 1 s"), maxSeconds: 2);
        }
        else
        {
            t.RunUntil(() => play.Stage.Shown("Reward earned"), maxSeconds: 3);
        }

        // The cars stood still while the ad played.
        var standing = DesktopAdPlay.Positions();
        Assert.Equal(stopped, standing);
        play.Stage.Press("Close");
        t.RunUntil(() => !ads.AdInProgress.Value, maxSeconds: 1);
        t.Step(2);

        Assert.Equal(closeEarly ? AreaState.UnlockTimerInProgress : AreaState.Unlocked, area.State.Value);
        Assert.True(sound.SoundEnabled.Value && sound.MusicEnabled.Value);
        Assert.False(play.Stage.Shown("Rewarded ad"));
        t.Run(1);
        Assert.NotEqual(standing, DesktopAdPlay.Positions());

        var events = play.PlacementEvents(Placement);
        Assert.Equal(["video_ads_available", "video_ads_started", "video_ads_watch"], events.Select(e => e.Name));
        Assert.Contains("\"result\":\"success\"", events[0].Line);
        Assert.Contains("\"result\":\"start\"", events[1].Line);
        Assert.Contains("\"result\":\"" + watchResult + "\"", events[2].Line);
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
}
