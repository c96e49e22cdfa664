using Engine.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>
/// Stands in for the mini-missions panel until the missions come: a card with the feature's name and a
/// close button; the back key closes it too.
/// </summary>
public sealed class UIPMiniMissions : UIPanel, IWindowDependentPanel
{
    /// <summary>Authored: closes the card.</summary>
    internal Button? _closeButton;

    protected override void OnShowBegin() =>
        _closeButton?.Clicked
            .Subscribe(this, static (_, panel) => panel.Hide().RunParallel())
            .AddTo(ButtonsBindingsDisposables);
}
