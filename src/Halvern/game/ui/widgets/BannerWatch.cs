using Engine.Scenes;
using Halvern.AppManagers;
using Orlick.Core.ManagersCore;
using R3;

namespace Halvern.UI;

/// <summary>
/// Hands a component the banner's state (shown or not, and its position) from its enabling to its disabling.
/// The ads manager may register after the component is enabled; a component disabled meanwhile follows nothing.
/// </summary>
internal sealed class BannerWatch
{
    private int _enabling;

    /// <summary>Waits for the ads manager, then delivers every banner state into <paramref name="subscriptions"/>, the current one at once (and first when <paramref name="currentFirst"/>).</summary>
    public async Task Start(Behaviour owner, CompositeDisposable subscriptions, Action<bool, int> onChange, bool currentFirst = false)
    {
        var enabling = ++_enabling;
        var ads = await Managers.ResolveAsync<MAds>();
        if (ads == null || enabling != _enabling || !owner.IsActiveAndEnabled)
        {
            return;
        }

        if (currentFirst)
        {
            onChange(ads.BannerIsActive.CurrentValue, (int)ads.BannerPosition);
        }

        ads.BannerIsActive.Subscribe((onChange, ads), static (active, s) => s.onChange(active, (int)s.ads.BannerPosition)).AddTo(subscriptions);
    }

    /// <summary>Ends the watch: a start still waiting for the ads manager delivers nothing.</summary>
    public void Stop(CompositeDisposable subscriptions)
    {
        _enabling++;
        subscriptions.Clear();
    }
}
