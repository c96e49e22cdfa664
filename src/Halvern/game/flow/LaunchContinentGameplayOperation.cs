using Halvern.Analytics;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ECS;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.AppOperations;

/// <summary>Starts playing a continent: it becomes the active one, the others inactive, and the game mode turns to its gameplay.</summary>
public sealed class LaunchContinentGameplayOperation : OperationBase<LaunchContinentGameplayOperationArgs>
{
    public override async Task Run(LaunchContinentGameplayOperationArgs args)
    {
        if (args?.Continent == null)
        {
            LogError("No continent to launch");
            return;
        }

        var gameMode = await Managers.ResolveAsync<MGameMode>();
        foreach (var continent in CContinent.GetAllComponents())
        {
            continent.State.Value = ReferenceEquals(continent, args.Continent) ? ContinentState.Active : ContinentState.Inactive;
        }

        if (gameMode != null)
        {
            gameMode.CurrentGameMode.Value = GameMode.ContinentGameplay;
        }

        Events.ContinentGameplayStarted.Execute(Unit.Default);
        AppMetricsTracker.Track.TechnicalStep("10_continent_gameplay_started");
    }
}
