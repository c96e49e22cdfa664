/*
 * Stands in for the achievements hub and records reports by subscribing to its own commands, so an
 * Execute is noted at once.
 */
using Halvern.AppManagers;
using R3;

namespace Halvern.Tests.Game.State;

internal sealed class FakeAchievements : IAchievementsHub
{
    public FakeAchievements()
    {
        // Property initializers run before this body, so the commands and the list already exist.
        ContinentCompleted.Subscribe(Completed.Add);
        RegionUnlocked.Subscribe(_ => RegionsUnlocked++);
    }

    public ReactiveCommand RegionUnlocked { get; } = new();

    public int RegionsUnlocked { get; private set; }

    public ReactiveCommand<int> ContinentCompleted { get; } = new();

    public List<int> Completed { get; } = new();

    public ReactiveCommand MiniMissionCompleted { get; } = new();
}
