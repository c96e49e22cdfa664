/*
 * Counts the bytes allocated on the test's thread over five seconds of a launched game, and
 * demands none.
 */
using Halvern.AppManagers;
using Halvern.AppManagers.Ads;
using Orlick.Core.ManagersCore;

namespace Halvern.Tests.Game.Services.Ads;

public sealed class AdsAllocationTests
{
    [Fact]
    public void Steady_frames_with_the_banner_up_the_ready_polling_and_the_audio_ad_countdown_allocate_nothing()
    {
        using var t = new TestHost(fakeServices: true);
        new MapDriver(t).Launch();
        var ads = Managers.Resolve<MAds>()!;
        var audio = Managers.Resolve<MAudioAds>()!;
        t.RunUntil(() => ads.BannerIsActive.CurrentValue && ads.RewardedAdIsReadyRx.Value, maxSeconds: 3);
        audio.EnableAds();
        // Warms up, so that first-time allocations fall before the measurement.
        t.Run(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Run(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ads.GetComponent<AdMediationController>()!.Initialized.CurrentValue);
        // The countdown must have run yet not finished: 3 and 5 seconds have passed, so at least 7
        // are off its first delay.
        Assert.InRange(audio.IconTimer, 0.5f, audio.config.IconFirstShowDelay - 7f);
        Assert.Equal(0, allocated);
    }
}
