using Engine;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Fills a neighbour slot whose subsystem the game does not have yet. It says so once, when the
/// scene fills the slot; after that it hears of nothing, adds no boost and ends every effect at once.
/// A chest it is asked to open is lost, and that is logged; a tap on a connected city opens nothing.
/// </summary>
public sealed class MissingNeighbour : IScreenManager, IMissionsHub, IAchievementsHub, IGachaItems, IGiftFxSpawn, ICityPopups
{
    private readonly string _subsystem;

    public MissingNeighbour(string subsystem)
    {
        _subsystem = subsystem;
        Log.Info($"[Neighbours]: The game has no {subsystem} yet; what is asked of it does nothing.");
    }

    public Observable<Button> UiButtonClicked => Observable.Never<Button>();

    public Observable<Component> UiEntityShowBegin => Observable.Never<Component>();

    public Observable<Component> UiEntityHideBegin => Observable.Never<Component>();

    public bool HasCountersPanel => false;

    public ReactiveCommand KeyGained { get; } = new();

    public ReactiveCommand RoadBuilt { get; } = new();

    public ReactiveCommand<int> CityWithTotalRoadsCreated { get; } = new();

    public ReactiveCommand LevelGained { get; } = new();

    public ReactiveCommand<Halvern.Configs.VehicleType> VehicleTripDone { get; } = new();

    public ReactiveCommand<int> ContinentCompleted { get; } = new();

    public ReactiveCommand<int> ConnectedCitiesInOneGo { get; } = new();

    public ReactiveCommand StateOpened { get; } = new();

    public ReactiveCommand StateMaxed { get; } = new();

    public ReactiveCommand RegionUnlocked { get; } = new();

    public float GachaSpeedBoost => 0;

    public float GachaIncomeBoost => 0;

    public float GachaExperienceBoost => 0;

    public void OpenGiftMiniCase(bool withAnimation) => ChestLost();

    public void OpenGiftMediumCase(bool withAnimation) => ChestLost();

    public void OpenGiftBigCase(bool withAnimation) => ChestLost();

    public Task SpawnKeysFx(Transform from, int count) => Task.CompletedTask;

    public void ShowCityPopupForCity(Halvern.Components.CCity city)
    {
    }

    public void ShowCapitalPopupForCity(Halvern.Components.CCity city)
    {
    }

    public bool IsOpenFor(Halvern.Components.CCity city) => false;

    private void ChestLost() => Log.Error($"[Neighbours]: The game has no {_subsystem} yet; the chest is not opened.");
}
