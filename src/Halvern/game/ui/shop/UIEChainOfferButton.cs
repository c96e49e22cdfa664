/*
 * Ties a side-column button to the chain-offer manager: its visibility follows the offer's active
 * state, its label the time left, and a click opens the offer window. Binding starts on creation,
 * and the subscriptions last until the object is destroyed.
 */
using Engine.UI;
using Halvern.AppManagers;
using Halvern.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI;
using Orlick.Utilities;
using R3;

namespace Halvern.UI;

/// <summary>The chain offer's button for the gameplay side column: shown while an offer runs, with its time left; it opens the chain-offer window.</summary>
public sealed class UIEChainOfferButton : MBWithLog
{
    // Authored.
    internal Button? _button;
    internal Label? _timeLeftText;

    private readonly TimeLeftText _timeLeft = new();
    private readonly CompositeDisposable _bindings = new();

    protected override void OnCreated() => Bind().RunParallel();

    protected override void OnDestroyed() => _bindings.Dispose();

    private async Task Bind()
    {
        // Hidden before the await, so the button doesn't show while the manager is being resolved,
        // and stays hidden if there is none.
        SceneObject.SetActive(false);
        var offer = await Managers.ResolveAsync<MChainOffer>();
        if (offer == null)
        {
            return;
        }

        offer.IsOfferActive.Subscribe(this, static (active, b) => b.SceneObject.SetActive(active)).AddTo(_bindings);
        offer.OfferTimeLeft.Subscribe(this, static (seconds, b) => b._timeLeft.Write(b._timeLeftText, seconds)).AddTo(_bindings);
        _button?.Clicked
            .Subscribe(static _ => UIM.ShowWindowWithTransition<UIWChainOffer>(GameScreens.CROSS_FADE).RunParallel())
            .AddTo(_bindings);
    }
}
