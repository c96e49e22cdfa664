using Engine;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Fills a neighbour slot whose subsystem the game does not have yet. It says so once, when the
/// scene fills the slot; after that it hears of nothing.
/// </summary>
public sealed class MissingNeighbour : IAchievementsHub, IOfflineIncomeScreens
{
    public MissingNeighbour(string subsystem)
    {
        Log.Info($"[Neighbours]: The game has no {subsystem} yet; what is asked of it does nothing.");
    }

    public Observable<Button> UiButtonClicked => Observable.Never<Button>();

    public Observable<Component> UiEntityShowBegin => Observable.Never<Component>();

    public Observable<Component> UiEntityHideBegin => Observable.Never<Component>();

    public ReactiveCommand<int> ContinentCompleted { get; } = new();

    public ReactiveCommand MiniMissionCompleted { get; } = new();

    public ReactiveCommand RegionUnlocked { get; } = new();

    // Without the popup nothing is paid; the continent's next save during play renews its last active time.
    public void SetupAndOpen(TimeSpan awayTime, double x1Amount)
    {
    }

    public void UpdateContinentsOfflineIncomeStatus()
    {
    }
}
