using Engine;
using Engine.Scenes;
using Engine.UI;
using R3;

namespace Halvern.AppManagers;

/// <summary>
/// Fills a neighbour slot whose subsystem the game does not have yet. It says so once, when the
/// scene fills the slot; after that it hears of nothing. No daily reward waits.
/// </summary>
public sealed class MissingNeighbour : IAchievementsHub, IDailyReward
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

    public ReadOnlyReactiveProperty<bool> HasNotReceivedReward { get; } = new ReactiveProperty<bool>(false);
}
