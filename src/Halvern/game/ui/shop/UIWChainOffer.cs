using Engine.UI;
using Halvern.Interfaces;
using Halvern.Scenes;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>Stands in for the chain-offer window until it comes: a card whose close button cross-fades back to the map.</summary>
public sealed class UIWChainOffer : UIWindow, IWithClosingInGamePopups
{
    /// <summary>Authored: goes back to the map.</summary>
    internal Button? _closeButton;

    protected override void OnShowBegin() =>
        _closeButton?.Clicked
            .Subscribe(static _ => UIM.ShowWindowWithTransition<UIWGameplay>(GameScreens.CROSS_FADE).RunParallel())
            .AddTo(ButtonsBindingsDisposables);
}
