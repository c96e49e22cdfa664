using Engine;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Fills a neighbour slot whose subsystem the game does not have yet. It says so once, when the
/// scene fills the slot; after that it hears of nothing and adds no boost.
/// A chest it is asked to open is lost, and that is logged; no chest screen opens.
/// </summary>
public sealed class MissingNeighbour : IGachaItems, IOfflineIncomeScreens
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

    public float GachaSpeedBoost => 0;

    public float GachaIncomeBoost => 0;

    public float GachaExperienceBoost => 0;

    public void OpenGiftMiniCase(bool withAnimation) => ChestLost();

    public void OpenGiftMediumCase(bool withAnimation) => ChestLost();

    public void OpenGiftBigCase(bool withAnimation) => ChestLost();

    /// <summary>No chest screen opens while the items are missing.</summary>
    public ReadOnlyReactiveProperty<bool> ChestOpeningIsAtLeastPartiallyOpen { get; } = new ReactiveProperty<bool>(false);

    // Without the popup nothing is paid; the continent's next save during play renews its last active time.
    public void SetupAndOpen(TimeSpan awayTime, double x1Amount)
    {
    }

    public void UpdateContinentsOfflineIncomeStatus()
    {
    }

    private void ChestLost() => Log.Error($"[Neighbours]: The game has no {_subsystem} yet; the chest is not opened.");
}
