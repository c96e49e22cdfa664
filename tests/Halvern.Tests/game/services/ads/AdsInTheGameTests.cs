/*
 * Launches the whole game on fake services and checks what an ad does outside the ads code: sound
 * and vibration, reported events and revenue. Launch brings each test to a point where a rewarded
 * ad is ready; the test then changes the fake mediation service or the player's data, asks for an
 * ad and lets frames run until the flow ends. Reported then picks the events that carry the
 * placement, and the tests compare their exact JSON, so a renamed, added or reordered field fails
 * them.
 */
using Engine.Services.Ads;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Ads;

/// <summary>The ads manager of the started game on fake services: what the rest of the game hears of an ad.</summary>
public sealed class AdsInTheGameTests
{
    /// <summary>
    /// Reported finds events by this text in quotes, so it has to be a name that no event of the
    /// launch itself carries.
    /// </summary>
    private const string Placement = "Test placement";

    [Fact]
    public void A_watched_rewarded_ad_mutes_the_game_while_it_plays_and_reports_its_try_start_watch_and_revenue()
    {
        using var t = new TestHost(fakeServices: true);
        var (ads, data) = Launch(t);
        data.VibrationEnabled.Value = true;
        var sound = Managers.Resolve<MSound>()!;
        var vibrations = Managers.Resolve<MVibrations>()!;
        // All three must be on beforehand, or finding them off during the ad would prove nothing.
        Assert.True(sound.SoundEnabled.Value && sound.MusicEnabled.Value && vibrations.VibrationsEnabled.Value);
        // Two seconds keep the ad on screen long enough for the muted state to be seen after one
        // step.
        t.Services.AdMediation.ShowSeconds = 2;

        var flow = ads.ShowRewarded(Placement);
        t.Step();

        Assert.True(ads.AdInProgress.Value);
        Assert.False(sound.SoundEnabled.Value || sound.MusicEnabled.Value || vibrations.VibrationsEnabled.Value);
        t.RunUntil(() => flow.IsCompleted, maxSeconds: 4);
        Assert.True(flow.Result);
        Assert.True(sound.SoundEnabled.Value && sound.MusicEnabled.Value && vibrations.VibrationsEnabled.Value);

        // The player's own settings were never touched.
        Assert.True(data.SoundEnabled.Value && data.VibrationEnabled.Value);
        Assert.Equal((1, 1), (t.Settings.GetInt(nameof(MData.SoundEnabled)), t.Settings.GetInt(nameof(MData.VibrationEnabled))));

        // Level and continent go into the expected watch event, so they are read from the running
        // game and not written out.
        var level = data.TotalLevelsGained.Value;
        var continent = Managers.Resolve<MMeta>()!.CurrentContinent.Value!.Name;
        Assert.Equal(
            [
                $$"""video_ads_available {"ad_type":"rewarded","placement":"{{Placement}}","result":"success","connection":1,"ab_group":""}""",
                $$"""video_ads_started {"ad_type":"rewarded","placement":"{{Placement}}","result":"start","connection":1,"ab_group":""}""",
                $$"""video_ads_watch {"ad_type":"rewarded","placement":"{{Placement}}","result":"watched","connection":1,"level_number":{{level}},"level_type":"{{continent}}","ab_group":""}""",
            ],
            Reported(t, Placement));
        Assert.Contains(t.Services.Attribution.Revenue, r => r.MediationNetwork == "FakeAds" && r.Revenue == t.Services.AdMediation.Revenue);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_is_reported_as_canceled_and_grants_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var (ads, _) = Launch(t);
        t.Services.AdMediation.ScriptNextShow(AdKind.Rewarded, FakeShowOutcome.ClosedEarly);

        var flow = ads.ShowRewarded(Placement);
        t.RunUntil(() => flow.IsCompleted, maxSeconds: 3);

        Assert.False(flow.Result);
        // Assert.Single also returns its match, so this checks both that one watch event was sent
        // and that its result is canceled.
        Assert.Contains("\"result\":\"canceled\"", Assert.Single(Reported(t, Placement), e => e.StartsWith("video_ads_watch", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_rewarded_request_with_no_ad_ready_is_reported_as_not_available_and_shows_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        var (ads, _) = Launch(t);
        // Launch has already waited for a ready ad, so readiness is taken back here, under the
        // unit id the game's own configuration uses.
        t.Services.AdMediation.SetReady(AdKind.Rewarded, Configs.ConfigLibrary.Load().Get<Configs.AdsConfig>().RewardedAdUnitId, false);

        // No frame runs before the result is read: the refusal has to be complete when the call
        // returns.
        Assert.False(ads.ShowRewarded(Placement).Result);

        Assert.Equal(
            [$$"""video_ads_available {"ad_type":"rewarded","placement":"{{Placement}}","result":"not_available","connection":1,"ab_group":""}"""],
            Reported(t, Placement));
        Assert.Equal(0, t.Services.AdMediation.ShowRequests(AdKind.Rewarded));
    }

    [Fact]
    public void A_skip_it_spent_instead_of_an_ad_is_reported_with_its_placement()
    {
        using var t = new TestHost(fakeServices: true);
        var (ads, data) = Launch(t);
        // One skip is enough to replace the ad: the request succeeds at once although a real ad is
        // ready, and the service is never asked to show it.
        data.SkipIts.Value = 1;

        Assert.True(ads.ShowRewarded(Placement).Result);

        Assert.Equal(
            [$$"""skipit_currency {"category":"ad skip","item_id":"{{Placement}}","value":-1,"skipit_earned":0,"skipit_spend":1,"ab_group":""}"""],
            Reported(t, Placement));
        Assert.Equal(0, t.Services.AdMediation.ShowRequests(AdKind.Rewarded));
    }

    [Fact]
    public void The_banner_comes_up_with_the_game_and_its_first_showing_is_reported_once()
    {
        using var t = new TestHost(fakeServices: true);
        var (ads, _) = Launch(t);
        t.RunUntil(() => ads.BannerIsActive.CurrentValue, maxSeconds: 2);
        // Hiding and showing again makes a second showing, which must not add a second game_start
        // event.
        ads.HideBanner();
        ads.ShowBanner();
        t.Step(3);

        Assert.True(t.Services.AdMediation.IsBannerShown(Configs.ConfigLibrary.Load().Get<Configs.AdsConfig>().BannerAdUnitId));
        Assert.Single(Reported(t, "game_start"));
        Assert.Contains("\"ad_type\":\"banner\"", Reported(t, "game_start")[0]);
    }

    private static (MAds Ads, MData Data) Launch(TestHost t)
    {
        new MapDriver(t).Launch();
        var ads = Managers.Resolve<MAds>()!;
        // The tests rely on this wait: asked before an ad is ready, the manager would report
        // not_available.
        t.RunUntil(ads.IsRewardedAdAvailable, maxSeconds: 2);
        return (ads, Managers.Resolve<MData>()!);
    }

    /// <summary>The app-metrics events that name the placement, each as its name and its parameters.</summary>
    private static string[] Reported(TestHost t, string placement) => t.Services.AppMetrics.Events
        .Where(e => e.Json.Contains("\"" + placement + "\"", StringComparison.Ordinal))
        .Select(e => e.Name + " " + e.Json)
        .ToArray();
}
