using Halvern.AppManagers;

namespace Halvern.Tests.Game.State;

/// <summary>Notes every opening of the offline-income popup and every refresh of the continent cards.</summary>
internal sealed class FakeOfflineIncomeScreens : IOfflineIncomeScreens
{
    public List<(TimeSpan AwayTime, double X1Amount)> Opened { get; } = new();

    public int CardRefreshes { get; private set; }

    public void SetupAndOpen(TimeSpan awayTime, double x1Amount) => Opened.Add((awayTime, x1Amount));

    public void UpdateContinentsOfflineIncomeStatus() => CardRefreshes++;
}
