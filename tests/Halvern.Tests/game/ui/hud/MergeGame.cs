using System.Numerics;
using Halvern.AppManagers;
using Halvern.Testing;
using Halvern.UI;
using Orlick.Core.Extensions;
using Orlick.Core.UI;

namespace Halvern.Tests.Game.UI.Hud;

/// <summary>A started game with the vehicle merge popup at hand, and ways to buy and drag its tokens as a player.</summary>
internal sealed class MergeGame : IDisposable
{
    public MergeGame(Action<ContinentSaveData>? record = null)
    {
        Hud = new HudGame();

        // A new continent's board holds a first car; each test starts from the board it writes, else an empty one.
        Array.Fill(Hud.Data.CCData.CarsMergeFieldState!, ContinentSaveData.EMPTY_MERGE_CELL);
        record?.Invoke(Hud.Data.CCData);
        Popup = Hud.Screens.ResolveUIEntity<UIPVehiclesMerge>()!;
        Host.RunUntil(() => Popup.TabsInitialized, maxSeconds: 5);
    }

    public HudGame Hud { get; }

    public TestHost Host => Hud.Host;

    public UIPVehiclesMerge Popup { get; }

    public UIEVehicleMergeTab Cars => Popup.CarsTab!;

    public int[] Board => Hud.Data.CCData.CarsMergeFieldState!;

    public void Open()
    {
        UIM.ShowPanel<UIPVehiclesMerge>().RunParallel();
        Host.RunUntil(() => Popup.IsOpen.Value, maxSeconds: 2);
        Host.Run(0.5);
    }

    public void Close()
    {
        UIM.HidePanel<UIPVehiclesMerge>().RunParallel();
        Host.RunUntil(() => !Popup.IsAtLeastPartiallyOpen.Value, maxSeconds: 2);
    }

    public void Buy()
    {
        Hud.Map.TapUi(Cars.SpawnButton!.SceneObject.RectTransform!);
        Host.Run(0.4);
    }

    public UIEMergeVehicle On(int cell) => Cars.MergeVehicles.Single(v => v.BoardPosIndex == cell);

    /// <summary>Drags the token of <paramref name="from"/> by the pointer and lets go at <paramref name="to"/>.</summary>
    public void Drag(int from, Vector2 to)
    {
        Hud.Map.DragScreen(MapDriver.ScreenOfUi(On(from).SceneObject.RectTransform!), to, moves: 8);
        Host.Run(0.4);
    }

    public Vector2 CellOnScreen(int cell) => MapDriver.ScreenOfUi(Cars.Cells[cell]);

    public void Dispose() => Hud.Dispose();
}
