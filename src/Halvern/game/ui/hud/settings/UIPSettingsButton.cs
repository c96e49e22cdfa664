using Engine.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;
using R3;

namespace Halvern.UI;

/// <summary>The button that opens the settings popup, shown with the windows that list it.</summary>
public sealed class UIPSettingsButton : UIWindowDependentPanel
{
    // Authored.
    internal Button? _button;

    public Button? Button => _button;

    protected override void OnShowBegin() =>
        _button?.Clicked
            .Subscribe(static _ => UIM.ShowPanel<UIPSettingsPopUp>(true).RunParallel())
            .AddTo(ShowtimeDisposables);
}
