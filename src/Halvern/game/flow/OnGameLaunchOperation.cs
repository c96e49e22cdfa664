using Engine.Rendering;
using Engine.Timing;
using Halvern.Analytics;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Map;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppOperations;

/// <summary>
/// Launches the game once the main scene is ready: the empty loading window, the last selected
/// continent once the ad service has started, the banner backdrop, then the start-up fade is removed and gameplay begins.
/// </summary>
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
            // A stored or configured id that names no continent still leads into a game, at this start and the next.
            LogError("No continent with target ID was found!");
            var startId = Managers.Resolve<MConfig>()?.Core.StartContinentId;
            continent = (startId is { } id ? Find(id) : null) ?? FirstPlayable();
            if (continent == null)
            {
                LogError("No playable continent was found; the game cannot be launched");
                return;
            }

            // Said once: the continent launched instead becomes the one selected.
            LogWarning($"No continent with target ID {wanted} was found: there is no continent file \"{ContinentMapFile.FileName(wanted)}\"; continent {continent.UniqueID} is launched instead");
        }

        await UIM.ShowWindow<UIWEmptyLoading>();

        // The mediation controller raises it once the service has started, or when it gave up waiting for it.
        if (!MAds.MediationSdkInitialised.Value)
        {
            await MAds.MediationSdkInitialised.Where(static started => started).FirstAsync();
        }

        // The continent launch runs on beside the rest of the launch; nothing here waits for it.
        Operations.Run<LaunchContinentGameplayOperation>(new LaunchContinentGameplayOperationArgs(continent, false)).RunParallel();
        await UIM.ShowPanel<UIPAdBannerBackground>();
        await GameTask.NextFrame();
        await UIM.FadeOut(1f);

        // Later fades cover the screen in black; the fade is transparent now, so nothing changes on screen.
        UIM.SetFadeColor(Color.Black);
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
