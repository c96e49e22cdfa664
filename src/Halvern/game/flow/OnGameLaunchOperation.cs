using Halvern.Analytics;
using Halvern.AppManagers;
using Halvern.Components;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using R3;

namespace Halvern.AppOperations;

/// <summary>Launches the game once the main scene is ready: the last selected continent is played and gameplay begins.</summary>
public sealed class OnGameLaunchOperation : OperationBase
{
    public override async Task Run()
    {
        var data = await Managers.ResolveAsync<MData>();
        if (data == null)
        {
            LogError("MData is not available; the game cannot be launched");
            return;
        }

        var wanted = data.LastSelectedContinent.Value;
        var continent = Find(wanted);
        if (continent == null)
        {
            // A stored or configured id that names no continent still leads into a game.
            var startId = Managers.Resolve<MConfig>()?.Core.StartContinentId;
            continent = (startId is { } id ? Find(id) : null) ?? FirstPlayable();
            if (continent == null)
            {
                LogError("No continent with target ID was found!");
                return;
            }

            LogWarning($"No continent with target ID {wanted} was found; continent {continent.UniqueID} is launched instead");
        }

        await Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(continent, false));
        Events.GameplayLaunched.Execute(Unit.Default);
        AppMetricsTracker.Track.TechnicalStep("12_game_fully_launched");
    }

    private static CContinent? FirstPlayable()
    {
        foreach (var continent in CContinent.GetAllComponents())
        {
            if (!continent.ComingSoon)
            {
                return continent;
            }
        }

        return null;
    }

    private static CContinent? Find(int uniqueId)
    {
        foreach (var continent in CContinent.GetAllComponents())
        {
            if (continent.UniqueID == uniqueId)
            {
                return continent;
            }
        }

        return null;
    }
}
