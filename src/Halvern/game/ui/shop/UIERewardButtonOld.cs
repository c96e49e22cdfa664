/*
 * Waits for the ads manager, then mirrors its rewarded-ad readiness in the available and loading
 * parts and passes clicks on through OnAvailableClick. Both subscriptions belong to _lifetime and
 * end when the object is destroyed.
 */
using Engine.Scenes;
using Engine.UI;
using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>The older ad button: its available look while a rewarded ad is ready, and a click then is reported; it shows no ad itself.</summary>
public sealed class UIERewardButtonOld : MBWithLog
{
    // Authored.
    internal SceneObject? _adAvailablePart;
    internal SceneObject? _adLoadingPart;
    internal Button? _button;

    private readonly CompositeDisposable _lifetime = new();
    private MAds? _mAds;

    public ReactiveCommand OnAvailableClick { get; } = new();

    protected override void OnCreated() => Bind().RunParallel();

    protected override void OnDestroyed()
    {
        _lifetime.Dispose();
        OnAvailableClick.Dispose();
    }

    private async Task Bind()
    {
        _mAds = await Managers.ResolveAsync<MAds>();
        // The object can be destroyed during the wait, so this check precedes any use of its
        // parts. Without a manager they keep their authored state.
        if (_mAds == null || IsDestroyed)
        {
            return;
        }

        _adAvailablePart?.SetActive(false);
        _adLoadingPart?.SetActive(true);
        // The property emits its current value on subscribing, so an ad that is already ready
        // replaces the loading look at once.
        _mAds.RewardedAdIsReadyRx.DistinctUntilChanged().Subscribe(this, static (ready, b) =>
        {
            b._adAvailablePart?.SetActive(ready);
            b._adLoadingPart?.SetActive(!ready);
        }).AddTo(_lifetime);
        // Readiness is read at the moment of the click; a click during loading is dropped.
        _button?.Clicked
            .Where(this, static (_, b) => b._mAds!.RewardedAdIsReadyRx.Value)
            .Subscribe(this, static (_, b) => b.OnAvailableClick.Execute(Unit.Default))
            .AddTo(_lifetime);
    }
}
