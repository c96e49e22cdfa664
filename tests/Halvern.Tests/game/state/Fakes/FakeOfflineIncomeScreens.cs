using Halvern.AppManagers;
using Orlick.Core.Extensions;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.State;

/// <summary>Notes every opening of the offline-income popup and every refresh of the continent cards; its popup is a screen the test gives.</summary>
internal sealed class FakeOfflineIncomeScreens : IOfflineIncomeScreens
{
    public List<(TimeSpan AwayTime, double X1Amount)> Opened { get; } = new();

    public int CardRefreshes { get; private set; }

    public void SetupAndOpen(TimeSpan awayTime, double x1Amount)
    {
        Opened.Add((awayTime, x1Amount));
        Popup?.Show().RunParallel();
    }

    public void UpdateContinentsOfflineIncomeStatus() => CardRefreshes++;

    public UIEntity? Popup { get; set; }
}
