using Engine.Timing;
using Halvern.AppManagers;
using Halvern.UI;
using Orlick.Core.ECS;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.Systems;

/// <summary>
/// Offers ad removal at most twice a launch: five seconds after the ad-rewards panel has closed for the
/// second time, and once more a while later; never once ads are removed.
/// </summary>
public sealed class SNoAdsShow : BaseSystem
{
    private const double FIRST_SHOW_DELAY_SECONDS = 5;

    /// <summary>Authored: seconds from the first show to the second.</summary>
    internal int _secondsSinceStartupToSecondShow = 500;

    private MData? _mData;
    private UIPNoAdsPopup? _popup;

    protected override async Task OnSystemEnable()
    {
        _mData = await Managers.ResolveAsync<MData>();
        var ads = await Managers.ResolveAsync<MAds>();
        if (_mData == null || ads == null)
        {
            LogError("A manager that the no-ads offer needs is not available; it is not offered");
            return;
        }

        // The offer's popup may be made after start-up, which does not wait for it.
        BindWhenScreensAreThere(Enabling).RunParallel();
    }

    private async Task BindWhenScreensAreThere(int enabling)
    {
        _popup = await UIM.ResolveUIEntityAsync<UIPNoAdsPopup>();
        var adRewards = await UIM.ResolveUIEntityAsync<UIPAdRewards>();
        if (!IsCurrentEnabling(enabling))
        {
            return;
        }

        if (_popup == null || adRewards == null)
        {
            LogError("The no-ads popup or the ad-rewards panel is not available; ad removal is not offered");
            return;
        }

        if (_mData!.NoAdsPurchased.Value)
        {
            return;
        }

        // The value current now is the first false one, so the third is the panel's second closing.
        var scaled = LoopTiming.Time(TimeKind.Scaled);
        var firstShow = adRewards.IsOpen.Where(static open => !open).Skip(2).Take(1)
            .Delay(TimeSpan.FromSeconds(FIRST_SHOW_DELAY_SECONDS), scaled)
            .Do(this, static (_, s) => s.Offer());
        firstShow
            .Delay(TimeSpan.FromSeconds(_secondsSinceStartupToSecondShow), scaled)
            .Subscribe(this, static (_, s) => s.Offer())
            .AddTo(LifetimeDisposables);
    }

    private void Offer()
    {
        if (!_mData!.NoAdsPurchased.Value)
        {
            _popup!.Show().RunParallel();
        }
    }
}
