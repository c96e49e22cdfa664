using Halvern.Analytics;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.AppOperations;

/// <summary>Launches the game once the main scene is ready: the last selected continent is shown and gameplay begins.</summary>
public sealed class OnGameLaunchOperation : OperationBase
{
    public override Task Run()
    {
        Events.GameplayLaunched.Execute(Unit.Default);
        AppMetricsTracker.Track.TechnicalStep("12_game_fully_launched");
        return Task.CompletedTask;
    }
}
