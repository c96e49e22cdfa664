using Engine.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// A popup that stands in for a feature screen the game does not have yet: a card with the feature's
/// name and a close button; the back key closes it too.
/// </summary>
public abstract class UICardPopup : UIPopUpPanel
{
    /// <summary>Authored: closes the card.</summary>
    internal Button? _closeButton;

    protected override void OnShowBegin() =>
        _closeButton?.Clicked
            .Subscribe(this, static (_, card) => card.Hide().RunParallel())
            .AddTo(ButtonsBindingsDisposables);
}
