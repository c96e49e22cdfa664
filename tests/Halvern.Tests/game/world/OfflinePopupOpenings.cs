using Halvern.UI;
using Orlick.Core.ManagersCore;
using Orlick.Core.UI.Manager;
using R3;

namespace Halvern.Tests.Game.World;

/// <summary>Notes every opening of the game's offline-income popup with the time away and the plain amount it offers.</summary>
internal sealed class OfflinePopupOpenings : IDisposable
{
    private readonly IDisposable _subscription;

    public OfflinePopupOpenings()
    {
        var screens = Managers.Resolve<UIManager>()!;
        _subscription = screens.UiEntityShowBegin
            .OfType<Orlick.Core.UI.UIEntity, UIPOfflineIncomePopup>()
            .Subscribe(this, static (popup, o) => o.Opened.Add((popup.AwayTime, popup.X1Amount)));
    }

    public List<(TimeSpan AwayTime, double X1Amount)> Opened { get; } = new();

    public void Dispose() => _subscription.Dispose();
}
