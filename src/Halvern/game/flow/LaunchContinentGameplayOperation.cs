using System.Numerics;
using Engine;
using Engine.Timing;
using Halvern.Analytics;
using Halvern.AppManagers;
using Halvern.Components;
using Halvern.Scenes;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.ManagersCore;
using Orlick.Core.OperationsCore;
using Orlick.Core.UI;
using R3;

namespace Halvern.AppOperations;

/// <summary>
/// Starts playing a continent: it becomes the current and last selected one with its record loaded, it
/// turns active and the others inactive, the camera goes to its last unlocked area, and the game mode
/// turns to its gameplay.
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

        var camera = await Managers.ResolveAsync<MCamera>();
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
        await GameTask.NextFrame();

        // Announced before its record loads, and again when it is the current one already.
        if (ReferenceEquals(meta.CurrentContinent.Value, launched))
        {
            meta.CurrentContinent.ForceNotify();
        }
        else
        {
            meta.CurrentContinent.Value = launched;
        }

        // A continent's map is built the first time it is played.
        launched.BuildMap();
        data.LoadContinentData(launched);
        foreach (var continent in CContinent.GetAllComponents())
        {
            continent.State.Value = ReferenceEquals(continent, launched) ? ContinentState.Active : ContinentState.Inactive;
        }

        // The continents' state system shows the map and rebuilds its roads; its areas join a frame later.
        await GameTask.NextFrame();
        var target = CameraTarget(data.CCData.LastUnlockedArea);
        data.CCData.WasLaunchedBefore = true;
        if (camera != null)
        {
            camera.SetCameraParamsAndZoomToContinent(launched, target, args.WithCameraFly);
        }
        else
        {
            LogError("MCamera is not available; the camera stays where it is");
        }

        // The HUD fades in near the end of a camera flight, else at once; nothing here waits for it.
        UIM.ShowWindowWithTransition<UIWGameplay>(args.WithCameraFly ? GameScreens.CROSS_FADE_WITH_DELAY : GameScreens.CROSS_FADE).RunParallel();
        gameMode.CurrentGameMode.Value = GameMode.ContinentGameplay;
        Events.ContinentGameplayStarted.Execute(Unit.Default);
        AppMetricsTracker.Track.TechnicalStep("10_continent_gameplay_started");
    }

    /// <summary>The point of the unlock widget of the area unlocked last, or the origin (logged) when there is none.</summary>
    private static Vector2 CameraTarget(int lastUnlockedArea)
    {
        foreach (var area in CArea.GetAllComponents())
        {
            if (area.UniqueID == lastUnlockedArea && area.AreaUnlock != null)
            {
                var p = area.AreaUnlock.Transform.Position;
                return new Vector2(p.X, p.Y);
            }
        }

        Engine.Log.Error("Couldn't find last unlocked area");
        return Vector2.Zero;
    }
}
