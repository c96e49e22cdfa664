using Halvern.Analytics;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.AppOperations;

/// <summary>
/// Starts playing a continent: it becomes the last selected one with its record loaded, it turns
/// active and the others inactive, and the game mode turns to its gameplay.
/// </summary>
public sealed class LaunchContinentGameplayOperation : OperationBase<LaunchContinentGameplayOperationArgs>
{
    public override async Task Run(LaunchContinentGameplayOperationArgs args)
    {
        if (args?.Continent == null)
        {
            LogError("No continent to launch");
            return;
        }

        var data = await Managers.ResolveAsync<MData>();
        var meta = await Managers.ResolveAsync<MMeta>();
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        if (data == null || meta == null || gameMode == null)
        {
            LogError("MData, MMeta or MGameMode is not available; the continent cannot be launched");
            return;
        }

        var launched = args.Continent;
        data.LastSelectedContinent.Value = launched.UniqueID;

        // Announced even when it is the current one already, and before its record is loaded.
        meta.CurrentContinent.OnNext(launched);
        data.LoadContinentData(launched);
        data.CCData.WasLaunchedBefore = true;
        foreach (var continent in CContinent.GetAllComponents())
        {
            continent.State.Value = ReferenceEquals(continent, launched) ? ContinentState.Active : ContinentState.Inactive;
        }

        gameMode.CurrentGameMode.Value = GameMode.ContinentGameplay;
        Events.ContinentGameplayStarted.Execute(Unit.Default);
        AppMetricsTracker.Track.TechnicalStep("10_continent_gameplay_started");
    }
}
