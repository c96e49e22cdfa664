/*
 * Once the managers are resolved, the steps run in one go without another wait. The first loop
 * finds the active continent and turns the others inactive; that continent is carried past the
 * recount, the save and the mode change, and only then turns to preview. This relies on
 * LaunchContinentGameplayOperation, which leaves one continent active.
 */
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
/// Leaves continent gameplay for the continent selection: the played continent's record is recounted,
/// checked for completion and saved, gameplay ends, and the selection window opens with that continent in
/// preview and the camera on it.
/// </summary>
public sealed class OpenContinentSelectionModeOperation : OperationBase
{
    public override async Task Run()
    {
        var data = await Managers.ResolveAsync<MData>();
        var camera = await Managers.ResolveAsync<MCamera>();
        var gameMode = await Managers.ResolveAsync<MGameMode>();
        var meta = await Managers.ResolveAsync<MMeta>();
        // Checked before the first change, so a missing manager leaves gameplay as it was.
        if (data == null || camera == null || gameMode == null || meta == null)
        {
            LogError("MData, MCamera, MGameMode or MMeta is not available; the continent selection cannot open");
            return;
        }

        CContinent? played = null;
        foreach (var continent in CContinent.GetAllComponents())
        {
            if (continent.State.Value == ContinentState.Active)
            {
                played = continent;
            }
            else
            {
                continent.State.Value = ContinentState.Inactive;
            }
        }

        var connected = 0;
        foreach (var city in CCity.GetAllComponents())
        {
            // A city counts once however many roads it has: cities with 0, 1 and 3 roads give 2.
            connected += city.ConnectedRoads.Count > 0 ? 1 : 0;
        }

        // Set ahead of the completion check and the save, so both run with the fresh count in the
        // record.
        data.CCData.ConnectedCitiesCount = connected;
        meta.CheckForContinentCompletion();
        data.SaveContinentData();
        Events.ContinentGameplayFinished.Execute(Unit.Default);
        // SChoiceEvents and SInterstitialAds subscribe to this mode and drop their gameplay timers
        // when it changes.
        gameMode.CurrentGameMode.Value = GameMode.ContinentSelection;
        UIM.ShowWindowWithTransition<UIWContinentSelection>(GameScreens.CROSS_FADE).RunParallel();
        // The save and the mode change stand even here; only the preview and camera steps are
        // skipped.
        if (played == null)
        {
            LogWarning("No continent is played; none is previewed");
            return;
        }

        played.State.Value = ContinentState.Preview;
        camera.SetMaterialsToSelection(true);
        camera.SnapCameraToContinent(played);
    }
}
